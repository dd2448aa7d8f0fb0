/*
 * Runs short scripts of credits and purchases against two ShopManager objects on one data
 * directory. The fixture's shop plays "first", and a second manager with its own store plays
 * "other". Steps run one after another on a single thread, and the outcome is read after a
 * restart, so it comes from disk and not from either copy's memory.
 */
using KwixBird.Platform;
using KwixBird.Services.Shop;
using KwixBird.Services.Tests.Support;
using static KwixBird.Services.Tests.Support.ShopFixture;

namespace KwixBird.Services.Tests.Shop;

/// <summary>Two copies of the game open on one data directory, each with the wallet it read when it started.</summary>
public sealed class SharedDirectoryTests : IDisposable
{
    private readonly ShopFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// In the first row 1000 + 69 + 420 gives 1489; a copy adding to the 1000 it read at the start
    /// would store 1420 and lose the 69. In the last row 50 + 50 just pays for hat_b at 100, so the
    /// refill at 10 is refused.
    /// </summary>
    public static TheoryData<int, string[], int, string[], string> Cases => new()
    {
        // starting funds, steps ("first" or "other" copy: "+N" credit, or an item to buy), funds after, owned after, last refusal
        { 1000, ["first +69", "other +420"], 1489, [], "" },
        { 1000, ["first +1488", "other hat_b"], 2388, ["hat_b"], "" },
        { 100, ["first hat_b", "other hat_a"], 0, ["hat_b"], "not enough buks m8" },
        { 200, ["first hat_b", "other hat_b"], 100, ["hat_b"], "u already got dat m8" },
        { 50, ["other +50", "first hat_b", "other refill"], 0, ["hat_b"], "not enough buks m8" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_change_is_made_to_the_wallet_as_stored_so_nothing_credited_is_lost_and_nothing_is_spent_twice(
        int starting, string[] steps, int fundsAfter, string[] ownedAfter, string refusal)
    {
        // Credited before the other shop is created, so both copies begin with the same stored
        // amount.
        _f.Shop.IncreaseFunds(Coins, starting);
        ShopManager first = _f.Shop;
        var otherListener = new RecordingListener();
        ShopManager other = ShopManager.Create(Catalogue, otherListener, new SecurePrefsStore(_f.Data.Path, new Log()), new Log());
        var refusals = new List<string>();

        foreach (string step in steps)
        {
            string[] parts = step.Split(' ');
            ShopManager shop = parts[0] == "first" ? first : other;
            if (parts[1].StartsWith('+'))
            {
                Assert.True(shop.IncreaseFunds(Coins, int.Parse(parts[1][1..], System.Globalization.CultureInfo.InvariantCulture)));
            }
            else if (!shop.FindItem(parts[1])!.Purchase())
            {
                refusals.Add(shop.Messages.Current!);
            }
        }

        // Only the last refusal is compared, and an empty string stands for a script in which
        // every purchase succeeded.
        Assert.Equal(refusal, refusals.LastOrDefault() ?? "");
        _f.Restart();
        Assert.Equal(fundsAfter, _f.Funds);
        Assert.Equal(ownedAfter, _f.Shop.Items.Where(i => i.IsOwned).Select(i => i.Id));
    }
}
