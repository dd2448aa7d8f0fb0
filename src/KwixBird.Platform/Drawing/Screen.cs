namespace KwixBird.Platform;

public static class Screen
{
    public static int width => Runtime.Current.Screen.Width;
    public static int height => Runtime.Current.Screen.Height;

    /// <summary>Asks the host to switch its window between fullscreen and windowed.</summary>
    public static void ToggleFullscreen() => Runtime.Current.Window.ToggleFullscreen();
}
