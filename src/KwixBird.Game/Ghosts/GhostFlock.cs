using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// The ghosts of a daily run, drawn from their tracks: each ghost bird takes its track's place and tilt for the
/// run's frame of play, counted from the frame the run started and standing still while the game clock does, so
/// it keeps step with the pipes. A ghost is only drawn: it has no body, scores nothing and makes no sound. Tracks
/// join as they are made; one whose run ended fades where its bird fell.
/// </summary>
public sealed class GhostFlock : Component
{
    public GhostSet? Set;
    public GhostBird[] Birds = [];

    private int _handled;
    private bool _started;
    private int _frame;

    /// <summary>The run's frame of play the ghosts are drawn at: 0 until the run starts and in its first frame.</summary>
    public int Frame => _frame;

    protected override void LateUpdate()
    {
        TakeFinishedTracks();
        if (!_started)
        {
            _started = GhostTrackRecorder.RunUnderWay;
        }
        else if (Time.deltaTime > 0f)
        {
            _frame++;
        }
        // The pause menu may change the setting in the run: a ghost it leaves out is hidden at once.
        GhostMode mode = GhostSetting.Mode(Runtime.Current.Settings);
        for (int i = 0; i < Birds.Length; i++)
        {
            Birds[i].Place(_frame, mode == GhostMode.On || mode == GhostMode.OwnOnly && Birds[i].IsOwn);
        }
    }

    private void TakeFinishedTracks()
    {
        if (Set is not { } set)
        {
            return;
        }
        for (int i = 0; i < set.Count; i++)
        {
            int bit = 1 << i;
            (int slot, string name, Task<GhostTrack> track) = set[i];
            if ((_handled & bit) != 0 || !track.IsCompleted)
            {
                continue;
            }
            _handled |= bit;
            if (track.IsCompletedSuccessfully && slot < Birds.Length)
            {
                Birds[slot].Follow(track.Result, name, own: slot == GhostRuns.OwnSlot);
            }
            else
            {
                Debug.LogWarning($"No ghost of {name}: {track.Exception?.GetBaseException().Message ?? "its track was not made"}.");
            }
        }
    }
}

/// <summary>One ghost bird and the name floating beside it.</summary>
public sealed class GhostBird : Component
{
    public const float Alpha = 0.5f;

    /// <summary>Frames a ghost takes to fade out where its run ended.</summary>
    public const int FadeFrames = 45;

    /// <summary>The name's box starts this far right of the ghost's centre, in the canvas's units: the pipes' side, where the play area has room for it.</summary>
    private const float NameGap = 50f;

    /// <summary>The height of the canvas the names are on, in its units.</summary>
    private const float CanvasHeight = 1920f;

    public SpriteRenderer Renderer = null!;
    public Text NameLabel = null!;
    public RectTransform NameBox = null!;
    public Camera Camera = null!;
    public Color Tint = Color.White;

    private GhostTrack? _track;

    public GhostTrack? Track => _track;

    /// <summary>Whether the ghost is still drawn (its run under way or fading).</summary>
    public bool Shown => _track is not null && GameObject.ActiveSelf && Renderer.Enabled;

    /// <summary>The player's own best attempt, the one ghost the own-only setting keeps.</summary>
    public bool IsOwn { get; private set; }

    public void Follow(GhostTrack track, string name, bool own)
    {
        (_track, IsOwn) = (track, own);
        NameLabel.Value = name;
        GameObject.SetActive(true);
        NameLabel.GameObject.SetActive(true);
        GhostStats.Shown++;
    }

    public void Place(int frame, bool allowed)
    {
        if (_track is not { } track || !GameObject.ActiveSelf)
        {
            return;
        }
        Renderer.Enabled = allowed;
        NameLabel.Enabled = allowed;
        int last = track.Count - 1;
        float alpha = frame <= last ? Alpha : Alpha * (1f - (frame - last) / (float)FadeFrames);
        if (alpha <= 0f)
        {
            GameObject.SetActive(false);
            NameLabel.GameObject.SetActive(false);
            return;
        }
        int i = Math.Min(frame, last);
        var at = new Vector3(track.X[i], track.Y[i], 0f);
        Transform.Position = at;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, track.Angle[i]);
        Renderer.Color = Tint.WithAlpha(alpha);
        NameLabel.Color = Tint.WithAlpha(Math.Min(1f, alpha * 2f));
        Vector3 view = Camera.WorldToViewportPoint(at);
        NameBox.AnchoredPosition = new Vector2((view.X - 0.5f) * CanvasHeight * Camera.Aspect + NameGap + NameBox.SizeDelta.X / 2f, (view.Y - 0.5f) * CanvasHeight);
    }
}
