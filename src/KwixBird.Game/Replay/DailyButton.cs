using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The ready screen's daily challenge control: says whether today's scoring run is still to come, and starts a daily run.</summary>
public sealed class DailyButton : Component
{
    public Text Label = null!;

    protected override void OnEnable()
    {
        if (Replays.DailyRun)
        {
            GameObject.SetActive(false);
            return;
        }
        Label.Value = DailyChallenge.ControlText(Runtime.Current);
    }

    public void Play() => DailyChallenge.Play();
}
