using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Rendering;
using KwixBird.Desktop.Sound;
using KwixBird.Game;
using KwixBird.Platform;

namespace KwixBird.Desktop.Windowing;

/// <summary>
/// Runs a game runtime in the window, one frame at a time: the controls in (and a file dropped on the window, played
/// as a run), the runtime's frame, the play area drawn and shown; the sound goes out from a feeder thread of its own.
/// Showing the frame (buffer swap and frame pacing) is a separate step.
/// </summary>
internal sealed class DesktopShell : IDisposable
{
    private readonly GameWindow _window;
    private readonly Runtime _runtime;
    private readonly IInputSource _input;
    private readonly SoundOutput? _sound;
    private readonly InputFeed _feed = new();
    private readonly WindowPause _pause = new();
    private readonly FramePacer _pacer;
    private readonly FixedStepper _stepper = new();
    private readonly PlayAreaTarget _target = new();
    private readonly PlayAreaRenderer _renderer = new();

    private readonly float _stripShare;

    /// <param name="stripShare">The height of a strip kept under the play area, as a share of the play area's (0 for none).</param>
    public DesktopShell(GameWindow window, Runtime runtime, IInputSource input, SoundOutput? sound, bool uncapped, float stripShare = 0f)
    {
        _stripShare = stripShare;
        _window = window;
        _runtime = runtime;
        _input = input;
        _sound = sound;
        _pacer = new FramePacer(uncapped);
        FitPlayArea();
    }

    public PlayAreaLayout Layout { get; private set; }

    public PlayAreaTarget PlayArea => _target;

    public int TexturesHeld => _renderer.TexturesHeld;

    /// <summary>Everything of one frame up to a finished picture in the window's back buffer.</summary>
    public void RunFrame()
    {
        InputSample sample = _input.Read();
        if ((sample.FullscreenToggles + _runtime.Window.TakeFullscreenToggles()) % 2 == 1)
        {
            _window.ToggleFullscreen();
        }
        _runtime.Window.IsFullscreen = _window.IsFullscreen;
        FitPlayArea();
        bool paused = _pause.Update(_window.IsMinimized, _window.IsFocused, AwayPause.Enabled(_runtime.Settings));
        if (_pause.Began || _pause.Resumed)
        {
            // The cue shows while the window is away, and the run waits for the player's press when it is back.
            _runtime.Hold.Request();
        }
        _feed.Feed(sample, Layout, _runtime.Input);
        if (GameWindow.TakeDroppedFile() is { } dropped)
        {
            SavedRuns.Play(dropped);
        }
        double played = _pacer.BeginFrame(_runtime.Clock.TargetFrameRate);
        bool fastForward = _runtime.FastForward;
        int steps = paused ? 0 : _stepper.StepsFor(played, fastForward);
        // A fast-forward the game ends midway ends the batch there, so what comes after it is seen at its own pace.
        for (int i = 0; i < steps && (!fastForward || _runtime.FastForward); i++)
        {
            _runtime.Frame(FixedStepper.Step);
        }
        if (_sound is not null)
        {
            _sound.Running = !paused && !_runtime.Hold.IsHolding;
        }
        _renderer.Draw(_runtime, _target);
        _target.Show();
    }

    /// <summary>Shows the frame, waits out the rest of it at the game's frame rate, and takes in the window's events.</summary>
    public void Present()
    {
        _window.SwapBuffers();
        EndFrame();
    }

    /// <summary>The part of <see cref="Present"/> after the buffer swap: the wait to the frame's end and the window's events.</summary>
    public void EndFrame()
    {
        _pacer.WaitForFrameEnd(_runtime.Clock.TargetFrameRate);
        _window.PollEvents();
    }

    private void FitPlayArea()
    {
        WindowSize size = _window.Size;
        if (size.Width <= 0 || size.Height <= 0)
        {
            return;
        }
        PlayAreaLayout layout = PlayAreaLayout.Fit(size, _stripShare);
        if (layout == Layout)
        {
            return;
        }
        Layout = layout;
        _target.Fit(layout, fillsWindow: layout.Width == size.Width && layout.TotalHeight == size.Height);
        _runtime.Screen.Resize(layout.Width, layout.Height);
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _target.Dispose();
    }
}
