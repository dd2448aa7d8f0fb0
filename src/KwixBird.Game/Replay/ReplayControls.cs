using System.Globalization;
using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The line over a playback: what it is, how far it has come, and the skip-to-end and stop controls.</summary>
public sealed class ReplayControls : Component
{
    public ReplayPlayer Player = null!;
    public Text Title = null!;
    public Text Clock = null!;
    public RectTransform Bar = null!;
    public float BarWidth;
    public RectTransform Skip = null!;
    public RectTransform Stop = null!;

    private int _shownSecond = -1;
    private string _total = string.Empty;

    protected override void Start()
    {
        _total = Minutes(Player.Recording.Seconds);
        Player.Ended += ShowEnd;
        if (Player.Outcome is { } outcome)
        {
            ShowEnd(outcome);
        }
    }

    /// <summary>Once the playback has ended the player's presses reach the scene again, and the stop control with them.</summary>
    protected override void Update()
    {
        if (Player.Outcome is not null && Input.GetMouseButtonDown(0))
        {
            Pressed(Input.mousePosition);
        }
    }

    protected override void LateUpdate()
    {
        Bar.SizeDelta = new Vector2(BarWidth * Player.Progress, Bar.SizeDelta.Y);
        int second = (int)Player.SecondsPlayed;
        if (second != _shownSecond)
        {
            _shownSecond = second;
            Clock.Value = $"{Minutes(second)} / {_total}";
        }
    }

    /// <summary>For a video of the run: the watcher's buttons go, the line over the play stays.</summary>
    public void HideButtons()
    {
        Skip.GameObject.SetActive(false);
        Stop.GameObject.SetActive(false);
    }

    /// <summary>A press the player made while the playback speaks for them: it works the controls it lands on.</summary>
    public void Pressed(Vector2 screenPoint)
    {
        if (Covers(Stop, screenPoint))
        {
            Replays.Stop();
        }
        else if (Covers(Skip, screenPoint))
        {
            Player.SkipToEnd();
        }
    }

    private void ShowEnd(ReplayOutcome outcome)
    {
        Title.Value = outcome.Matches ? $"REPLAY: {outcome.Score.ToString(CultureInfo.InvariantCulture)}" : $"OUT OF SYNC AT FRAME {outcome.DivergedAt.GetValueOrDefault().ToString(CultureInfo.InvariantCulture)}";
        Skip.GameObject.SetActive(false);
        // From now on the player's presses reach the interface too: the stop control takes its own, so the ad banner
        // it stands on never hears them.
        Stop.GameObject.GetComponent<Image>()!.RaycastTarget = true;
    }

    private static bool Covers(RectTransform widget, Vector2 screenPoint)
    {
        if (!widget.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        float scale = widget.GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        return widget.WorldRect.Contains(screenPoint / scale);
    }

    private static string Minutes(double seconds)
    {
        int whole = (int)seconds;
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }
}
