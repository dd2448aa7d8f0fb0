using KwixBird.Desktop.Windowing;
using Raylib_cs;
using EngineColor = KwixBird.Platform.Color;

namespace KwixBird.Desktop.Rendering;

/// <summary>
/// The frames a new window shows while the game's content is still being made: the play area in the first
/// scene's backdrop colour between the black bars, drawn from nothing that has to be made first.
/// </summary>
internal static class StartScreen
{
    private static readonly TimeSpan s_frame = TimeSpan.FromSeconds(1.0 / 60.0);

    /// <summary>Shows the start screen, then keeps showing it (and taking in the window's events) until <paramref name="ready"/> ends.</summary>
    public static void ShowUntil(GameWindow window, EngineColor backdrop, Task ready, Action firstShown)
    {
        Show(window, backdrop);
        firstShown();
        while (!ready.Wait(s_frame))
        {
            Show(window, backdrop);
        }
    }

    private static void Show(GameWindow window, EngineColor backdrop)
    {
        PlayAreaLayout layout = PlayAreaLayout.Fit(window.Size);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawRectangle(layout.X, layout.Y, layout.Width, layout.Height, RayColor.Opaque(backdrop));
        Rlgl.DrawRenderBatchActive();
        window.SwapBuffers();
        window.PollEvents();
    }
}
