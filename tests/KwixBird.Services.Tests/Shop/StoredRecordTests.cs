/*
 * Checks how the shop opens when its stored record is malformed or was edited on disk: with no
 * funds, a warning in the log and the bad text kept under a separate key. Each test puts the bad
 * record in place, calls Restart to load it, then shows that the shop still works.
 */
using System.Text.Json.Nodes;
using KwixBird.Platform;
using KwixBird.Services.Shop;
using KwixBird.Services.Tests.Support;
using static KwixBird.Services.Tests.Support.ShopFixture;

namespace KwixBird.Services.Tests.Shop;

public sealed class StoredRecordTests : IDisposable
{
    private const string RecordKey = "ShopRecord";
    private readonly ShopFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Parses the file anew on each read, so an edit must be made on one kept copy and written
    /// back.
    /// </summary>
    private JsonObject StoreFile => JsonNode.Parse(File.ReadAllText(_f.Data.File("secure-prefs.json")))!.AsObject();

    [Theory]
    [InlineData("{\"version\":1,\"funds\":{\"Coins\":")]
    [InlineData("{\"version\":7,\"funds\":{},\"owned\":[],\"selected\":[]}")]
    [InlineData("{\"version\":1,\"funds\":{\"Coins\":-5},\"owned\":[],\"selected\":[]}")]
    [InlineData("{\"version\":1,\"funds\":{\"Coins\":\"lots\"},\"owned\":[],\"selected\":[]}")]
    [InlineData("[]")]
    public void A_record_that_cannot_be_read_is_kept_aside_and_logged_and_the_shop_opens_empty(string damaged)
    {
        // Written through the store itself, so it is the content of the record that gets refused
        // here, unlike the edit made directly in the file below.
        _f.Store.SetString(RecordKey, damaged);

        _f.Restart();

        Assert.Equal((0, ShopItemState.Buy), (_f.Funds, _f.Item("hat_a").State));
        Assert.Contains(_f.Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("shop record could not be read", StringComparison.Ordinal));
        KeyValuePair<string, JsonNode?> aside = Assert.Single(StoreFile, e => e.Key.StartsWith(RecordKey + ".corrupt-", StringComparison.Ordinal));
        Assert.Equal(damaged, aside.Value!["Value"]!.GetValue<string>());
        // Hat A costs 69, so 70 is just enough to show that the reopened shop can sell.
        _f.Shop.IncreaseFunds(Coins, 70);
        Assert.True(_f.Item("hat_a").Purchase());
    }

    [Fact]
    public void A_record_changed_outside_the_game_reads_as_the_empty_wallet_and_is_kept_aside_and_logged()
    {
        _f.Shop.IncreaseFunds(Coins, 100);
        JsonObject file = StoreFile;
        // Changes the amount inside the stored text while leaving the rest of its entry as it was,
        // so the value no longer passes the authentication check.
        string tampered = file[RecordKey]!["Value"]!.GetValue<string>().Replace("100", "99999", StringComparison.Ordinal);
        file[RecordKey]!["Value"] = tampered;
        File.WriteAllText(_f.Data.File("secure-prefs.json"), file.ToJsonString());

        _f.Restart();

        Assert.Equal(0, _f.Funds);
        Assert.Contains(_f.Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains($"'{RecordKey}' failed its authentication check", StringComparison.Ordinal));
        Assert.Contains(_f.Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("shop record could not be read", StringComparison.Ordinal));
        _f.Shop.IncreaseFunds(Coins, 70);
        // A second restart shows that the new record is readable; the single set-aside copy
        // checked next shows that this load added no other.
        _f.Restart();
        Assert.Equal(70, _f.Funds);
        KeyValuePair<string, JsonNode?> aside = Assert.Single(StoreFile, e => e.Key.StartsWith(RecordKey + ".corrupt-", StringComparison.Ordinal));
        Assert.Equal(tampered, aside.Value!["Value"]!.GetValue<string>());
    }
}
