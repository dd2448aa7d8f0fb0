namespace KwixBird.Services.Ads;

/// <summary>The network's ad of one kind: the one ready to show, whether one is loading, and when to try again after a failure.</summary>
internal sealed class AdSlot(AdType type)
{
    private float _retryAt;
    private float _retryDelay;

    public AdType Type { get; } = type;

    public HouseAd? Ready { get; set; }

    public bool Loading { get; set; }

    /// <summary>Nothing ready, nothing loading, and no failure to wait out.</summary>
    public bool IsDue(float now) => Ready is null && !Loading && now >= _retryAt;

    public void Succeeded(HouseAd ad)
    {
        Ready = ad;
        _retryDelay = 0f;
        _retryAt = 0f;
    }

    public void Failed(float now)
    {
        _retryDelay = _retryDelay == 0f ? AdNetwork.FirstRetrySeconds : MathF.Min(_retryDelay * 2f, AdNetwork.MaxRetrySeconds);
        _retryAt = now + _retryDelay;
    }

    public void Reset()
    {
        Ready = null;
        Loading = false;
        _retryAt = 0f;
        _retryDelay = 0f;
    }
}
