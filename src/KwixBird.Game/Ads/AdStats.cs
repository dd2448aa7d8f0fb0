using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>What the ads came to in this program run, for the run summary.</summary>
internal static class AdStats
{
    static AdStats() => ProgramState.OnReset(static () =>
    {
        Interstitials = 0;
        VideosFinished = 0;
    });

    public static int Interstitials { get; private set; }

    public static int VideosFinished { get; private set; }

    public static void InterstitialShown() => Interstitials++;

    public static void VideoFinished() => VideosFinished++;
}
