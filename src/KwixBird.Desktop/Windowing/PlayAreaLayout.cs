using System.Numerics;
using KwixBird.Desktop.Cli;

namespace KwixBird.Desktop.Windowing;

/// <summary>
/// Where the 9:16 play area sits in a window: the largest such rectangle, centred, with black bars around it.
/// Window pixels have (0, 0) at the top left; the engine's screen has it at the bottom left of the play area.
/// </summary>
internal readonly record struct PlayAreaLayout(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public static PlayAreaLayout Fit(WindowSize window)
    {
        int w = window.Width;
        int h = window.Height;
        int width;
        int height;
        if ((long)w * AspectHeight >= (long)h * AspectWidth)
        {
            height = h;
            width = Math.Max(1, (int)Math.Round(h * (double)AspectWidth / AspectHeight, MidpointRounding.AwayFromZero));
        }
        else
        {
            width = w;
            height = Math.Max(1, (int)Math.Round(w * (double)AspectHeight / AspectWidth, MidpointRounding.AwayFromZero));
        }
        return new PlayAreaLayout((w - width) / 2, (h - height) / 2, width, height);
    }

    /// <summary>A window point as the engine sees it; points on the bars lie outside the play area.</summary>
    public Vector2 ToEngine(Vector2 windowPoint) => new(windowPoint.X - X, Y + Height - windowPoint.Y);
}
