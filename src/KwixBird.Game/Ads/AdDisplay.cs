using KwixBird.Game.Content;
using KwixBird.Game.Scenes;
using KwixBird.Platform;
using KwixBird.Services.Ads;

namespace KwixBird.Game;

/// <summary>
/// Where the ad network draws: the interstitial card, the banner strip and the rewarded video, on canvases of
/// their own that survive scene loads (a banner once shown stays), built by <see cref="Scenes.AdViews"/>.
/// </summary>
public sealed class AdDisplay : Component, IAdDisplay
{
    public InterstitialAdView Interstitial = null!;
    public BannerAdView Banner = null!;
    public RewardedVideoAdView Video = null!;

    /// <summary>The display of the running program, built on first use.</summary>
    public static AdDisplay Ensure()
    {
        if (AdNetwork.Display is AdDisplay display && !display.IsDestroyed)
        {
            return display;
        }
        display = AdViews.Build();
        AdNetwork.Display = display;
        return display;
    }

    /// <summary>The full-window ad on screen now, if any.</summary>
    public static GameMoment? Showing() =>
        AdNetwork.Display is not AdDisplay { IsDestroyed: false } display ? null
        : display.Interstitial.IsShowing ? GameMoment.Interstitial
        : display.Video.IsShowing ? GameMoment.RewardedVideo
        : null;

    public void ShowInterstitial(HouseAd ad, AdShowing showing) => Interstitial.Show(ad, showing);

    public void ShowBanner(HouseAd ad, AdShowing showing) => Banner.Show(ad, showing);

    public void ShowRewardedVideo(HouseAd ad, AdShowing showing) => Video.Show(ad, showing);
}

/// <summary>
/// The promoted game's tile: its icon from the server once it is in; until then, or when it cannot be had, its
/// initial on a colour of its own, the same for the same game every time. The icon is a rounded tile with its own
/// background, so the square of colour goes while it shows and never peeks out at its corners.
/// </summary>
public sealed class AdTile : Component
{
    private static readonly Color32[] s_colours = [Palette.Magenta, Palette.Azure, Palette.Grass, Palette.Orange, Palette.Violet, Palette.Teal, Palette.Red];

    public Image Back = null!;
    public Text Initial = null!;
    public RawImage Icon = null!;
    public AdIcons Icons = null!;

    private string _iconUrl = string.Empty;

    public bool ShowsIcon => Icon.GameObject.ActiveSelf;

    public void Paint(HouseAd ad)
    {
        ShowIcon(null);
        _iconUrl = ad.IconUrl;
        Icons.Get(ad.IconUrl, icon =>
        {
            if (!IsDestroyed && _iconUrl == ad.IconUrl)
            {
                ShowIcon(icon);
            }
        });
        int hash = 0;
        foreach (char c in ad.PackageId)
        {
            hash = unchecked(hash * 31 + c);
        }
        Back.Color = s_colours[(int)((uint)hash % (uint)s_colours.Length)].ToColor();
        Initial.Value = ad.Name.Length > 0 ? ad.Name[..1].ToUpperInvariant() : "?";
    }

    private void ShowIcon(Texture2D? icon)
    {
        Icon.Texture = icon;
        Icon.GameObject.SetActive(icon != null);
        Initial.GameObject.SetActive(icon == null);
        Back.Enabled = icon == null;
    }
}

/// <summary>Texts of an ad laid out for a label that does not wrap.</summary>
internal static class AdText
{
    /// <summary>The text on two lines, broken at the space nearest its middle, when it is longer than <paramref name="lineLength"/>.</summary>
    public static string Lines(string text, int lineLength)
    {
        if (text.Length <= lineLength)
        {
            return text;
        }
        int middle = text.Length / 2;
        int best = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == ' ' && (best < 0 || Math.Abs(i - middle) < Math.Abs(best - middle)))
            {
                best = i;
            }
        }
        return best < 0 ? text : string.Concat(text.AsSpan(0, best), "\n", text.AsSpan(best + 1));
    }
}
