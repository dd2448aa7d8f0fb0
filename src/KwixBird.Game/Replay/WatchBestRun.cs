using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The "Watch best run" control: shown only while there is a best run this version can play.</summary>
public sealed class WatchBestRun : Component
{
    protected override void OnEnable()
    {
        if (BestRun.Current(Runtime.Current) is null)
        {
            GameObject.SetActive(false);
        }
    }
}
