using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The two sprites of an object that has a content variant.</summary>
public struct KwixContent
{
    /// <summary>Shown while the content switch is on.</summary>
    public Sprite? C;

    /// <summary>Shown while the content switch is off.</summary>
    public Sprite? NonC;

    public KwixContent(Sprite? c, Sprite? nonC)
    {
        C = c;
        NonC = nonC;
    }
}

/// <summary>
/// The content switch: on in every scene but the ordinary one, and there too once the UTC date passes
/// <see cref="KwixDate"/>. An object with this component picks its sprite by the switch before its first frame.
/// </summary>
public sealed class KwixMasterRace : Component
{
    /// <summary>2017-01-15 00:00:00, compared with the current UTC time.</summary>
    public static readonly DateTime KwixDate = new(2017, 1, 15, 0, 0, 0);

    public bool IsObjectOnly;
    public KwixContent Content;

    private Image? _objectImage;
    private SpriteRenderer? _objectSprite;

    public static bool IsCopyright() => GameController.IsCopyrightScene() || GameDateTime.UtcNow.Ticks > KwixDate.Ticks;

    protected override void Awake()
    {
        _objectImage = GameObject.GetComponent<Image>();
        _objectSprite = GameObject.GetComponent<SpriteRenderer>();
    }

    protected override void Start()
    {
        if (Content.C is null || Content.NonC is null)
        {
            return;
        }
        if (_objectSprite is not null)
        {
            _objectSprite.Sprite = IsCopyright() ? Content.C : Content.NonC;
        }
        if (_objectImage is not null)
        {
            _objectImage.Sprite = IsCopyright() ? Content.C : Content.NonC;
        }
    }

    protected override void Update()
    {
        if (IsObjectOnly && !IsCopyright())
        {
            GameObject.SetActive(false);
        }
    }
}
