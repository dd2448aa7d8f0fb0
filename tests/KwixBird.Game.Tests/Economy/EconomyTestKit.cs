using System.Globalization;
using KwixBird.Platform;
using KwixBird.Services.Shop;

namespace KwixBird.Game.Tests.Economy;

/// <summary>A random source that always draws the same unit value, for draws that must land on a given sector.</summary>
internal sealed class FixedRandom(float value) : IRandomSource
{
    public int NextInt(int minInclusive, int maxExclusive) => minInclusive;

    public float NextUnitInclusive() => value;
}

/// <summary>Ways into the economy of the real play scene, through the pointer where a player would go.</summary>
internal static class EconomyTestKit
{
    public static ShopController Shop => ShopController.Instance!;
    public static ShopManager Manager => ShopManager.Instance!;
    public static DailyBonusController Wheel => DailyBonusController.DailyBonus!;

    public static int Funds => Manager.GetFunds(ShopController.Currency);

    /// <summary>A program whose data directory already holds <paramref name="prepare"/>'s stored values when the scene loads.</summary>
    public static GameFixture Prepared(Action prepare, DateTime? utc = null, string? dataDir = null)
    {
        var game = new GameFixture(scene: null, utc: utc, dataDir: dataDir);
        prepare();
        game.Host.LoadScene(GameApp.FirstScene);
        game.Step();
        return game;
    }

    /// <summary>Stores a wallet as the shop keeps it: its coins, what is owned and what is selected.</summary>
    public static void StoreWallet(int coins, IEnumerable<string> owned, IEnumerable<string> selected)
    {
        static string Names(IEnumerable<string> names) => string.Join(",", names.Select(n => $"\"{n}\""));
        ObscuredPrefs.SetString("ShopRecord", string.Create(CultureInfo.InvariantCulture,
            $"{{\"version\":1,\"funds\":{{\"Coins\":{coins}}},\"owned\":[{Names(owned)}],\"selected\":[{Names(selected)}]}}"));
    }

    /// <summary>Stores the play date of the last spin, as every version of the game has stored it.</summary>
    public static void StorePlayDate(DateTime at) => ObscuredPrefs.SetString(PlayDate.Key, GameDateTime.ToCultureText(at));

    public static void Click(this GameFixture game, GameObject widget) => game.Host.Click(widget.GetComponent<RectTransform>()!);

    public static void Click(this GameFixture game, Component widget) => game.Click(widget.GameObject);

    /// <summary>The rewards button of the ready screen, pressed while the ready screen is up.</summary>
    public static void PressReadyRewards(this GameFixture game) =>
        game.Click(game.Object($"{ObjectNames.ReadyScreen}/{Scenes.EconomyScene.RewardsButton}"));

    public static ShopRow Row(string itemId) =>
        Shop.ShopObject.GetComponent<ShopWindow>()!.Rows.Single(r => r.Entry.ItemId == itemId);

    public static MessageWindow Messages => Shop.MessageView!;

    /// <summary>Steps until the message pop-up shows a text, and returns it.</summary>
    public static string? NextMessage(this GameFixture game)
    {
        game.Step();
        return Messages.Window.IsOpen ? Messages.Message.Value : null;
    }
}
