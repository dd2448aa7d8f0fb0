/*
 * Draws the shell test scene in a real window and compares pixels read back with the colours
 * expected at known places. Each test gets a fresh session on the shared window, runs a few
 * frames, then takes a picture before the frame is shown. Expected positions are worked out from
 * world or canvas coordinates, so a fault in layout, camera or drawing shows as a wrong colour.
 * The last tests look at upkeep instead: textures uploaded again or released, and frames that
 * allocate nothing.
 */
using System.Numerics;
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Tests.ShellTest;
using KwixBird.Desktop.Windowing;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowRenderingTests(WindowFixture window)
{
    /// <summary>
    /// This size has the play area's own 9:16 shape, so the play area fills the window and no bars
    /// are needed.
    /// </summary>
    private static readonly WindowSize s_portrait = new(360, 640);
    private static readonly WindowSize s_landscape = new(640, 360);

    [WindowFact]
    public void World_sprites_land_where_the_camera_puts_them() => window.Run(s_portrait, session =>
    {
        session.Frames(3);
        Picture picture = session.PlayArea();

        Assert.Equal((360, 640), (picture.Width, picture.Height));
        Assert.True(session.Shell.PlayArea.IsWindow);
        Assert.True(Picture.Near(picture.At(180, 320), 255, 0, 0), $"centre is {picture.At(180, 320)}");
        AssertColour(picture, session.WorldToPlayArea(new Vector2(0.25f, 0f)), 128, 128, 128);
        AssertColour(picture, session.WorldToPlayArea(new Vector2(-0.6f, 0.85f)), 0, 255, 0);
        AssertColour(picture, session.WorldToPlayArea(new Vector2(0.6f, 0.85f)), 0, 0, 255);
        AssertColour(picture, session.WorldToPlayArea(new Vector2(-0.6f, -0.85f)), 255, 255, 0);
        AssertColour(picture, session.WorldToPlayArea(new Vector2(0.6f, -0.85f)), 255, 0, 255);
        // A corner pixel that no sprite covers shows the camera's background, the colour other
        // tests here use to mean that nothing was drawn.
        AssertColour(picture, new Vector2(3f, 3f), 26, 31, 46);
    });

    [WindowFact]
    public void Rotation_pivot_mirroring_and_the_mesh_blend_are_applied() => window.Run(s_portrait, session =>
    {
        session.Frames(3);
        Picture picture = session.PlayArea();
        Vector2 tilted = ShellTestScene.TiltedPosition;
        // A step of 0.17 units at 30 degrees, about (0.147, 0.085), which stays on the sprite only
        // if it is tilted that way.
        Vector2 alongTilt = new Vector2(MathF.Cos(MathF.PI / 6f), MathF.Sin(MathF.PI / 6f)) * 0.17f;
        Vector2 flag = ShellTestScene.FlagPosition;

        AssertColour(picture, session.WorldToPlayArea(tilted + alongTilt), 255, 255, 255);
        // "with" binds tighter than "+", so only the step is mirrored, to (0.147, -0.085). A
        // sprite turned the wrong way would cover this point.
        AssertColour(picture, session.WorldToPlayArea(tilted + alongTilt with { Y = -alongTilt.Y }), 26, 31, 46);
        // These four probes pin down the flag's pivot and mirroring: it must extend left and up
        // from its position, white near it and green further out, with background just to the
        // right and just below.
        AssertColour(picture, session.WorldToPlayArea(flag + new Vector2(-0.05f, 0.1f)), 255, 255, 255);
        AssertColour(picture, session.WorldToPlayArea(flag + new Vector2(-0.35f, 0.1f)), 0, 160, 0);
        AssertColour(picture, session.WorldToPlayArea(flag + new Vector2(0.05f, 0.1f)), 26, 31, 46);
        AssertColour(picture, session.WorldToPlayArea(flag + new Vector2(-0.05f, -0.05f)), 26, 31, 46);
        AssertColour(picture, session.WorldToPlayArea(ShellTestScene.MeshPosition), 255, 128, 0);
    });

    [WindowFact]
    public void In_a_landscape_window_the_play_area_is_centred_between_black_bars() => window.Run(s_landscape, session =>
    {
        // The frame is run and shown by hand here because the session's own picture holds only the
        // play area, without the bars.
        session.Shell.RunFrame();
        Picture screen = Picture.FromWindow();
        session.Shell.Present();

        // A height of 360 gives a width of 360 × 9 / 16 = 202.5, taken as 203, and the 437 columns
        // left over put 218 on the left and 219 on the right.
        Assert.Equal(new PlayAreaLayout(218, 0, 203, 360), session.Shell.Layout);
        Assert.False(session.Shell.PlayArea.IsWindow);
        Assert.Equal((203, 360), (session.Runtime.Screen.Width, session.Runtime.Screen.Height));
        Assert.Equal((640, 360), (screen.Width, screen.Height));
        AssertColour(screen, new Vector2(5f, 180f), 0, 0, 0);
        AssertColour(screen, new Vector2(634f, 180f), 0, 0, 0);
        // The play area covers columns 218 to 420, so these probes sit just outside its edges and
        // the next two just inside.
        AssertColour(screen, new Vector2(216f, 2f), 0, 0, 0);
        AssertColour(screen, new Vector2(422f, 2f), 0, 0, 0);
        AssertColour(screen, new Vector2(219f, 2f), 26, 31, 46);
        AssertColour(screen, new Vector2(419f, 2f), 26, 31, 46);
        AssertColour(screen, new Vector2(218f + 101f, 180f), 255, 0, 0);
    });

    [WindowFact]
    public void A_label_is_drawn_in_its_box_over_an_outline_of_its_outline_colour() => window.Run(s_portrait, session =>
    {
        session.Frames(2);
        Picture picture = session.PlayArea();
        (int left, int top, int width, int height) = Box(session, "Title");

        Assert.InRange(picture.Count(left, top, width, height, IsOutline), 400, int.MaxValue);
        Assert.InRange(picture.Count(left, top, width, height, c => Picture.Near(c, 255, 255, 255)), 400, int.MaxValue);
        // No outline may spill below the box; the area searched runs from its lower edge to the
        // bottom of the picture.
        Assert.Equal(0, picture.Count(0, top + height, picture.Width, picture.Height - top - height, IsOutline));
    });

    /// <summary>
    /// Each case hides the label by another route: through its canvas, its object or the component.
    /// The final count spans the whole picture, so nothing else in the test scene may use the
    /// outline's colour.
    /// </summary>
    [WindowTheory]
    [InlineData("group alpha 0")]
    [InlineData("inactive object")]
    [InlineData("disabled text")]
    public void Hidden_widgets_are_not_drawn(string how) => window.Run(s_portrait, session =>
    {
        Text title = session.Find<Text>("Title");
        switch (how)
        {
            case "group alpha 0":
                session.Runtime.Objects.Single(o => o.Name == "Canvas").AddComponent<CanvasGroup>().Alpha = 0f;
                break;
            case "inactive object":
                title.GameObject.SetActive(false);
                break;
            default:
                title.Enabled = false;
                break;
        }
        session.Frames(2);
        Picture picture = session.PlayArea();

        Assert.Equal(0, picture.Count(0, 0, picture.Width, picture.Height, IsOutline));
    });

    [WindowFact]
    public void A_texture_changed_and_applied_is_drawn_anew() => window.Run(s_portrait, session =>
    {
        // Drawing first puts the old pixels into use; otherwise the test would see only a first
        // upload and not a change.
        session.Frames(2);
        Texture2D texture = session.Find<SpriteRenderer>("Tilted").Sprite!.Texture;
        Array.Fill(texture.Pixels, new Color32(0, 255, 0));
        texture.Apply();
        session.Frames(1);
        Picture picture = session.PlayArea();

        AssertColour(picture, session.WorldToPlayArea(ShellTestScene.TiltedPosition), 0, 255, 0);
        // The sprite at the centre keeps its red, so the change reached only the texture that was
        // altered.
        AssertColour(picture, session.WorldToPlayArea(Vector2.Zero), 255, 0, 0);
    });

    [WindowFact]
    public void Textures_of_a_scene_left_behind_are_released() => window.Run(s_portrait, session =>
    {
        session.Frames(2);
        // Without textures held at this point, the zero at the end would prove nothing.
        Assert.NotEqual(0, session.Shell.TexturesHeld);

        session.Runtime.LoadScene(ShellSession.EmptyScene);
        // Runs past twice the number of unused frames after which a texture is released, leaving
        // room for the scene change itself.
        session.Frames(2 * Rendering.GpuTextures.UnusedFramesBeforeRelease + 1);

        Assert.Equal(0, session.Shell.TexturesHeld);
    });

    [WindowFact]
    public void Frames_allocate_nothing_once_running() => window.Run(s_portrait, session =>
    {
        // The pointer stays down throughout, so frames with a press held are measured too.
        session.Input.PressAt(new Vector2(20f, 20f));
        // Warm-up frames let one-time work, such as compiling methods and filling caches, happen
        // before the measurement.
        session.Frames(120);

        // Counts this thread's allocations only, which suffices for the frames run here, as other
        // threads' work does not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        session.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    });

    /// <summary>
    /// The wider tolerance also accepts pixels slightly blended at the edges: red up to 24, green
    /// and blue from 231. White text is still told apart by its red.
    /// </summary>
    private static bool IsOutline(Color32 c) => Picture.Near(c, 0, 255, 255, tolerance: 24);

    private static (int Left, int Top, int Width, int Height) Box(ShellSession session, string widget)
    {
        Rect r = session.Find<RectTransform>(widget).WorldRect;
        float scale = session.Runtime.Screen.Height / 1920f;
        // In canvas units y runs up, so YMax is the top edge and becomes the first row. At 640
        // pixels high the scale is a third, and the casts drop fractions.
        return ((int)(r.X * scale), (int)(session.Runtime.Screen.Height - r.YMax * scale), (int)(r.Width * scale), (int)(r.Height * scale));
    }

    /// <summary>
    /// Fractions of a pixel are dropped, and each channel may differ by up to 10, so probes should
    /// sit clear of edges.
    /// </summary>
    private static void AssertColour(Picture picture, Vector2 at, int r, int g, int b)
    {
        Color32 actual = picture.At(at.X, at.Y);
        Assert.True(Picture.Near(actual, r, g, b), $"at {at} expected ({r}, {g}, {b}) but found {actual}");
    }
}
