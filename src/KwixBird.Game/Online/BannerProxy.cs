using System.Collections;
using KwixBird.Platform;
using KwixBird.Protocol;
using KwixBird.Services.Analytics;
using KwixBird.Services.GameServices;

namespace KwixBird.Game;

/// <summary>
/// The cross-promotion banner: asks the game server which game to promote, shows its icon and name, and opens its
/// store page when tapped. It also starts the game's analytics.
/// </summary>
public sealed class BannerProxy : Component
{
    public const string url = Routes.Banner;
    public const string platform = "Android";
    public const string TAG_BANNER = "Banner";

    /// <summary>The promoted game, from the server's answer; empty texts until one arrived.</summary>
    public record struct BannerObject(string Name, string IconUrl, string PackageId);

    public string ThisGameName = string.Empty;
    public GameObject Banner = null!;
    public RawImage Icon = null!;
    public new Text Name = null!;

    private BannerObject _banner = new(string.Empty, string.Empty, string.Empty);

    /// <summary>The promoted game as read so far.</summary>
    public BannerObject Promoted => _banner;

    protected override void Start()
    {
        if (!AnalyticsAggregator.HasInstance)
        {
            AnalyticsAggregator.CreateInstance().Initialise();
        }
        StartCoroutine(GetBanner());
    }

    public void Open()
    {
        GameServices.OpenStorePage(_banner.PackageId);
        AnalyticsAggregator.Instance.CustomEvent(TAG_BANNER, new Dictionary<string, object>(StringComparer.Ordinal) { ["game"] = _banner.Name });
    }

    private IEnumerator GetBanner()
    {
        WebRequest request = WebRequest.Post(url, [new(FormFields.BannerPlatform, platform), new(FormFields.BannerGame, ThisGameName)]);
        yield return request;
        if (request.Error.Length > 0 || request.Text.Length == 0)
        {
            Banner.SetActive(false);
            yield break;
        }
        if (!TryRead(request.Text))
        {
            Banner.SetActive(false);
            yield break;
        }
        StartCoroutine(SetBanner());
    }

    /// <summary>Fills <see cref="_banner"/> member by member; an answer that is not an object, or lacks a member, or holds null for one, stops there with one log line.</summary>
    private bool TryRead(string text)
    {
        Dictionary<string, object?> answer;
        try
        {
            answer = JsonReader.ParseObject(text);
        }
        catch (FormatException ex)
        {
            Debug.LogError($"The banner answer cannot be read: {ex.Message}");
            return false;
        }
        foreach (string member in (string[])[BannerAnswer.NameMember, BannerAnswer.IconUrlMember, BannerAnswer.PackageIdMember])
        {
            if (answer.GetValueOrDefault(member) is not { } value)
            {
                Debug.LogError($"The banner answer has no \"{member}\".");
                return false;
            }
            string shown = value as string ?? Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
            _banner = member switch
            {
                BannerAnswer.NameMember => _banner with { Name = shown },
                BannerAnswer.IconUrlMember => _banner with { IconUrl = shown },
                _ => _banner with { PackageId = shown },
            };
        }
        return true;
    }

    private IEnumerator SetBanner()
    {
        WebRequest download = WebRequest.GetTexture(_banner.IconUrl);
        yield return download;
        Banner.SetActive(true);
        Icon.Texture = download.Texture;
        Name.Value = _banner.Name.ToUpperInvariant();
        OnlineStats.BannerShown = true;
    }
}
