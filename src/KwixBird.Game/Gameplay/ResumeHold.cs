using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// After a pause (the pause menu's RESUME, the window back from minimised or back in focus) a run in play waits for
/// the player's first press, with a cue on screen: meanwhile the engine runs no frames, so the bird does not fall and
/// the wait is not recorded, and the press that ends it does not flap. A playback never waits (its presses are the
/// recording's), nor does the autopilot's play.
/// </summary>
public sealed class ResumeHold : Component
{
    public const string CueText = "TAP TO GO ON";

    public GameObject Cue = null!;

    protected override void Awake()
    {
        PressHold hold = Runtime.Current.Hold;
        hold.Wanted = RunInPlay;
        hold.Began += ShowCue;
    }

    protected override void Update()
    {
        if (Cue.ActiveSelf && !Runtime.Current.Hold.IsHolding)
        {
            Cue.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        PressHold hold = Runtime.Current.Hold;
        hold.Began -= ShowCue;
        hold.Wanted = null;
        // The scene is going (a load the pause menu asked for, say): the next one does not wait.
        hold.Release();
    }

    private static bool RunInPlay() =>
        GameController.Instance is { IsPlaying: true } && Replays.WatchersOwnRun
        && GameObject.Find(nameof(Autopilot)) is not { ActiveInHierarchy: true };

    private void ShowCue() => Cue.SetActive(true);
}
