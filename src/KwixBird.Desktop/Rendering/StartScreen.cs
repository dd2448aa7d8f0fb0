using KwixBird.Desktop.Windowing;
using Raylib_cs;
using EngineColor = KwixBird.Platform.Color;

namespace KwixBird.Desktop.Rendering;

/// <summary>
/// The frames a new window shows while the game's content is still being made: the window in the first scene's
/// backdrop colour, drawn from nothing that has to be made first. It is only cleared, never drawn on: a first draw,
/// or a clear of part of the window, makes a software graphics driver build shaders, which holds the first frame back.
/// </summary>
internal static class StartScreen
{
    private static readonly TimeSpan s_frame = TimeSpan.FromSeconds(1.0 / 60.0);

    /// <summary>
    /// Shows the start screen, then starts <paramref name="work"/> and keeps showing the screen (and taking in the
    /// window's events) until the work ends. The work starts only once the first frame is out, so that it cannot
    /// hold that frame back. True when the window was closed meanwhile: its close request is seen only once.
    /// </summary>
    public static bool ShowWhile(GameWindow window, EngineColor backdrop, Action work, Action firstShown)
    {
        Show(window, backdrop);
        firstShown();
        Task working = Task.Run(work);
        bool closed = false;
        while (!working.Wait(s_frame))
        {
            closed |= window.CloseRequested;
            Show(window, backdrop);
        }
        working.GetAwaiter().GetResult();
        return closed | window.CloseRequested;
    }

    private static void Show(GameWindow window, EngineColor backdrop)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RayColor.Opaque(backdrop));
        window.SwapBuffers();
        window.PollEvents();
    }
}
