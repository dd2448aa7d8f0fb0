using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The "Watch best run" control: shown while there is a best run this version can play, and plays it.</summary>
public sealed class WatchBestRun : Component
{
    protected override void OnEnable()
    {
        if (BestRun.Current(Runtime.Current) is null)
        {
            GameObject.SetActive(false);
        }
    }

    public void Watch()
    {
        if (BestRun.Current(Runtime.Current) is { } best)
        {
            Replays.Watch(best);
        }
    }
}
