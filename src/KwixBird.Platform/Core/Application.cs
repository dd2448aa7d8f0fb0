namespace KwixBird.Platform;

public static class Application
{
    public static int targetFrameRate
    {
        get => Runtime.Current.Clock.TargetFrameRate;
        set => Runtime.Current.Clock.TargetFrameRate = value;
    }

    public static bool isQuitting => Runtime.Current.IsQuitting;

    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit() => Runtime.Current.Window.Quit();
}
