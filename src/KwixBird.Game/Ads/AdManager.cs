using System.Globalization;
using KwixBird.Platform;
using KwixBird.Protocol;
using KwixBird.Services.Ads;
using KwixBird.Services.Analytics;
using KwixBird.Services.Shop;

namespace KwixBird.Game;

/// <summary>
/// The scene's advertising: starts the ad network, shows the banner and a paced interstitial at every game over,
/// shows a rewarded video when asked, credits what a finished video grants, keeps the coins entry buyable only
/// while a video is ready, and reports every ad event to analytics. The pacing outlives scene reloads.
/// </summary>
public sealed class AdManager : Component, IInterstitialAdListener, IBannerAdListener, IRewardedVideoAdListener
{
    public const float AdInterval = 60f;
    public const string TAG_ADS = "Ads";

    /// <summary>The stored setting that holds the network's app key; <see cref="DefaultAppKey"/> when absent.</summary>
    public const string AppKeySetting = "AdAppKey";

    public const string DefaultAppKey = AdAppKeys.Default;

    public const string RewardMessage = "{0} {1} were added to your balance m8!";

    public const string RewardDelayedMessage = "Could not reach da server m8! Ur reward comes as soon as it answers";

    public static AdManager? Instance;

    /// <summary>The earliest game-clock time at which a game over may schedule an interstitial.</summary>
    private static float _adTime;

    static AdManager() => ProgramState.OnReset(static () =>
    {
        Instance = null;
        _adTime = 0f;
    });

    internal static float AdTime => _adTime;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        AdDisplay.Ensure();
        AdNetwork.DisableLocationPermissionCheck();
        AdNetwork.Initialize(AppKey(), AdType.Interstitial | AdType.Banner | AdType.RewardedVideo);
        AdNetwork.SetInterstitialListener(this);
        AdNetwork.SetBannerListener(this);
        AdNetwork.SetRewardedVideoListener(this);
        if (AdNetwork.IsLoaded(AdType.RewardedVideo))
        {
            CoinsItem?.Unlock();
        }
        else
        {
            CoinsItem?.Lock();
        }
    }

    public void ShowBanner() => AdNetwork.Show(AdType.Banner);

    public void MakeAds()
    {
        if (_adTime > Time.time)
        {
            return;
        }
        Invoke(nameof(ShowInterstitial), 1f);
    }

    public void RewardAds() => AdNetwork.Show(AdType.RewardedVideo);

    private void ShowInterstitial()
    {
        if (AdNetwork.IsLoaded(AdType.Interstitial))
        {
            AdNetwork.Show(AdType.Interstitial);
        }
    }

    /// <summary>The shop's coins entry, which earns buks through a rewarded video; null while there is no shop.</summary>
    private static ShopItem? CoinsItem => ShopController.Instance?.CoinsItem?.Item;

    private static string AppKey()
    {
        string key = Runtime.Current.Settings.GetString(AppKeySetting);
        return key.Length > 0 ? key : DefaultAppKey;
    }

    private static void Report(string name, string key, object value) =>
        AnalyticsAggregator.Instance.CustomEvent(name, new Dictionary<string, object> { [key] = value });

    // ---- interstitial ----

    public void OnInterstitialLoaded()
    {
    }

    public void OnInterstitialFailedToLoad() => Report(TAG_ADS, "interstitial", "Failed");

    public void OnInterstitialShown()
    {
        _adTime = Time.time + AdInterval;
        AdStats.InterstitialShown();
        Report(TAG_ADS, "interstitial", "Impressions");
    }

    public void OnInterstitialClicked() => Report(TAG_ADS, "interstitial", "Clicks");

    public void OnInterstitialClosed()
    {
    }

    // ---- banner ----

    public void OnBannerLoaded()
    {
    }

    public void OnBannerFailedToLoad() => Report(TAG_ADS, "banner", "Failed");

    public void OnBannerShown() => Report(TAG_ADS, "banner", "Impressions");

    public void OnBannerClicked() => Report(TAG_ADS, "banner", "Clicks");

    // ---- rewarded video ----

    public void OnRewardedVideoLoaded() => CoinsItem?.Unlock();

    public void OnRewardedVideoFailedToLoad() => Report(TAG_ADS, "video", "Failed");

    public void OnRewardedVideoShown()
    {
        CoinsItem?.Lock();
        Report(TAG_ADS, "video", "Impressions");
    }

    public void OnRewardedVideoFinished(int amount, string name)
    {
        AdStats.VideoFinished();
        if (ShopManager.Instance is { } shop)
        {
            shop.IncreaseFunds(ShopController.Currency, amount);
            shop.Messages.Show(string.Format(CultureInfo.InvariantCulture, RewardMessage, amount, name));
        }
        Report("Shop", "buks", amount);
    }

    public void OnRewardedVideoRewardDelayed() => ShopManager.Instance?.Messages.Show(RewardDelayedMessage);

    public void OnRewardedVideoClosed()
    {
    }
}
