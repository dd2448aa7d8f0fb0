using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// In a daily run of the player's own: counts the day's try the moment the run starts (the ready screen goes), in the
/// frame of the starting tap, before the run is played.
/// </summary>
public sealed class DailyTry : Component
{
    public GameObject ReadyScreen = null!;
    public RunRecorder Run = null!;
    public string Day = string.Empty;

    protected override void Update()
    {
        if (!ReadyScreen.ActiveSelf)
        {
            Enabled = false;
            DailyChallenge.RunStarted(Runtime.Current, Run, Day);
        }
    }
}
