using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Lets a button load a scene by name.</summary>
public sealed class UIButtonScene : Component
{
    public void LoadScene(string sceneName)
    {
        if (!string.IsNullOrEmpty(sceneName))
        {
            SceneManager.LoadScene(sceneName);
        }
    }
}
