/*
 * Parses and prints sizes such as 1280x720; ToString writes the form that TryParse reads.
 */
using System.Globalization;

namespace KwixBird.Desktop.Cli;

/// <summary>A size in pixels, written WxH on the command line.</summary>
internal readonly record struct WindowSize(int Width, int Height)
{
    public const int MaxSide = 16384;

    public static bool TryParse(string text, out WindowSize size)
    {
        size = default;
        int x = text.IndexOfAny(['x', 'X']);
        // Both sides need text: "x720" and "1280x" fail here, while "1x2x3" fails later because
        // "2x3" is not a number.
        if (x <= 0 || x == text.Length - 1)
        {
            return false;
        }
        if (!TryParseSide(text.AsSpan(0, x), out int width) || !TryParseSide(text.AsSpan(x + 1), out int height))
        {
            return false;
        }
        size = new WindowSize(width, height);
        return true;
    }

    /// <summary>
    /// Digits only, from 1 to MaxSide; zero, signs and spaces fail.
    /// </summary>
    private static bool TryParseSide(ReadOnlySpan<char> text, out int side) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out side) && side is > 0 and <= MaxSide;

    public override string ToString() => $"{Width}x{Height}";
}
