using System.Numerics;

namespace KwixBird.Platform;

/// <summary>The runtime's options and what the headless host adds: its scenes and its fixed step.</summary>
public sealed class HostOptions : RuntimeOptions
{
    /// <summary>Scenes to register, by name.</summary>
    public IReadOnlyDictionary<string, Action>? Scenes { get; init; }

    /// <summary>Registers scenes on the runtime (the game's scene catalogue does this).</summary>
    public Action<Runtime>? RegisterScenes { get; init; }

    /// <summary>Seconds per frame of the fixed step.</summary>
    public double FixedStep { get; init; } = 1.0 / 60.0;
}

/// <summary>
/// Runs the game without window or sound device: the same runtime and frame loop as the desktop, stepped by a
/// fixed clock, with injected pointer and key presses. Creating a host starts a fresh program: every
/// class-wide state is reset. Only one host runs at a time.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        FixedStep = options.FixedStep;
        ProgramState.Reset();
        Runtime = new Runtime(options);
        Runtime.MakeCurrent();
        if (options.Scenes is not null)
        {
            foreach ((string name, Action build) in options.Scenes)
            {
                Runtime.RegisterScene(name, build);
            }
        }
        options.RegisterScenes?.Invoke(Runtime);
    }

    public Runtime Runtime { get; }
    public double FixedStep { get; set; }

    public Vector2 ScreenCentre => new(Runtime.Screen.Width / 2f, Runtime.Screen.Height / 2f);

    public void LoadScene(string name)
    {
        Runtime.MakeCurrent();
        Runtime.LoadSceneNow(name);
    }

    /// <summary>Runs one frame of the fixed step (or of the given real duration).</summary>
    /// <summary>
    /// Runs one frame. Web requests in flight get their answer first, so on the headless host a request always
    /// completes in the frame after it started, however slow the network.
    /// </summary>
    public void Step(double? realSeconds = null)
    {
        Runtime.Web.WaitForAnswers();
        Runtime.Frame(realSeconds ?? FixedStep);
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FixedStep - 1e-9);
        Step(frames);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Step();
            if (condition())
            {
                return i;
            }
        }
        throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>A tap: the pointer goes down at <paramref name="screenPoint"/> in the next frame and up in the one after.</summary>
    public void PressPointer(Vector2? screenPoint = null) => Runtime.Input.QueuePointerDown(screenPoint ?? ScreenCentre);

    public void ReleasePointer(Vector2? screenPoint = null) => Runtime.Input.QueuePointerUp(screenPoint ?? Runtime.Input.PointerPosition);

    /// <summary>Presses and releases the pointer over one frame each: down in the next frame, up in the one after.</summary>
    public void Tap(Vector2? screenPoint = null)
    {
        PressPointer(screenPoint);
        Step();
        ReleasePointer(screenPoint);
    }

    public void PressSpace() => PressKey(KeyCode.Space);

    /// <summary>A key pressed and released before the next frame, which sees it go down.</summary>
    public void PressKey(KeyCode key) => Runtime.Input.QueueKeyPress(key);

    /// <summary>Presses a widget where it is drawn, through the same pointer path as a player, and releases it.</summary>
    public void Click(RectTransform widget)
    {
        Vector2 centre = UiSystem.ScreenCentre(widget);
        PressPointer(centre);
        Step();
        ReleasePointer(centre);
        Step();
    }

    public void Dispose()
    {
        Runtime.Quit();
        Runtime.ClearCurrent(Runtime);
    }
}
