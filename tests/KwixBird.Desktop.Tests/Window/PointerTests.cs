/*
 * Plays taps on the shell test scene in a real window and checks which of them count as clicks.
 * Each test runs on the window's thread with a new session: scripted input is latched, the next
 * frame reads it, and the button's counter and pixels show the outcome. Input is given in window
 * coordinates, while colours are read in play-area pixels, so the tests convert between the two.
 */
using System.Numerics;
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Tests.ShellTest;
using KwixBird.Desktop.Windowing;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class PointerTests(WindowFixture window)
{
    // Landscape, so the play area is offset from the window's origin and the mapping has something to do.
    private static readonly WindowSize s_landscape = new(640, 360);

    [WindowFact]
    public void Pressing_a_button_where_it_is_drawn_clicks_it_and_shows_it_held() => window.Run(s_landscape, session =>
    {
        // Two frames run before the button's rectangle is read and its resting colour is sampled.
        session.Frames(2);
        RectTransform button = session.Find<RectTransform>("Tap Button");
        Vector2 centre = session.EngineToWindow(UiSystem.ScreenCentre(button));
        Vector2 face = FacePoint(session, button);
        Color32 idle = session.PlayArea().At(face.X, face.Y);

        session.Input.PressAt(centre);
        session.Frames(1);
        // Taking the picture runs another frame, so it must come before the release for the button
        // still to be held. The expected held colour is three quarters of the idle one: 255, 217,
        // 51 becomes about 191, 163, 38.
        Color32 held = session.PlayArea().At(face.X, face.Y);
        session.Input.Release();
        session.Frames(1);

        TapCounter counter = button.GameObject.GetComponent<TapCounter>()!;
        Assert.Equal(1, counter.Taps);
        Assert.Equal(TapCounter.Describe(1), session.Find<Text>("Taps").Value);
        Assert.True(Picture.Near(idle, 255, 217, 51), $"idle face is {idle}");
        Assert.True(Picture.Near(held, 191, 163, 38), $"held face is {held}");
    });

    /// <summary>
    /// The play area spans columns 218 to 420 here, so the first two points fall in the side bars;
    /// the third is inside it but off the button.
    /// </summary>
    [WindowTheory]
    [InlineData(10f, 340f)]
    [InlineData(630f, 340f)]
    [InlineData(320f, 180f)]
    public void Pressing_elsewhere_clicks_nothing(float windowX, float windowY) => window.Run(s_landscape, session =>
    {
        session.Frames(2);

        session.Input.PressAt(new Vector2(windowX, windowY));
        session.Frames(1);
        session.Input.Release();
        session.Frames(1);

        Assert.Equal(0, session.Find<TapCounter>("Tap Button").Taps);
        // Shows that the release did reach the engine, so zero taps cannot come from input that
        // was lost.
        Assert.True(session.Runtime.Input.PointerUpThisFrame);
    });

    [WindowFact]
    public void The_windows_own_mouse_button_events_are_seen_so_no_click_between_frames_is_lost() => window.Run(s_landscape, _ =>
    {
        Assert.Equal(OperatingSystem.IsLinux(), new WindowInput().PointerHooked);
    });

    /// <summary>A point on the button's face clear of its label, in play-area pixels.</summary>
    private static Vector2 FacePoint(ShellSession session, RectTransform button)
    {
        Rect r = button.WorldRect;
        // The canvas is 1920 units high: at 360 pixels the scale is 0.1875, so 30 units lie about
        // 5 pixels inside the left edge. Canvas y runs up and picture rows run down, hence the
        // subtraction.
        float scale = session.Runtime.Screen.Height / 1920f;
        return new Vector2((r.X + 30f) * scale, session.Runtime.Screen.Height - (r.Y + r.Height / 2f) * scale);
    }
}
