/*
 * Checks the switch reported by KwixMasterRace.IsCopyright and the scene content that depends on
 * it. The result follows from the name of the loaded scene and the UTC clock given to the fixture,
 * whose BeforeSwitch and AfterSwitch times lie on either side of the limit.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Effects;

public class VariantTests
{
    /// <summary>
    /// The date matters only for scene_UNIVERSAL; the other two names are on even at an early date.
    /// The limit itself is still off, and a single tick later is on.
    /// </summary>
    public static TheoryData<string, DateTime, bool> Cases => new()
    {
        { "scene_UNIVERSAL_C", new DateTime(2010, 1, 1, 0, 0, 0, DateTimeKind.Utc), true },
        { "another", new DateTime(2010, 1, 1, 0, 0, 0, DateTimeKind.Utc), true },
        { "scene_UNIVERSAL", new DateTime(2017, 1, 15, 0, 0, 0, DateTimeKind.Utc), false },
        { "scene_UNIVERSAL", new DateTime(2017, 1, 14, 23, 59, 59, DateTimeKind.Utc), false },
        { "scene_UNIVERSAL", new DateTime(2017, 1, 15, 0, 0, 0, DateTimeKind.Utc).AddTicks(1), true },
        { "scene_UNIVERSAL", new DateTime(2026, 12, 23, 0, 0, 0, DateTimeKind.Utc), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_switch_follows_the_scene_and_the_utc_date(string scene, DateTime utc, bool on)
    {
        using var game = new GameFixture(scene: null, utc: utc);
        game.Runtime.RegisterScene("another", () => new GameObject("Empty"));
        game.Host.LoadScene(scene);
        Assert.Equal(on, KwixMasterRace.IsCopyright());
    }

    [Theory]
    [InlineData(true, "sky_copyright", "PowerUPmtn_C")]
    [InlineData(false, "sky_ordinary", "PowerUPmtn")]
    public void Objects_pick_their_variant_before_the_first_frame(bool after, string sky, string soda)
    {
        using var game = new GameFixture(utc: after ? GameFixture.AfterSwitch : GameFixture.BeforeSwitch);
        game.Step();
        Assert.Equal(sky, game.Object("BackgroundSprite").GetComponent<SpriteRenderer>()!.Sprite!.Name);
        // The pick is random, so fifty draws are made and one match is enough.
        Assert.Contains(soda, Enumerable.Range(0, 50).Select(_ => PowerUpGenerator.Instance!.GetRandomPowerUp()));
    }

    [Fact]
    public void A_switch_only_object_is_hidden_in_its_first_frame_while_the_switch_is_off()
    {
        using var game = new GameFixture(utc: GameFixture.BeforeSwitch);
        // The object starts inactive, so it is looked up with All, which also returns inactive
        // objects.
        GameObject zonko = game.All("Zonko").Single();
        zonko.SetActive(true);
        game.Step();
        Assert.False(zonko.ActiveSelf);
    }
}
