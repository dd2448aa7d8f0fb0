using KwixBird.Platform;
using KwixBird.Services.Analytics;
using KwixBird.Services.GameServices;

namespace KwixBird.Game;

/// <summary>One fixed link to another game: the name reported to analytics, the picture's pointer events, the store identifiers.</summary>
public sealed record GameLinks(string Name, EventTrigger eventTrigger, string AndroidPackage, string IosAppId = "");

/// <summary>A fixed list of links to other games; tapping one opens its store page.</summary>
public sealed class Banner : Component
{
    public GameObject BannerObject = null!;
    public GameLinks[] GameLinks = [];

    protected override void Awake()
    {
        BannerObject.SetActive(true);
        for (int i = 0; i < GameLinks.Length; i++)
        {
            int index = i;
            Utilities.RemoveAllEventTrigger(GameLinks[i].eventTrigger);
            Utilities.AddEventTrigger(GameLinks[i].eventTrigger, Replays.WatchersOwn(() => OnBannerClick(index)), EventTriggerType.PointerDown);
        }
    }

    private void OnBannerClick(int index)
    {
        GameServices.OpenStorePage(GameLinks[index].AndroidPackage);
        _ = EngineAnalytics.CustomEvent(BannerProxy.TAG_BANNER, new Dictionary<string, object>(StringComparer.Ordinal) { ["game"] = GameLinks[index].Name });
    }
}
