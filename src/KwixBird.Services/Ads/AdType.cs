namespace KwixBird.Services.Ads;

/// <summary>The kinds of ad the network serves; combine them to initialise several at once.</summary>
[Flags]
public enum AdType
{
    Interstitial = 1,
    Banner = 2,
    RewardedVideo = 4,
}

/// <summary>One house ad as the network served it: the promoted game, its store page, and for a video how long it plays.</summary>
public sealed record HouseAd(string Id, AdType Type, string PackageId, string Name, string Pitch, string IconUrl, string StoreUrl, float DurationSeconds);
