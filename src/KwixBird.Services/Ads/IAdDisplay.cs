namespace KwixBird.Services.Ads;

/// <summary>
/// Draws the network's ads in the game's window. The network hands each ad over once with its
/// <see cref="AdShowing"/>, through which the view reports what the player does with it.
/// </summary>
public interface IAdDisplay
{
    void ShowInterstitial(HouseAd ad, AdShowing showing);

    /// <summary>Shows the banner strip at the bottom of the screen, in place of the banner shown so far.</summary>
    void ShowBanner(HouseAd ad, AdShowing showing);

    void ShowRewardedVideo(HouseAd ad, AdShowing showing);
}

/// <summary>One ad on screen: the view tells the network of a click, of a video watched to its end, and of the close.</summary>
public sealed class AdShowing
{
    private readonly Action _clicked;
    private readonly Action _finished;
    private readonly Action _closed;
    private bool _didClick;
    private bool _didFinish;
    private bool _didClose;

    internal AdShowing(HouseAd ad, Action clicked, Action finished, Action closed)
    {
        Ad = ad;
        _clicked = clicked;
        _finished = finished;
        _closed = closed;
    }

    public HouseAd Ad { get; }

    /// <summary>The player pressed the ad; counted once, the store page opens every time.</summary>
    public void Click()
    {
        bool first = !_didClick;
        _didClick = true;
        if (first)
        {
            _clicked();
        }
        AdNetwork.OpenStorePage(Ad.StoreUrl);
    }

    /// <summary>A rewarded video played to its end; only then can the network grant its reward.</summary>
    public void Finish()
    {
        if (_didFinish || _didClose || Ad.Type != AdType.RewardedVideo)
        {
            return;
        }
        _didFinish = true;
        _finished();
    }

    public void Close()
    {
        if (_didClose)
        {
            return;
        }
        _didClose = true;
        _closed();
    }
}
