namespace KwixBird.Platform;

/// <summary>The engine's log, as game code writes to it.</summary>
public static class Debug
{
    public static void Log(string text) => Runtime.Current.Log.Info(text);

    public static void LogWarning(string text) => Runtime.Current.Log.Warning(text);

    public static void LogError(string text) => Runtime.Current.Log.Error(text);
}
