/*
 * Builds four sprite recipes for a bird from character-art rows. The three living frames share one
 * body and differ in the wing stamped over it and the row it starts at, while the dead frame
 * reuses the middle wing and turns the result upside down.
 */
namespace KwixBird.Game.Content;

/// <summary>The hero: a round hot-pink bird facing right, 17x12 art pixels.</summary>
internal static class BirdArt
{
    private const int Width = 17;
    private const int Height = 12;

    private static readonly string[] s_body =
    [
        ".....kkkkkkkk....",
        "...kkpppkWWWWk...",
        "..kpbbppkWkkWk...",
        ".kpbppppkWkkWk...",
        ".kppppppkWWWWk...",
        "kppppppppkkkkkkk.",
        "kppppppppppkyLLok",
        "kppppppppppkoooek",
        "kmpppppppppkkkkk.",
        "kmmccccccpkeeeek.",
        ".kmmccccmmmkkkk..",
        "..kkkkkkkkk......",
    ];

    private static readonly string[] s_wingUp = ["kk....", "klk...", "kllkk.", "kvlllk", ".kvvk.", "..kk.."];
    private static readonly string[] s_wingMid = [".kkkk..", "kllllk.", "kvllllk", ".kvvkk."];
    private static readonly string[] s_wingDown = [".kkkk.", "kllllk", "kvlllk", "kvvlk.", ".kkk.."];

    public static IEnumerable<SpriteRecipe> Recipes() =>
    [
        new("bird_0", Width, Height, c => Paint(c, s_wingUp, 3)),
        new("bird_1", Width, Height, c => Paint(c, s_wingMid, 5)),
        new("bird_2", Width, Height, c => Paint(c, s_wingDown, 6)),
        new("bird_dead", Width, Height, PaintDead),
    ];

    /// <summary>
    /// The wing goes on after the body so that it covers it. Top row plus wing rows must stay
    /// within 12: the lowest wing starts at 6 and has 5 rows, ending at row 10.
    /// </summary>
    private static void Paint(PixelCanvas c, string[] wing, int wingTop)
    {
        c.Stamp(0, 0, s_body);
        c.Stamp(0, wingTop, wing);
    }

    private static void PaintDead(PixelCanvas canvas)
    {
        var upright = new PixelCanvas(Width, Height);
        Paint(upright, s_wingMid, 5);
        // Covers the eye at columns 9 to 12, rows 1 to 4, with a small cross. This happens before
        // the flip, so the coordinates are those of the upright bird.
        upright.Stamp(9, 1, "WWWW", "WkWk", "WWkW", "WkWk");
        canvas.Draw(upright, 0, 0, flipY: true);
    }
}
