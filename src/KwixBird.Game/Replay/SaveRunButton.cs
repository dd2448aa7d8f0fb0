using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The "Save run" control: shown only while there is a run to save.</summary>
public sealed class SaveRunButton : Component
{
    protected override void OnEnable()
    {
        if (SavedRuns.Shown is null)
        {
            GameObject.SetActive(false);
        }
    }
}
