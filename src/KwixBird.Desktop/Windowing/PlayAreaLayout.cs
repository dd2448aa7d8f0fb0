using System.Numerics;
using KwixBird.Desktop.Cli;

namespace KwixBird.Desktop.Windowing;

/// <summary>
/// Where the 9:16 play area sits in a window: the largest such rectangle that leaves room under it for a strip of
/// <see cref="Strip"/> pixels (a share of its height the game asks for, where the ad banner goes), both centred
/// together, with black bars around them. Window pixels have (0, 0) at the top left; the engine's screen has it at
/// the bottom left of the play area, so the strip lies at negative y.
/// </summary>
internal readonly record struct PlayAreaLayout(int X, int Y, int Width, int Height, int Strip = 0)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>The play area and the strip under it, from the top of the play area.</summary>
    public int TotalHeight => Height + Strip;

    public static PlayAreaLayout Fit(WindowSize window, float stripShare = 0f)
    {
        int w = window.Width;
        int h = window.Height;
        double tall = AspectHeight * (1.0 + stripShare);
        int width;
        int height;
        if (w * tall >= h * (double)AspectWidth)
        {
            height = Math.Max(1, (int)Math.Floor(h / (1.0 + stripShare) + 1e-9));
            width = Math.Max(1, (int)Math.Round(height * (double)AspectWidth / AspectHeight, MidpointRounding.AwayFromZero));
        }
        else
        {
            width = w;
            height = Math.Max(1, (int)Math.Round(w * (double)AspectHeight / AspectWidth, MidpointRounding.AwayFromZero));
        }
        int strip = Math.Max(0, Math.Min(h - height, (int)Math.Round(height * stripShare, MidpointRounding.AwayFromZero)));
        return new PlayAreaLayout((w - width) / 2, (h - height - strip) / 2, width, height, strip);
    }

    /// <summary>A window point as the engine sees it; points on the bars lie outside the play area.</summary>
    public Vector2 ToEngine(Vector2 windowPoint) => new(windowPoint.X - X, Y + Height - windowPoint.Y);
}
