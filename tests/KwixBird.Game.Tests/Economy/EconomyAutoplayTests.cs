/*
 * Lets the autopilot play the real game until a second run starts, then checks the single spin,
 * the purchase and the equipped hat it made between runs. The same figures are then compared with
 * the run summary and with the analytics journal on disk.
 */
using System.Text.Json;
using KwixBird.Services.Analytics;
using KwixBird.Services.Shop;
using static KwixBird.Game.Tests.Economy.EconomyTestKit;

namespace KwixBird.Game.Tests.Economy;

public sealed class EconomyAutoplayTests
{
    [Fact]
    public async Task At_a_game_over_the_autopilot_spins_buys_the_cheapest_entry_it_can_afford_equips_it_and_plays_on()
    {
        using var game = new GameFixture(options: new GameOptions { Autoplay = true });
        game.Host.StepUntil(() => RunStats.Runs >= 2, 36_000);

        Assert.Empty(game.Runtime.Errors);
        Assert.Equal(1, EconomyStats.Spins);
        ShopItem[] owned = [.. Manager.Items.Where(i => i.IsOwned)];
        Assert.Equal(["hat_swag"], owned.Select(i => i.Id));
        Assert.True(owned[0].IsSelected, "what was bought is equipped");
        Assert.True(ItemController.Instance!.HatSwag.ActiveSelf, "the new run wears it");
        // Adding the price back to the remaining coins recovers the spin's payout: 420 won less 69
        // for the hat leaves 351, and 351 + 69 is 420 again.
        int paid = Funds + owned[0].Price;
        Assert.Contains(paid, DailyBonusController.Payouts);

        var summary = new Dictionary<string, object>();
        GameApp.Summarize(game.Runtime, summary);
        Assert.Equal(Funds, summary["coins"]);
        Assert.Equal(1, summary["spins"]);
        Assert.Equal(1, summary["purchases"]);
        // The journal is read from disk next, so queued events must be written out first.
        await AnalyticsPipeline.Current.FlushAsync();
        // Events flagged as engine events are left out, because the summary's count is compared
        // with the game's own events alone.
        List<JsonElement> sent = [.. File.ReadAllLines(Path.Combine(game.DataDir, "analytics.jsonl")).Where(l => l.Length > 0)
            .Select(l => JsonDocument.Parse(l).RootElement).Where(e => !e.GetProperty("engine").GetBoolean())];
        Assert.Contains(sent, e => e.GetProperty("name").GetString() == "Shop");
        Assert.Contains(sent, e => e.GetProperty("name").GetString() == "Hats");
        Assert.Equal(sent.Count, summary["analyticsEvents"]);
    }
}
