/*
 * Checks the arithmetic that places text and pictures inside a box: the left edge of a line, the
 * top of a text block, the number of lines, and the largest centred rectangle of a given aspect.
 * The tests call these functions with plain numbers, and y grows downwards.
 */
using KwixBird.Desktop.Rendering;
using KwixBird.Platform;
using Raylib_cs;

namespace KwixBird.Desktop.Tests;

public class LayoutMathTests
{
    /// <summary>
    /// The spare room is 200 - 120 = 80 in both directions' terms: across it is 80, and down it is
    /// 120 - 40 = 80 as well. Centring adds half of it, giving 140 and 90, and the far side adds
    /// all of it, giving 180 and 130.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100f, 50f)]
    [InlineData(TextAnchor.UpperCenter, 140f, 50f)]
    [InlineData(TextAnchor.UpperRight, 180f, 50f)]
    [InlineData(TextAnchor.MiddleLeft, 100f, 90f)]
    [InlineData(TextAnchor.MiddleCenter, 140f, 90f)]
    [InlineData(TextAnchor.MiddleRight, 180f, 90f)]
    [InlineData(TextAnchor.LowerLeft, 100f, 130f)]
    [InlineData(TextAnchor.LowerCenter, 140f, 130f)]
    [InlineData(TextAnchor.LowerRight, 180f, 130f)]
    public void Text_sits_in_its_box_by_its_alignment(TextAnchor alignment, float left, float top)
    {
        // A 200 x 120 box at (100, 50) holding a 120 x 40 block of text.
        Assert.Equal(left, TextLayout.LineLeft(100f, 200f, 120f, alignment));
        Assert.Equal(top, TextLayout.BlockTop(50f, 120f, 40f, alignment));
    }

    /// <summary>
    /// The count is the number of line breaks plus one, so empty text still has one line and a
    /// trailing break opens a fourth.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("ONE", 1)]
    [InlineData("ONE\nTWO", 2)]
    [InlineData("ONE\n\nTHREE\n", 4)]
    public void Counts_lines(string text, int lines) => Assert.Equal(lines, TextLayout.LineCount(text));

    /// <summary>
    /// Aspect is width over height. In the 200 x 100 box, 1 is limited by the height and leaves 50
    /// on each side, 4 is limited by the width and leaves 25 above and below, and 2 fills the box.
    /// </summary>
    [Theory]
    [InlineData(1f, 50f, 0f, 100f, 100f)]
    [InlineData(4f, 0f, 25f, 200f, 50f)]
    [InlineData(2f, 0f, 0f, 200f, 100f)]
    public void Aspect_keeping_pictures_fit_inside_their_box_centred(float aspect, float x, float y, float width, float height)
    {
        var box = new Rectangle(0f, 0f, 200f, 100f);

        Assert.Equal(new Rectangle(x, y, width, height), UiRenderer.FitInside(box, aspect));
    }
}
