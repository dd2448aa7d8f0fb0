using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Hosting;
using KwixBird.Desktop.Windowing;
using KwixBird.Game;
using KwixBird.Platform;
using Raylib_cs;
using Random = System.Random;
using Transform = KwixBird.Platform.Transform;

namespace KwixBird.Bench;

/// <summary>
/// Tap to visible flap in the real window: a press sent to the display server at a random moment of a frame, and
/// the time until the buffer swap of the first frame that draws the bird higher. Measured for the game (its shell,
/// input source and scene, the bird in play and falling) and for a plain raylib loop with the same pacing, input
/// reading and picture, in one window, taking turns; and once more for the game with physics before the updates,
/// the frame's order of the older rules, for comparison. Needs an X display with the XTest extension (Xvfb has it).
/// Options: --trials N (per loop, default 60).
/// </summary>
internal sealed class FlapBenchmark : IBenchmark
{
    public const double TargetRatio = 1.25;
    private const int Rounds = 3;
    private const int FallFrames = 6;
    private const int MostFramesToFlap = 30;
    private const int SettleFrames = 8;
    private static readonly WindowSize s_window = new(GameApp.ScreenWidth, GameApp.ScreenHeight);

    public string Name => "flap";

    public int Run(string[] args)
    {
        int trials = args.Length > 1 && args[0] == "--trials" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        try
        {
            using GameWindow window = GameWindow.Open(s_window, fullscreen: false);
            using var presser = new DisplayPresser();
            var runtime = new Runtime(new RuntimeOptions { ScreenWidth = s_window.Width, ScreenHeight = s_window.Height });
            runtime.MakeCurrent();
            runtime.Settings.SetBool(AwayPause.SettingKey, false);
            GameApp.RegisterScenes(runtime);
            using var shell = new DesktopShell(window, runtime, new WindowInput(), sound: null, uncapped: false);
            var game = new GameLoop(runtime, shell, window);
            game.Start(presser);
            using var plain = new PlainLoop(runtime, window);

            // Each loop gets the same moments of the frame for its presses, so that the loops differ by their own work alone.
            var random = new Random(7);
            int perRound = Math.Max(1, trials / Rounds);
            double[][] moments = [.. Enumerable.Range(0, Rounds).Select(_ => Enumerable.Range(0, perRound).Select(_ => random.NextDouble() / 60.0).ToArray())];
            var gameMs = new List<double>();
            var plainMs = new List<double>();
            var olderMs = new List<double>();
            for (int round = 0; round < Rounds; round++)
            {
                game.Order = RunRecording.FrameOrderOf(RunRecording.CurrentRules);
                Measure(game, presser, moments[round], gameMs);
                Measure(plain, presser, moments[round], plainMs);
                game.Order = FrameOrder.PhysicsFirst;
                Measure(game, presser, moments[round], olderMs);
            }
            runtime.Quit();
            Report(gameMs, plainMs, olderMs);
            return 0;
        }
        catch (ShellException ex)
        {
            Console.Error.WriteLine($"flap benchmark: {ex.Message}");
            return 1;
        }
        catch (DllNotFoundException ex)
        {
            Console.Error.WriteLine($"flap benchmark: the XTest library is missing ({ex.Message})");
            return 1;
        }
    }

    private static void Measure(IFlapLoop loop, DisplayPresser presser, double[] moments, List<double> into)
    {
        foreach (double moment in moments)
        {
            into.Add(Trial(loop, presser, moment));
            for (int f = 0; f < SettleFrames; f++)
            {
                RunFrame(loop);
            }
            presser.WaitForRelease();
        }
    }

    /// <summary>Milliseconds from the press to the swap of the first frame showing the bird higher than the frame before.</summary>
    private static double Trial(IFlapLoop loop, DisplayPresser presser, double moment)
    {
        loop.Drop();
        for (int f = 0; f < FallFrames; f++)
        {
            RunFrame(loop);
        }
        presser.PressAfter(moment);
        float previous = float.MaxValue;
        for (int f = 0; f < MostFramesToFlap; f++)
        {
            loop.Frame();
            float y = loop.BirdY;
            loop.Swap();
            long shown = Stopwatch.GetTimestamp();
            if (presser.PressedAt is { } pressed && shown > pressed && y > previous)
            {
                loop.EndFrame();
                return (shown - pressed) * 1000.0 / Stopwatch.Frequency;
            }
            previous = y;
            loop.EndFrame();
        }
        throw new ShellException($"no flap showed within {MostFramesToFlap} frames of the press: is the window under the pointer and in focus?");
    }

    private static void RunFrame(IFlapLoop loop)
    {
        loop.Frame();
        loop.Swap();
        loop.EndFrame();
    }

