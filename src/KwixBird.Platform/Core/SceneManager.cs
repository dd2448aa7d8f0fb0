namespace KwixBird.Platform;

/// <summary>Scene loading by name, as game code reaches it.</summary>
public static class SceneManager
{
    /// <summary>Name of the active scene; null when no scene was loaded.</summary>
    public static string? ActiveSceneName => Runtime.Current.ActiveSceneName;

    /// <summary>Replaces the loaded scene at the end of this frame.</summary>
    public static void LoadScene(string name) => Runtime.Current.LoadScene(name);
}
