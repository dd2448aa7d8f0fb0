/*
 * Checks small game helpers: sprite and background scaling, visibility, list shuffling and
 * picking, component lookup, event triggers, colour and decimal conversion, and loading a scene by
 * name. Tests that use engine objects open a GameFixture first and dispose it at the end. The
 * screen tests share ScreenOf and SpriteOfSize, whose numbers fix the expected scales and edges,
 * while the conversion tests call static functions without a fixture.
 */
using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Services;

public class HelperTests
{
    /// <summary>
    /// A 1080 by 1920 screen with orthographic size 5 gives a view 10 units high and 10 * 1080 /
    /// 1920 = 5.625 units wide. The tag lets Camera.Main find this camera.
    /// </summary>
    private static GameFixture ScreenOf(int width, int height)
    {
        var game = new GameFixture(scene: null);
        game.Runtime.Screen.Resize(width, height);
        var cam = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().OrthographicSize = 5f;
        return game;
    }

    /// <summary>
    /// At 100 pixels per unit, 256 by 512 pixels make a sprite of 2.56 by 5.12 units.
    /// </summary>
    private static GameObject SpriteOfSize(int widthPx, int heightPx)
    {
        var go = new GameObject("Sprite");
        go.AddComponent<SpriteRenderer>().Sprite = Sprite.Create("s", new Texture2D(widthPx, heightPx), 100f);
        return go;
    }

    /// <summary>
    /// The fraction divides, so 0.9 makes the sprite larger than the view: 5.625 / 2.56 / 0.9 =
    /// 2.4414 and 10 / 5.12 / 0.9 = 2.1701. A fraction of 0 leaves that axis at 1, and z drops to 0
    /// once either axis is fitted.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.9f, 2.4414f, 2.1701f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 1f)]
    [InlineData(0.9f, 0f, 2.4414f, 1f, 0f)]
    [InlineData(0f, 1f, 1f, 1.9531f, 0f)]
    public void A_sprite_fits_the_screen_by_the_given_fractions(float w, float h, float sx, float sy, float sz)
    {
        using GameFixture game = ScreenOf(1080, 1920);
        GameObject go = SpriteOfSize(256, 512);
        go.FitSpriteToScreen(w, h);
        Vector3 scale = go.Transform.LocalScale;
        Assert.Equal(sx, scale.X, 3);
        Assert.Equal(sy, scale.Y, 3);
        Assert.Equal(sz, scale.Z);
    }

    [Fact]
    public void A_rotating_background_is_scaled_to_the_screen_diagonal_plus_the_offset()
    {
        using GameFixture game = ScreenOf(1080, 1920);
        var go = new GameObject("Rays");
        go.FitRotationScaleToScreen(0.5f);
        // The view diagonal is sqrt(5.625 * 5.625 + 10 * 10) = 11.4735, and the offset adds 0.5.
        Assert.Equal(11.9735, go.Transform.LocalScale.X, 0.001);
        Assert.Equal(11.9735, go.Transform.LocalScale.Y, 0.001);
        Assert.Equal(1f, go.Transform.LocalScale.Z);
    }

    [Fact]
    public void Visibility_is_tested_against_the_view()
    {
        using GameFixture game = ScreenOf(1080, 1920);
        GameObject.Find("Cam")!.Transform.Position = new Vector3(0, 0, -10);
        GameObject go = SpriteOfSize(100, 100);
        Camera cam = Camera.Main!;
        Assert.True(ExtensionMethods.IsVisibleFrom(go.GetComponent<SpriteRenderer>()!, cam));
        // The sprite is 1 unit wide and the view ends at x = 2.8125, so at 3.3 its left edge (2.8)
        // is still inside, while at 3.4 that edge (2.9) is outside.
        go.Transform.Position = new Vector3(3.3f, 0, 0);
        Assert.True(ExtensionMethods.IsVisibleFrom(go.GetComponent<SpriteRenderer>()!, cam));
        go.Transform.Position = new Vector3(3.4f, 0, 0);
        Assert.False(ExtensionMethods.IsVisibleFrom(go.GetComponent<SpriteRenderer>()!, cam));
    }

    [Fact]
    public void A_shuffle_can_give_every_order_and_leaves_short_lists_alone()
    {
        using var game = new GameFixture(scene: null);
        var seen = new HashSet<string>();
        for (int i = 0; i < 300; i++)
        {
            // A fresh list per round means an order must come from a single shuffle. With 3! = 6
            // orders, a fair shuffle has practically no chance of missing one in 300 rounds.
            var list = new List<int> { 1, 2, 3 };
            list.RandomizeList();
            seen.Add(string.Concat(list));
        }
        Assert.Equal(6, seen.Count);
        var one = new List<int> { 9 };
        one.RandomizeList();
        Assert.Equal([9], one);
        var none = new List<int>();
        none.RandomizeList();
        Assert.Empty(none);
    }

