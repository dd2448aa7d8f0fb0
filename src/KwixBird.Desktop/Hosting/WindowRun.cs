using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Rendering;
using KwixBird.Desktop.Sound;
using KwixBird.Desktop.Windowing;
using KwixBird.Game;
using KwixBird.Game.Content;
using KwixBird.Platform;

namespace KwixBird.Desktop.Hosting;

/// <summary>
/// Plays the game in a window until it is closed (or the program is asked to end by a signal, or loses its
/// display), or for a number of frames (then maybe saves a screenshot). Every way out saves what the game saves
/// at exit.
/// </summary>
internal static class WindowRun
{
    /// <summary>Ten minutes of play at 60 frames a second.</summary>
    private const int MomentWaitFrames = 36_000;

    public static int Run(ShellOptions options)
    {
        // Native libraries read these from the environment; they are set before any other thread starts.
        GameWindow.SkipComposeTable();
        SoundServerLatency.Request();
        // The game gets ready while the display and the window library start (which takes as long), and before
        // the window opens, so that a bad option is reported before a window flashes up.
        Task<GameStart> preparing = Task.Run(() => GameStart.Prepare(options));
        // With this build's content in the cache the scene is built as soon as the game is ready, while the window
        // opens. Content still to be made is made while the start screen shows: made beside the window's opening, it
        // held the window back.
        Task<bool> building = preparing.ContinueWith(prepared => prepared.Result.BuildSceneFromCache(), TaskScheduler.Default);
        WindowIcon.DrawAhead();
        GameWindow.StartLibrary();
        using GameStart start = preparing.GetAwaiter().GetResult();
        Runtime runtime = start.Runtime;
        // The sound device gets ready on another thread while the window opens.
        Task<SoundOutput?> opening = Task.Run(() => options.Mute ? null : SoundOutput.TryOpen(runtime.Audio, runtime.Log));
        DisplayLoss.OnLoss(runtime.Window, runtime.Quit);
        using GameWindow window = GameWindow.Open(options.Size, options.Fullscreen, start.Placement);
        bool startScreen = !building.IsCompletedSuccessfully || !building.Result;
        bool closed = startScreen && StartScreen.ShowWhile(window, GameApp.StartBackdrop, () =>
        {
            if (!building.GetAwaiter().GetResult())
            {
                _ = GameContent.Shared;
            }
        }, () => StartTiming.Report(runtime.Log, "First frame shown"));
        bool built = building.GetAwaiter().GetResult();
        using SoundOutput? sound = opening.GetAwaiter().GetResult();
        if (closed)
        {
            runtime.Quit();
            return 0;
        }
        using var shell = new DesktopShell(window, runtime, new WindowInput(), sound, options.Uncapped, GameApp.AdStripShare);
        if (!built)
        {
            runtime.LoadSceneNow(start.Scene);
        }
        // Content this run made is stored for the next start once the scene shows (or at the end of a run that ends
        // sooner), and in full before the program ends.
        Task? storing = built ? Task.CompletedTask : null;
        try
        {
            int counted = 0;
            for (int frame = 1; !window.CloseRequested && !start.Signals.Requested && !runtime.Window.QuitRequested; frame++)
            {
                shell.RunFrame();
                counted = options.At is not { } moment ? frame : GameApp.IsAt(moment) ? counted + 1 : 0;
                if (options.At is not null && frame > MomentWaitFrames)
                {
                    throw new ShellException($"the moment '{options.At}' did not come within {MomentWaitFrames} frames");
                }
                if (counted == options.Frames)
                {
                    if (options.ScreenshotPath is { } path)
                    {
                        shell.PlayArea.SavePng(path);
                    }
                    break;
                }
                shell.Present();
                if (frame == 1)
                {
                    if (!startScreen)
                    {
                        StartTiming.Report(runtime.Log, "First frame shown");
                    }
                    StartTiming.Report(runtime.Log, "First scene frame shown");
                    storing ??= Task.Run(start.StoreContent);
                }
                start.Server.AfterFrame();
            }
        }
        finally
        {
            (storing ?? Task.Run(start.StoreContent)).GetAwaiter().GetResult();
            window.Placement.Save(runtime.Settings);
            if (sound is not null)
            {
                runtime.Log.Info($"Sound: {SoundOutput.StarvedCalls} device calls found the queue short while the game ran.");
            }
            runtime.Quit();
        }
        return 0;
    }
}
