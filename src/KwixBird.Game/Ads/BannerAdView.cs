using KwixBird.Platform;
using KwixBird.Services.Ads;

namespace KwixBird.Game;

/// <summary>The banner strip at the bottom of the play area; pressing it opens the promoted game's store page.</summary>
public sealed class BannerAdView : Component
{
    public AdTile Tile = null!;
    public Text GameName = null!;
    public Text Pitch = null!;
    public Button Strip = null!;

    private AdShowing? _showing;

    public string? Showing => GameObject.ActiveSelf ? GameName.Value : null;

    protected override void Awake() => Strip.OnClick.AddListener(() => _showing?.Click());

    public void Show(HouseAd ad, AdShowing showing)
    {
        _showing = showing;
        Tile.Paint(ad);
        GameName.Value = ad.Name;
        Pitch.Value = ad.Pitch;
        GameObject.SetActive(true);
    }
}
