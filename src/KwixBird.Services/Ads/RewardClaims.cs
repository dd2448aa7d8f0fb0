using KwixBird.Platform;

namespace KwixBird.Services.Ads;

/// <summary>What the server said to a reward claim: granted (with the amount and its name), refused, or nothing.</summary>
internal readonly record struct RewardGrant(bool Granted, int Amount, string Name)
{
    public static RewardGrant Refused => new(false, 0, "");
}

/// <summary>
/// Finished videos whose reward the server has not answered yet. They are claimed one at a time until the server
/// grants or refuses each, again after a wait (doubling, like a failed load) while no answer comes, and kept in the
/// protected store, so a claim outlives the launch. Only the server's grant pays.
/// </summary>
internal sealed class RewardClaims
{
    private readonly List<string> _ids = [];
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);
    private bool _loaded;
    private bool _claiming;
    private float _retryAt;
    private float _retryDelay;

    /// <summary>Claims waiting for an answer.</summary>
    public int Count => _ids.Count;

    public void Add(string adId)
    {
        Load();
        _ids.Add(adId);
        Save();
        _retryAt = 0f;
    }

    /// <summary>The claim to send now, or null: none waiting, one in flight, or a wait after no answer.</summary>
    public string? Due(float now)
    {
        Load();
        if (_claiming || _ids.Count == 0 || now < _retryAt)
        {
            return null;
        }
        _claiming = true;
        return _ids[0];
    }

    /// <summary>Takes the server's answer (null: none came); true when the player should hear that this claim waits.</summary>
    public bool Answered(string adId, RewardGrant? answer, float now)
    {
        _claiming = false;
        if (answer is null)
        {
            _retryDelay = _retryDelay == 0f ? AdNetwork.FirstRetrySeconds : MathF.Min(_retryDelay * 2f, AdNetwork.MaxRetrySeconds);
            _retryAt = now + _retryDelay;
            return _told.Add(adId);
        }
        _retryDelay = 0f;
        _retryAt = 0f;
        _ids.Remove(adId);
        _told.Remove(adId);
        Save();
        return false;
    }

    public void Reset()
    {
        _ids.Clear();
        _told.Clear();
        _loaded = false;
        _claiming = false;
        _retryAt = 0f;
        _retryDelay = 0f;
    }

    private void Load()
    {
        if (_loaded)
        {
            return;
        }
        _loaded = true;
        string stored = Runtime.Current.SecurePrefs.GetString(AdNetwork.RewardClaimsKey) ?? "";
        _ids.InsertRange(0, stored.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    private void Save()
    {
        if (!Runtime.Current.SecurePrefs.SetString(AdNetwork.RewardClaimsKey, string.Join('\n', _ids)))
        {
            Runtime.Current.Log.Warning("Ad network: the rewards waiting for the server could not be stored; they are claimed in this launch only.");
        }
    }
}
