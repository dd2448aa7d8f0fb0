using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// The pause menu's entries for watching the best run and for playing today's daily challenge. Each time the menu
/// opens, their texts say what they would do. The menu wires them so that a playback's recorded presses on them do
/// nothing (<see cref="Replays.WatchersOwn"/>).
/// </summary>
public sealed class PauseReplayEntries : Component
{
    public Text WatchLabel = null!;
    public Text DailyLabel = null!;

    protected override void OnEnable()
    {
        WatchLabel.Value = BestRun.Current(Runtime.Current) is null ? "NO BEST RUN YET" : "WATCH BEST RUN";
        DailyLabel.Value = DailyChallenge.ScoringRunUnderWay ? "DAILY RUN UNDER WAY" : DailyChallenge.ControlText(Runtime.Current);
    }

    public void Watch() => Replays.WatchBest();

    public void PlayDaily()
    {
        if (!DailyChallenge.ScoringRunUnderWay)
        {
            DailyChallenge.Play();
        }
    }
}
