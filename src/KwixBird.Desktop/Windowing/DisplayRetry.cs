namespace KwixBird.Desktop.Windowing;

/// <summary>
/// A busy X server (a virtual one on a loaded machine) now and then refuses a new connection that it accepts a
/// moment later, so connecting is tried a few times before the display is given up on.
/// </summary>
internal static class DisplayRetry
{
    public const int Attempts = 20;
    public static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);

    /// <summary>Calls <paramref name="connect"/> until it succeeds, at most <see cref="Attempts"/> times; returns whether it did.</summary>
    public static bool Connect(Func<bool> connect)
    {
        for (int attempt = 1; attempt <= Attempts; attempt++)
        {
            if (connect())
            {
                return true;
            }
            if (attempt < Attempts)
            {
                Thread.Sleep(Pause);
            }
        }
        return false;
    }
}
