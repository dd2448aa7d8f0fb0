using System.Collections.Concurrent;
using KwixBird.Platform;
using KwixBird.Protocol;

namespace KwixBird.Services.Ads;

/// <summary>
/// The ad network's SDK. After <see cref="Initialize"/> it keeps one ad of each kind loading in the background
/// (again after each ad shown, and again a while after a failure), shows each ad once through the game's
/// <see cref="Display"/>, and reports to the listeners on the main thread, whichever thread the answer came on.
/// The ads come from the game's server (<see cref="ServerAddress"/>); the app key is sent to it and nowhere else.
/// </summary>
public static class AdNetwork
{
    /// <summary>A banner on screen gives way to the next one loaded after this many seconds.</summary>
    public const float BannerRefreshSeconds = 30f;

    /// <summary>The wait after a failed load, doubled after each further failure up to <see cref="MaxRetrySeconds"/>.</summary>
    public const float FirstRetrySeconds = 15f;

    public const float MaxRetrySeconds = 300f;

    /// <summary>The protected setting that keeps the finished videos whose reward the server has not answered yet.</summary>
    public const string RewardClaimsKey = "AdRewardClaims";

    private static readonly ConcurrentQueue<Action> s_mainThread = new();
    private static readonly AdSlot[] s_slots = [new(AdType.Interstitial), new(AdType.Banner), new(AdType.RewardedVideo)];
    private static readonly RewardClaims s_claims = new();
    private static string? s_appKey;
    private static AdType s_types;
    private static IInterstitialAdListener? s_interstitialListener;
    private static IBannerAdListener? s_bannerListener;
    private static IRewardedVideoAdListener? s_videoListener;
    private static GameObject? s_pump;
    private static bool s_bannerWanted;
    private static bool s_bannerOnScreen;
    private static float s_bannerShownAt;

    static AdNetwork() => ProgramState.OnReset(static () =>
    {
        AdRequests.WaitForAll();
        s_mainThread.Clear();
        s_claims.Reset();
        foreach (AdSlot slot in s_slots)
        {
            slot.Reset();
        }
        s_appKey = null;
        s_types = 0;
        s_interstitialListener = null;
        s_bannerListener = null;
        s_videoListener = null;
        s_pump = null;
        s_bannerWanted = false;
        s_bannerOnScreen = false;
        ServerAddress = null;
        Display = null;
    });

    /// <summary>The game server's base URL, "offline" when there is none, or null while it is not known yet; called on the main thread.</summary>
    public static Func<string?>? ServerAddress { get; set; }

    /// <summary>Where the ads are drawn; set by the game. Without it nothing is shown.</summary>
    public static IAdDisplay? Display { get; set; }

    /// <summary>This network never asks for the player's location; the call is taken so the game can say it wants none.</summary>
    public static void DisableLocationPermissionCheck()
    {
    }

    /// <summary>Starts loading the given kinds with this app key. Called again (a new scene), it keeps what is loaded.</summary>
    public static void Initialize(string appKey, AdType types)
    {
        ArgumentNullException.ThrowIfNull(appKey);
        if (s_appKey != appKey)
        {
            foreach (AdSlot slot in s_slots)
            {
                slot.Reset();
            }
        }
        s_appKey = appKey;
        s_types |= types;
        if (!GameObject.Exists(s_pump))
        {
            s_pump = new GameObject(nameof(AdNetwork));
            GameObject.DontDestroyOnLoad(s_pump);
            s_pump.AddComponent<AdPump>();
        }
    }

    public static void SetInterstitialListener(IInterstitialAdListener? listener) => s_interstitialListener = listener;

    public static void SetBannerListener(IBannerAdListener? listener) => s_bannerListener = listener;

    public static void SetRewardedVideoListener(IRewardedVideoAdListener? listener) => s_videoListener = listener;

    public static bool IsLoaded(AdType type) => Slot(type).Ready is not null;

    /// <summary>Shows a loaded interstitial or rewarded video once; a banner shows at the bottom of the screen, now or once one has loaded, and stays.</summary>
    public static void Show(AdType type)
    {
        if (type == AdType.Banner)
        {
            s_bannerWanted = true;
            if (!s_bannerOnScreen)
            {
                ShowNextBanner();
            }
            return;
        }
        AdSlot slot = Slot(type);
        if (slot.Ready is not { } ad || Display is not { } display)
        {
            return;
        }
        slot.Ready = null;
        AdRequests.Step(ServerBase(), Routes.AdImpressionOf(ad.Id));
        if (type == AdType.Interstitial)
        {
            display.ShowInterstitial(ad, Showing(ad, () => s_interstitialListener?.OnInterstitialClicked(), () => s_interstitialListener?.OnInterstitialClosed()));
            s_interstitialListener?.OnInterstitialShown();
        }
        else
        {
            display.ShowRewardedVideo(ad, Showing(ad, null, () => s_videoListener?.OnRewardedVideoClosed()));
            s_videoListener?.OnRewardedVideoShown();
        }
    }

    /// <summary>Blocks until every request in flight has its answer waiting for the main thread (for hosts that step frames fast).</summary>
    public static void WaitForRequests() => AdRequests.WaitForAll();

