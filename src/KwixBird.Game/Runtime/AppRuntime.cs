using System.Collections;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The application hub: one application-start event per process, and timed sequences that belong to no scene.</summary>
public sealed class AppRuntime : AutoComponent<AppRuntime>
{
    private static bool _applicationStarted;

    static AppRuntime() => ProgramState.OnReset(static () => _applicationStarted = false);

    public delegate void ApplicationStart();

    public event ApplicationStart? OnApplicationStart;

    /// <summary>Starts a timed sequence owned by the hub, so it survives scene loads; none once the application is exiting.</summary>
    public static Coroutine? StartRoutine(IEnumerator routine) => IsRunning ? Instance!.StartCoroutine(routine) : null;

    protected override void Start()
    {
        if (_applicationStarted)
        {
            return;
        }
        OnApplicationStart?.Invoke();
        _applicationStarted = true;
    }
}
