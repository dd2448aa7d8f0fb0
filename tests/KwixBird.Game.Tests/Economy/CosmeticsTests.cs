/*
 * Checks that the hats, chain and sky stored as selected appear on the play scene, and that a
 * wallet edited on disk is ignored. Each test writes a wallet through the kit before the scene
 * loads, because cosmetics are applied at scene load and not at the moment of selection. The tests
 * then look the scene objects up by name and compare which of them are active.
 */
using KwixBird.Platform;
using static KwixBird.Game.Tests.Economy.EconomyTestKit;

namespace KwixBird.Game.Tests.Economy;

/// <summary>What the player selected in the shop, on the bird and in the sky, from the scene load on.</summary>
public sealed class CosmeticsTests
{
    /// <summary>
    /// The order matters: when several hats are selected, the earliest in this list is the one
    /// expected to show.
    /// </summary>
    private static readonly string[] s_hatObjects =
        ["HatSwag", "HatExplicit", "HatYolo", "HatBoy", "HatObey", "HatJamaica", "HatPanda", "HatFaze", "HatOpticBlack", "HatOptic", "HatCowboy", "HatObeyRed", "HatFedora"];

    /// <summary>
    /// Columns are the selected items, the hat object expected, the rekt sky and the chain. In the
    /// row with hat_fedora before hat_redobey, HatObeyRed wins, so the stored order does not
    /// decide.
    /// </summary>
    public static TheoryData<string[], string?, bool, bool> Selections => new()
    {
        { [], null, false, false },
        { ["hat_swag", "hat_obey"], "HatSwag", false, false },
        { ["hat_obey"], "HatObey", false, false },
        { ["hat_blackoptic", "hat_optic"], "HatOpticBlack", false, false },
        { ["hat_fedora", "hat_redobey"], "HatObeyRed", false, false },
        { ["background", "hat_panda"], "HatPanda", true, false },
        { ["chains", "hat_cowboy"], "HatCowboy", false, true },
        { ["chains"], null, false, true },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void The_first_selected_hat_in_the_bird_order_shows_with_the_chain_and_the_sky_that_are_selected(
        string[] selected, string? hat, bool rektSky, bool chain)
    {
        using GameFixture game = Prepared(() => StoreWallet(0, selected, selected));

        // Filtering the whole hat list proves both that the expected hat is on and that no second
        // hat shows beside it.
        Assert.Equal(hat is null ? [] : [hat], s_hatObjects.Where(h => game.All(h).Single().ActiveSelf));
        Assert.Equal(chain, game.All("Chain").Single().ActiveSelf);
        Assert.Equal(rektSky, game.All("BackgroundRekt").Single().ActiveSelf);
        Assert.Equal(!rektSky, game.All("BackgroundSprite").Single().ActiveSelf);
        Assert.False(game.All("Glasses").Single().ActiveSelf);
        Assert.Empty(game.Runtime.Errors);
    }

    [Fact]
    public void A_hat_equipped_in_the_shop_shows_from_the_next_scene_load_and_sits_on_the_bird_turning_with_it()
    {
        using GameFixture game = Prepared(() => StoreWallet(0, ["hat_fedora", "chains"], []));
        Manager.FindItem("hat_fedora")!.Select();
        Manager.FindItem("chains")!.Select();
        game.Step();
        // The selection is already made, but the running scene keeps its bare bird until the next
        // load.
        Assert.False(game.All("HatFedora").Single().ActiveSelf);

        game.Host.LoadScene(GameApp.FirstScene);
        game.Step();
        GameObject fedora = game.Object("HatFedora");
        Assert.Same(game.Bird.Transform, fedora.Transform.Parent);
        Assert.True(game.Object("Chain").ActiveSelf);
        game.Tap();
        game.Step(3);

        float tilt = game.Bird.Transform.WorldRotationZ;
        Assert.True(tilt > 10f, $"the bird tilts up after the flap ({tilt})");
        // The hat's world rotation equals the bird's because it is a child of the bird's
        // transform.
        Assert.Equal(tilt, fedora.Transform.WorldRotationZ, 3);
        Assert.True(fedora.Transform.Position.Y > game.Bird.Transform.Position.Y, "the hat is above the bird's middle");
    }

    [Fact]
    public void A_tampered_wallet_reads_as_empty_and_the_bird_plays_bare()
    {
        string dir = Directory.CreateTempSubdirectory("kwixbird-test-").FullName;
        // This first program only writes the wallet and is disposed before the file is edited, so
        // it cannot write over the change.
        using (new GameFixture(scene: null, dataDir: dir))
        {
            StoreWallet(5000, ["hat_swag"], ["hat_swag"]);
        }
        string file = Path.Combine(dir, "secure-prefs.json");
        // Digits replace digits, so the file keeps its length and JSON shape and only the stored
        // content differs from what was written.
        File.WriteAllText(file, File.ReadAllText(file).Replace("5000", "9999", StringComparison.Ordinal));

        using GameFixture game = Prepared(() => { }, dataDir: dir);

        // Neither 5000 nor 9999 survives: the whole wallet is dropped, so the owned hat is gone as
        // well.
        Assert.Equal(0, Funds);
        Assert.False(game.All("HatSwag").Single().ActiveSelf);
        Assert.Empty(game.Runtime.Errors);
    }
}