    [Fact]
    public void A_random_pick_leaves_the_list_and_an_empty_list_gives_the_default()
    {
        using var game = new GameFixture(scene: null);
        var list = new List<string> { "a", "b", "c" };
        Assert.Contains(list.RandomObject(), list);
        Assert.Equal(["a", "b", "c"], list);
        Assert.Null(new List<string>().RandomObject());
    }

    [Fact]
    public void Get_or_add_returns_the_existing_component_or_adds_one()
    {
        using var game = new GameFixture(scene: null);
        var go = new GameObject("Thing");
        Camera cam = go.AddComponent<Camera>();
        Assert.Same(cam, cam.GetOrAddComponent<Camera>());
        Animator added = cam.GetOrAddComponent<Animator>();
        Assert.Same(added, go.GetComponent<Animator>());
    }

    [Fact]
    public void Event_trigger_entries_are_added_and_all_removed()
    {
        using var game = new GameFixture(scene: null);
        var trigger = new GameObject("T").AddComponent<EventTrigger>();
        int calls = 0;
        for (int i = 0; i < 3; i++)
        {
            Utilities.AddEventTrigger(trigger, () => calls++, EventTriggerType.PointerDown);
        }
        Assert.Equal(3, trigger.Triggers.Count);
        trigger.Triggers[0].Callback.Invoke(new PointerEventData(Vector2.Zero));
        Assert.Equal(1, calls);
        // Copied first because removal empties the live list. Invoking the old entries then shows
        // that their callbacks were detached as well.
        List<EventTriggerEntry> old = [.. trigger.Triggers];
        Utilities.RemoveAllEventTrigger(trigger);
        Assert.Empty(trigger.Triggers);
        old.ForEach(e => e.Callback.Invoke(new PointerEventData(Vector2.Zero)));
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(255, 128, 0, "FF8000")]
    [InlineData(0, 10, 255, "000AFF")]
    public void Colours_become_upper_case_hex_without_alpha(byte r, byte g, byte b, string hex)
    {
        Assert.Equal(hex, Utilities.ColorToHex(new Color32(r, g, b, 17)));
    }

    /// <summary>
    /// Hex is read in pairs, and a space before a digit within a pair is tolerated: " f8000 0"
    /// splits into " f", "80", "00" and " 0", so red is 15 / 255 = 0.05882. A fourth pair is
    /// accepted, but alpha stays 1.
    /// </summary>
    [Theory]
    [InlineData("ff8000", 1f, 0.50196f, 0f)]
    [InlineData("FF8000aa", 1f, 0.50196f, 0f)]
    [InlineData(" f8000 0", 0.05882f, 0.50196f, 0f)]
    public void Hex_text_becomes_an_opaque_colour(string hex, float r, float g, float b)
    {
        Color c = Utilities.HexToColor(hex);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(1f, c.a);
    }

    [Theory]
    [InlineData("#ff8000")]
    [InlineData("ff80")]
    [InlineData("zz8000")]
    public void Bad_hex_text_is_an_error(string hex) => Assert.Throws<FormatException>(() => Utilities.HexToColor(hex));

    /// <summary>
    /// The value is multiplied, rounded and divided back: 0.125 * 100 = 12.5 goes to the even 12
    /// and gives 0.12, whereas 13.5 goes up to 14.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 100f, 0.12f)]
    [InlineData(1.23456f, 100f, 1.23f)]
    [InlineData(12.5f, 1f, 12f)]
    [InlineData(13.5f, 1f, 14f)]
    [InlineData(-2.5f, 1f, -2f)]
    public void Decimals_are_rounded_half_to_even(float value, float factor, float expected)
    {
        Assert.Equal(expected, Utilities.ReduceDecimals(value, factor), 5);
    }

    [Fact]
    public void A_scene_button_loads_by_name_and_ignores_an_empty_name()
    {
        using var game = new GameFixture();
        UIButtonScene loader = new GameObject("Loader").AddComponent<UIButtonScene>();
        GameController before = game.Controller;
        loader.LoadScene(string.Empty);
        game.Step();
        // A scene load replaces the controller, so the same instance after a step shows that the
        // empty name loaded nothing.
        Assert.Same(before, GameController.Instance);
        loader.LoadScene("scene_UNIVERSAL_C");
        game.Step();
        Assert.Equal("scene_UNIVERSAL_C", SceneManager.ActiveSceneName);
        Assert.NotSame(before, GameController.Instance);
    }
}