    /// <summary>Opens an ad's store page through the game-services plug-in, only when it is a page of the network's own server.</summary>
    internal static void OpenStorePage(string url)
    {
        if (ServerBase() is { } server && Uri.TryCreate(url, UriKind.Absolute, out Uri? page) && server.IsBaseOf(page))
        {
            GameServices.GameServices.OpenPage(page.AbsoluteUri);
        }
        else
        {
            Runtime.Current.Log.Warning($"Ad network: the store page {url} is not on the network's server; not opened.");
        }
    }

    internal static void Post(Action work) => s_mainThread.Enqueue(work);

    /// <summary>Once a frame on the main thread: answers that came in, loads that are due, the banner's turn.</summary>
    internal static void Tick()
    {
        while (s_mainThread.TryDequeue(out Action? work))
        {
            work();
        }
        if (s_appKey is null)
        {
            return;
        }
        float now = Time.realtimeSinceStartup;
        foreach (AdSlot slot in s_slots)
        {
            if ((s_types & slot.Type) != 0 && slot.IsDue(now))
            {
                Load(slot, s_appKey);
            }
        }
        if (s_bannerOnScreen && now - s_bannerShownAt >= BannerRefreshSeconds && IsLoaded(AdType.Banner))
        {
            ShowNextBanner();
        }
        ClaimDueReward(now);
    }

    /// <summary>Rewards of finished videos that still wait for the server's answer, this launch's and earlier ones'.</summary>
    public static int RewardsWaiting => s_claims.Count;

    private static void ClaimDueReward(float now)
    {
        if (s_claims.Due(now) is { } adId)
        {
            Claim(adId);
        }
    }

    /// <summary>Apart from <see cref="ClaimDueReward"/>, which runs every frame: the answer's closure is made only when a claim is sent.</summary>
    private static void Claim(string adId)
    {
        AdRequests.Reward(ServerBase(), adId, answer =>
        {
            if (s_claims.Answered(adId, answer, Time.realtimeSinceStartup))
            {
                s_videoListener?.OnRewardedVideoRewardDelayed();
            }
            if (answer is { Granted: true } grant)
            {
                s_videoListener?.OnRewardedVideoFinished(grant.Amount, grant.Name);
            }
        });
    }

    /// <summary>Asks for an ad once the server's address is known; until then the slot stays due and nothing is allocated.</summary>
    private static void Load(AdSlot slot, string appKey)
    {
        if (ServerAddress?.Invoke() is { } server)
        {
            Request(slot, appKey, server);
        }
    }

    private static void Request(AdSlot slot, string appKey, string server)
    {
        slot.Loading = true;
        AdRequests.Fill(AdRequests.BaseOf(server), appKey, slot.Type, ad => Loaded(slot, ad));
    }

    private static void Loaded(AdSlot slot, HouseAd? ad)
    {
        slot.Loading = false;
        if (ad is null)
        {
            slot.Failed(Time.realtimeSinceStartup);
            Listen(slot.Type, i => i.OnInterstitialFailedToLoad(), b => b.OnBannerFailedToLoad(), v => v.OnRewardedVideoFailedToLoad());
            return;
        }
        slot.Succeeded(ad);
        Listen(slot.Type, i => i.OnInterstitialLoaded(), b => b.OnBannerLoaded(), v => v.OnRewardedVideoLoaded());
        if (slot.Type == AdType.Banner && s_bannerWanted && !s_bannerOnScreen)
        {
            ShowNextBanner();
        }
    }

    private static void ShowNextBanner()
    {
        AdSlot slot = Slot(AdType.Banner);
        if (slot.Ready is not { } ad || Display is not { } display)
        {
            return;
        }
        slot.Ready = null;
        s_bannerOnScreen = true;
        s_bannerShownAt = Time.realtimeSinceStartup;
        AdRequests.Step(ServerBase(), Routes.AdImpressionOf(ad.Id));
        display.ShowBanner(ad, Showing(ad, () => s_bannerListener?.OnBannerClicked(), null));
        s_bannerListener?.OnBannerShown();
    }

    private static AdShowing Showing(HouseAd ad, Action? clicked, Action? closed)
    {
        Uri? server = ServerBase();
        return new AdShowing(ad,
            clicked: () =>
            {
                AdRequests.Step(server, Routes.AdClickOf(ad.Id));
                clicked?.Invoke();
            },
            finished: () =>
            {
                s_claims.Add(ad.Id);
                ClaimDueReward(Time.realtimeSinceStartup);
            },
            closed: () => closed?.Invoke());
    }

    private static Uri? ServerBase() => ServerAddress?.Invoke() is { } server ? AdRequests.BaseOf(server) : null;

    private static void Listen(AdType type, Action<IInterstitialAdListener> interstitial, Action<IBannerAdListener> banner, Action<IRewardedVideoAdListener> video)
    {
        switch (type)
        {
            case AdType.Interstitial when s_interstitialListener is { } i:
                interstitial(i);
                break;
            case AdType.Banner when s_bannerListener is { } b:
                banner(b);
                break;
            case AdType.RewardedVideo when s_videoListener is { } v:
                video(v);
                break;
        }
    }

    private static AdSlot Slot(AdType type) => type switch
    {
        AdType.Interstitial => s_slots[0],
        AdType.Banner => s_slots[1],
        AdType.RewardedVideo => s_slots[2],
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Show and ask about one kind of ad at a time."),
    };

    /// <summary>Runs the network's main-thread work each frame; it lives on an object that survives scene loads.</summary>
    private sealed class AdPump : Component
    {
        protected internal override void Update() => Tick();
    }
}