    private static void Report(List<double> game, List<double> plain, List<double> older)
    {
        double gameMedian = Figures.Median(game), plainMedian = Figures.Median(plain), olderMedian = Figures.Median(older);
        double ratio = gameMedian / plainMedian;
        Console.WriteLine($"Tap to visible flap, median of {game.Count} presses each, {Rounds} rounds taking turns (a press sent at a random moment of a frame, to the swap of the first frame drawing the bird higher):");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  game:                        {gameMedian:F1} ms (from {game.Min():F1} to {game.Max():F1})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  plain raylib:                {plainMedian:F1} ms (from {plain.Min():F1} to {plain.Max():F1})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio:                       {ratio:F2} (target at most {TargetRatio:F2}){(ratio <= TargetRatio ? string.Empty : "  ABOVE TARGET")}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  game with physics first:     {olderMedian:F1} ms (ratio {olderMedian / plainMedian:F2}; the older rules' order, kept for their playbacks)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"flap\",\"game_ms\":{gameMedian:F2},\"plain_ms\":{plainMedian:F2},\"ratio\":{ratio:F3},\"physics_first_ms\":{olderMedian:F2},\"physics_first_ratio\":{olderMedian / plainMedian:F3}}}"));
    }

    /// <summary>One loop under test, split where the time is taken: its frame up to the drawn picture, the swap, the rest.</summary>
    private interface IFlapLoop
    {
        /// <summary>Puts the bird high in the view, falling.</summary>
        void Drop();

        void Frame();

        /// <summary>Where the frame just drawn shows the bird.</summary>
        float BirdY { get; }

        void Swap();

        void EndFrame();
    }

    private sealed class GameLoop(Runtime runtime, DesktopShell shell, GameWindow window) : IFlapLoop
    {
        private Rigidbody2D _body = null!;

        public FrameOrder Order { set => runtime.Order = value; }

        public float BirdY => BirdController.Instance!.Transform.Position.Y;

        /// <summary>The ordinary scene, its run started by a press, with no pipe or pickup coming.</summary>
        public void Start(DisplayPresser presser)
        {
            runtime.LoadSceneNow(SceneNames.Ordinary);
            for (int i = 0; i < 30; i++)
            {
                shell.RunFrame();
                shell.Present();
            }
            presser.PressAfter(0);
            for (int i = 0; i < 30 && GameController.Instance is not { IsPlaying: true }; i++)
            {
                shell.RunFrame();
                shell.Present();
            }
            if (GameController.Instance is not { IsPlaying: true })
            {
                throw new ShellException("the press did not start the run: is the window under the pointer and in focus?");
            }
            presser.WaitForRelease();
            PipeGenerator pipes = PipeGenerator.Instance!;
            pipes.RespawnTime = pipes.PowerUpSpeed = pipes.PowerUpSpeedMtn = pipes.PowerUpSpeedSanic = pipes.PowerUpSpeedIlluminati = 10_000f;
            PowerUpGenerator.Instance!.RespawnTime = 10_000f;
            foreach (Collider2D pipe in runtime.Objects.Where(o => o.Tag == Tags.Obstacle).Select(o => o.GetComponent<Collider2D>()).OfType<Collider2D>())
            {
                pipe.Enabled = false;
            }
            _body = BirdController.Instance!.GameObject.GetComponent<Rigidbody2D>()!;
        }

        public void Drop()
        {
            Transform bird = BirdController.Instance!.Transform;
            bird.Position = bird.Position with { Y = PlainLoop.DropY };
            _body.Velocity = Vector2.Zero;
        }

        public void Frame() => shell.RunFrame();

        public void Swap() => window.SwapBuffers();

        public void EndFrame() => shell.EndFrame();
    }

    /// <summary>
    /// The yardstick: raylib alone, the same frame shape (input read at the frame's start, one fixed step of the
    /// bird, the game's picture replayed and the bird on it, the swap, the wait to the frame's end, the events).
    /// </summary>
    private sealed class PlainLoop : IFlapLoop, IDisposable
    {
        public const float DropY = 0.8f;
        private const float Gravity = -9.81f * 0.66f;
        private const float Jump = 1.7f;
        private const float Step = 1f / 60f;
        private readonly ReplayDrawing _picture;
        private readonly GameWindow _window;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly float _pixelsPerUnit;
        private double _due;
        private float _y;
        private float _speed;

        public PlainLoop(Runtime runtime, GameWindow window)
        {
            _window = window;
            _picture = new ReplayDrawing(runtime, s_window);
            _pixelsPerUnit = s_window.Height / (2f * Camera.Main!.OrthographicSize);
        }

        public float BirdY => _y;

        public void Drop()
        {
            _y = DropY;
            _speed = 0f;
        }

        public void Frame()
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                _speed = Jump;
            }
            _speed += Gravity * Step;
            _y += _speed * Step;
            _picture.Frame();
            float size = 0.1f * _pixelsPerUnit;
            Raylib.DrawRectangle((int)(s_window.Width * 0.3f), (int)((s_window.Height / 2f) - (_y * _pixelsPerUnit) - (size / 2f)), (int)size, (int)size, Raylib_cs.Color.Yellow);
            Rlgl.DrawRenderBatchActive();
        }

        public void Swap() => _window.SwapBuffers();

        public void EndFrame()
        {
            double now = _clock.Elapsed.TotalSeconds;
            _due = Math.Max(_due + (1.0 / 60.0), now);
            if (_due > now)
            {
                Raylib.WaitTime(_due - now);
            }
            _window.PollEvents();
        }

        public void Dispose() => _picture.Dispose();
    }
}
