using System.Globalization;
using System.Numerics;
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Hosting;
using KwixBird.Desktop.Windowing;
using KwixBird.Game;
using KwixBird.Platform;

namespace KwixBird.Bench;

/// <summary>
/// CPU time per frame of screens drawn through the engine and the shell against plain raylib loops drawing the
/// same, both uncapped in one window and taking turns so that both see the same machine: 300 spinning sprites
/// and 30 outlined labels, the game's own scene in full power-up effect, and a daily run with three ghosts. Times are taken around update and
/// drawing, not around the buffer swap. (The game's own start is timed by the start benchmark.)
/// </summary>
internal sealed class RenderBenchmark : IBenchmark
{
    private const int WarmupFrames = 200;
    private const int Rounds = 10;
    private const int FramesPerRound = 200;
    private static readonly WindowSize s_window = new(GameApp.ScreenWidth, GameApp.ScreenHeight);

    public string Name => "render";

    public int Run(string[] args)
    {
        try
        {
            using GameWindow window = GameWindow.Open(s_window, fullscreen: false);
            Scenery scenery = Scenery.Create();
            var runtime = new Runtime(new RuntimeOptions { ScreenWidth = s_window.Width, ScreenHeight = s_window.Height });
            runtime.MakeCurrent();
            runtime.RegisterScene("render_bench", scenery.Build);
            using var shell = new DesktopShell(window, runtime, new WindowInput(), sound: null, uncapped: true);
            runtime.LoadSceneNow("render_bench");
            shell.RunFrame();
            shell.Present();

            using var plain = new PlainDrawing(scenery, s_window);
            void PresentPlain()
            {
                window.SwapBuffers();
                window.PollEvents();
            }
            var engine = new Meter(shell.RunFrame, shell.Present);
            var direct = new Meter(plain.Frame, PresentPlain);
            TakeTurns(engine, direct);
            runtime.Quit();
            var sprites = new ScreenComparison("sprites", $"{Scenery.SpriteCount} spinning sprites and {Scenery.LabelCount} outlined labels:", engine, direct);
            ScreenComparison powerUp = MeasurePowerUpScreen(window, PresentPlain);
            ScreenComparison daily = MeasureDailyScreen(window, PresentPlain);
            Report([sprites, powerUp, daily]);
            return 0;
        }
        catch (ShellException ex)
        {
            Console.Error.WriteLine($"render benchmark: {ex.Message}");
            return 1;
        }
    }

    /// <summary>Warms both loops up, then measures them in rounds taking turns, so both see the same machine.</summary>
    private static void TakeTurns(Meter engine, Meter direct)
    {
        engine.Run(WarmupFrames, measure: false);
        direct.Run(WarmupFrames, measure: false);
        for (int round = 0; round < Rounds; round++)
        {
            engine.Run(FramesPerRound, measure: true);
            direct.Run(FramesPerRound, measure: true);
        }
    }

    /// <summary>What a screen in full power-up effect costs: the game's own scene, frozen in a Mtn phase, against plain raylib replaying that frame's pictures and labels.</summary>
    private static ScreenComparison MeasurePowerUpScreen(GameWindow window, Action presentPlain)
    {
        var runtime = new Runtime(new RuntimeOptions { ScreenWidth = s_window.Width, ScreenHeight = s_window.Height });
        runtime.MakeCurrent();
        GameApp.RegisterScenes(runtime);
        using var shell = new DesktopShell(window, runtime, new WindowInput(), sound: null, uncapped: true);
        runtime.LoadSceneNow("scene_UNIVERSAL_C");
        BirdController bird = StartHeldRun(runtime, shell);
        ObjectPooler.Instance!.InstantiatePooled("PowerUPmtn_C", bird.Transform.Position);
        return CompareFrozen(runtime, shell, frames: 30, presentPlain, "powerup",
            plain => $"The game's copyright scene frozen in a Mtn phase ({plain.Pictures} pictures, {plain.Labels} labels), against plain raylib replaying them:");
    }

    /// <summary>A daily run with three ghosts and their names, frozen a second and a half into the run, against plain raylib replaying that frame.</summary>
    private static ScreenComparison MeasureDailyScreen(GameWindow window, Action presentPlain)
    {
        string dataDir = Directory.CreateTempSubdirectory("kwixbird-bench-").FullName;
        GhostTrack track = GhostedDaily.Prepare(dataDir);
        Directory.Delete(dataDir, recursive: true);
        var runtime = new Runtime(new RuntimeOptions { ScreenWidth = s_window.Width, ScreenHeight = s_window.Height, DateTime = new FixedDateTimeSource(GhostedDaily.Utc) });
        runtime.MakeCurrent();
        GameApp.RegisterScenes(runtime);
        GameApp.Configure(runtime, GhostedDaily.Options(track, autoplay: false));
        GhostedDaily.FlyEveryRun(runtime, track);
        using var shell = new DesktopShell(window, runtime, new WindowInput(), sound: null, uncapped: true);
        Replays.PlayDailyNext();
        runtime.LoadSceneNow(GameApp.FirstScene);
        GhostRuns.Current!.Add(0, GhostRuns.OwnName, Task.FromResult(track));
        StartHeldRun(runtime, shell);
        return CompareFrozen(runtime, shell, frames: 90, presentPlain, "daily_ghosts",
            plain => $"The game's daily run with {GhostedDaily.Ghosts} ghosts and their names, frozen 1.5 s in ({plain.Pictures} pictures, {plain.Labels} labels), against plain raylib replaying them:");
    }

    /// <summary>Starts the loaded scene's run with a tap in the middle of the screen and holds the bird where it is.</summary>
    private static BirdController StartHeldRun(Runtime runtime, DesktopShell shell)
    {
        shell.RunFrame();
        runtime.Input.QueuePointerDown(new Vector2(runtime.Screen.Width / 2f, runtime.Screen.Height / 2f));
        shell.RunFrame();
        BirdController bird = BirdController.Instance!;
        Rigidbody2D body = bird.GameObject.GetComponent<Rigidbody2D>()!;
        body.IsKinematic = true;
        body.Velocity = Vector2.Zero;
        return bird;
    }

    /// <summary>Runs <paramref name="frames"/> more frames, stops the clock, and measures that frozen screen against plain raylib replaying it.</summary>
    private static ScreenComparison CompareFrozen(Runtime runtime, DesktopShell shell, int frames, Action presentPlain, string name, Func<ReplayDrawing, string> title)
    {
        for (int i = 0; i < frames; i++)
        {
            shell.RunFrame();
        }
        runtime.Clock.TimeScale = 0f;
        var engine = new Meter(shell.RunFrame, shell.Present);
        using var plain = new ReplayDrawing(runtime, s_window);
        var direct = new Meter(plain.Frame, presentPlain);
        TakeTurns(engine, direct);
        runtime.Quit();
        return new ScreenComparison(name, title(plain), engine, direct);
    }

    private static void Report(IReadOnlyList<ScreenComparison> screens)
    {
        Console.WriteLine($"Uncapped, {WarmupFrames} frames of warm-up each, then {Rounds} rounds of {FramesPerRound} frames taking turns.");
        Console.WriteLine($"Mean time per frame around update and drawing, buffer swap excluded: CPU time of the drawing thread ({ThreadCpuClock.Source}), wall time in brackets.");
        foreach (ScreenComparison screen in screens)
        {
            screen.Print();
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"render\",{string.Join(",", screens.Select(s => s.Json()))}}}"));
    }
}
