namespace KwixBird.Services.Ads;

// The network's events, one listener per kind of ad. Every event arrives on the game's main thread.

public interface IInterstitialAdListener
{
    void OnInterstitialLoaded();

    /// <summary>No fill, or the network could not be reached.</summary>
    void OnInterstitialFailedToLoad();

    void OnInterstitialShown();

    void OnInterstitialClicked();

    void OnInterstitialClosed();
}

public interface IBannerAdListener
{
    void OnBannerLoaded();

    /// <summary>No fill, or the network could not be reached.</summary>
    void OnBannerFailedToLoad();

    void OnBannerShown();

    void OnBannerClicked();
}

public interface IRewardedVideoAdListener
{
    void OnRewardedVideoLoaded();

    /// <summary>No fill, or the network could not be reached.</summary>
    void OnRewardedVideoFailedToLoad();

    void OnRewardedVideoShown();

    /// <summary>The video was watched to the end and the network granted <paramref name="amount"/> of <paramref name="name"/>.</summary>
    void OnRewardedVideoFinished(int amount, string name);

    /// <summary>
    /// A finished video's reward could not be claimed: the server did not answer. The network claims it again until
    /// the server answers, in this launch or a later one; heard once per video.
    /// </summary>
    void OnRewardedVideoRewardDelayed();

    void OnRewardedVideoClosed();
}
