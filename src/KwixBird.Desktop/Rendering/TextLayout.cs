/*
 * Splits an alignment value into a column (remainder by 3) and a row (quotient by 3), then places
 * lines and the whole block accordingly. Value 5 gives column 2 and row 1: right-aligned,
 * vertically centred. The arithmetic relies on TextAnchor numbering its values row by row from
 * zero.
 */
using KwixBird.Platform;

namespace KwixBird.Desktop.Rendering;

/// <summary>Where lines of text start inside their box, in pixels with y growing downward.</summary>
internal static class TextLayout
{
    public static float LineLeft(float boxLeft, float boxWidth, float lineWidth, TextAnchor alignment) => Column(alignment) switch
    {
        0 => boxLeft,
        1 => boxLeft + (boxWidth - lineWidth) / 2f,
        _ => boxLeft + boxWidth - lineWidth,
    };

    public static float BlockTop(float boxTop, float boxHeight, float blockHeight, TextAnchor alignment) => Row(alignment) switch
    {
        0 => boxTop,
        1 => boxTop + (boxHeight - blockHeight) / 2f,
        _ => boxTop + boxHeight - blockHeight,
    };

    /// <summary>
    /// Empty text counts as one line.
    /// </summary>
    public static int LineCount(ReadOnlySpan<char> text) => text.Count('\n') + 1;

    private static int Column(TextAnchor alignment) => (int)alignment % 3;

    private static int Row(TextAnchor alignment) => (int)alignment / 3;
}
