using System.Numerics;
using KwixBird.Game.Content;
using KwixBird.Platform;
using KwixBird.Services.Ads;

namespace KwixBird.Game;

/// <summary>
/// The rewarded video: a few seconds of the promoted game's name bouncing over spinning rays, with a progress bar
/// and a close control. Played to its end it tells the network, which may grant the reward; closed before, nothing.
/// In calm mode nothing flashes and nothing shakes.
/// </summary>
public sealed class RewardedVideoAdView : Component
{
    public const string WatchingText = "WATCH TO DA END 4 BUKS";
    public const string DoneText = "REWARD UNLOCKED M8";

    /// <summary>How often the title changes colour when flashing is allowed.</summary>
    private const float FlashesPerSecond = 4f;

    private static readonly Color32[] s_flash = [Palette.Text.Yellow, Palette.Text.Magenta, Palette.Text.Cyan, Palette.Text.Lime];

    public AdTile Tile = null!;
    public Text GameName = null!;
    public Text Pitch = null!;
    public Text Status = null!;
    public RectTransform Rays = null!;
    public RectTransform Stage = null!;
    public RectTransform Bounce = null!;
    public Vector2 BounceHome;
    public RectTransform Progress = null!;
    public float ProgressWidth = 900f;
    public Button Get = null!;
    public Button Close = null!;

    private AdShowing? _showing;
    private float _duration;
    private float _elapsed;

    public bool IsShowing => GameObject.ActiveSelf;

    /// <summary>Seconds watched so far, and whether the video has reached its end.</summary>
    public float Elapsed => _elapsed;

    public bool Finished => _elapsed >= _duration;

    protected override void Awake()
    {
        Get.OnClick.AddListener(() => _showing?.Click());
        Close.OnClick.AddListener(Hide);
    }

    public void Show(HouseAd ad, AdShowing showing)
    {
        _showing = showing;
        _duration = ad.DurationSeconds > 0f ? ad.DurationSeconds : 5f;
        _elapsed = 0f;
        Tile.Paint(ad);
        GameName.Value = ad.Name;
        Pitch.Value = AdText.Lines(ad.Pitch, 26);
        Status.Value = WatchingText;
        GameObject.SetActive(true);
        Animate();
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        AdShowing? showing = _showing;
        _showing = null;
        showing?.Close();
    }

    protected override void Update()
    {
        if (Finished)
        {
            return;
        }
        _elapsed = MathF.Min(_elapsed + Time.unscaledDeltaTime, _duration);
        Animate();
        if (Finished)
        {
            Status.Value = DoneText;
            _showing?.Finish();
        }
    }

    private void Animate()
    {
        float t = _elapsed;
        Progress.SizeDelta = new Vector2(ProgressWidth * (_duration > 0f ? t / _duration : 1f), Progress.SizeDelta.Y);
        Rays.Transform.LocalEulerAngles = new Vector3(0f, 0f, t * 40f);
        Bounce.AnchoredPosition = BounceHome + new Vector2(0f, 40f * MathF.Abs(MathF.Sin(t * MathF.PI * 1.5f)));
        if (CalmMode.Enabled)
        {
            GameName.Color = Palette.Text.Yellow.ToColor();
            Stage.AnchoredPosition = Vector2.Zero;
            return;
        }
        GameName.Color = s_flash[(int)(t * FlashesPerSecond) % s_flash.Length].ToColor();
        Stage.AnchoredPosition = new Vector2(MathF.Sin(t * 37f) * 6f, MathF.Cos(t * 29f) * 6f);
    }
}
