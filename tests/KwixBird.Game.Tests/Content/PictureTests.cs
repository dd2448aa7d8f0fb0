/*
 * Checks the generated sprites and the font in GameContent.Shared pixel by pixel, along with the
 * sizes and pivots the scenes rely on. Pixel translates sprite coordinates into texture
 * coordinates, and Pixels uses it to walk a whole sprite row by row. Row 0 is the top of a
 * picture, while a pivot of 0 in Y is its bottom, which matters when reading the pipe tests.
 */
using System.Numerics;
using KwixBird.Game.Content;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Content;

public sealed class PictureTests
{
    private static readonly GameContent Content = GameContent.Shared;

    public static TheoryData<string> SpriteNames => ContentNames.Data(ContentNames.Sprites);

    /// <summary>
    /// Adds the region's corner, so x and y count from the sprite's own top left even when the
    /// sprite is cut from a larger texture.
    /// </summary>
    private static Color32 Pixel(Sprite sprite, int x, int y) => sprite.Texture.GetPixel(sprite.Region.X + x, sprite.Region.Y + y);

    private static IEnumerable<Color32> Pixels(Sprite sprite)
    {
        for (int y = 0; y < sprite.Region.Height; y++)
        {
            for (int x = 0; x < sprite.Region.Width; x++) yield return Pixel(sprite, x, y);
        }
    }

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void Every_picture_has_visible_pixels_in_the_palette(string name)
    {
        Sprite sprite = Content.Sprite(name);
        Color32[] visible = [.. Pixels(sprite).Where(c => c.a > 0)];
        Assert.NotEmpty(visible);
        // Alpha is left out of the comparison, so a translucent pixel passes if its red, green and
        // blue are a palette colour.
        var palette = Palette.All.Select(c => (c.r, c.g, c.b)).ToHashSet();
        Assert.All(visible, c => Assert.Contains((c.r, c.g, c.b), palette));
    }

    /// <summary>
    /// Width and height are in pixels: at 100 pixels per unit a pipe of 22 by 170 is 0.22 by 1.7
    /// units, and the rays at 128 per unit are one unit wide. The pivot of a pipe half lies on its
    /// cap end, at the bottom for pipe_up and at the top for pipe_down, so placing the half places
    /// the edge of the gap.
    /// </summary>
    public static TheoryData<string, int, int, float, float, float> WorldSizes => new()
    {
        { "bird_0", 17, 12, 100f, 0.5f, 0.5f },
        { "bird_dead", 17, 12, 100f, 0.5f, 0.5f },
        { "pipe_up", 22, 170, 100f, 0.5f, 0f },
        { "pipe_down", 22, 170, 100f, 0.5f, 1f },
        { "pipe_mtn_up", 22, 170, 100f, 0.5f, 0f },
        { "pipe_illuminati_down", 22, 170, 100f, 0.5f, 1f },
        { "ground", 48, 45, 100f, 0.5f, 1f },
        { "rays", 128, 128, 128f, 0.5f, 0.5f },
        { "pickup_sanic", 16, 16, 100f, 0.5f, 0.5f },
        { "hitmarker", 15, 15, 100f, 0.5f, 0.5f },
        { "sniper", 32, 32, 100f, 0.5f, 0.5f },
        { "runner_2", 32, 28, 100f, 0.5f, 0.5f },
        { "sky_copyright", 90, 160, 100f, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(WorldSizes))]
    public void World_pictures_have_the_size_and_pivot_the_scenes_are_laid_out_for(string name, int width, int height, float pixelsPerUnit, float pivotX, float pivotY)
    {
        Sprite sprite = Content.Sprite(name);
        Assert.Equal((width, height), (sprite.Region.Width, sprite.Region.Height));
        Assert.Equal(pixelsPerUnit, sprite.PixelsPerUnit);
        Assert.Equal(new Vector2(pivotX, pivotY), sprite.Pivot);
    }

    [Fact]
    public void Hats_are_drawn_at_the_birds_scale_and_sit_on_their_bottom_centre()
    {
        string[] hats = [.. ContentNames.Sprites.Where(n => n.StartsWith("hat_", StringComparison.Ordinal))];
        // The list includes reserved hats as well, and the count has to be changed when a hat is
        // added or removed.
        Assert.Equal(13, hats.Length);
        Assert.All(hats, name =>
        {
            Sprite hat = Content.Sprite(name);
            Assert.InRange(hat.Region.Width, 12, 16);
            Assert.Equal(new Vector2(0.5f, 0f), hat.Pivot);
        });
    }

    /// <summary>
    /// The flag says whether the cap is in row 0. It is false for the "up" halves, which have their
    /// cap in the last row.
    /// </summary>
    public static TheoryData<string, bool> PipeHalves => new()
    {
        { "pipe_up", false }, { "pipe_down", true },
        { "pipe_zunk_up", false }, { "pipe_zunk_down", true },
        { "pipe_illuminati_up", false }, { "pipe_illuminati_down", true },
        { "pipe_mtn_up", false }, { "pipe_mtn_down", true },
    };

    [Theory]
    [MemberData(nameof(PipeHalves))]
    public void A_pipe_halfs_wide_cap_faces_the_gap(string name, bool capOnTop)
    {
        Sprite pipe = Content.Sprite(name);
        int OpaqueIn(int y) => Enumerable.Range(0, pipe.Region.Width).Count(x => Pixel(pipe, x, y).a > 0);
        int top = OpaqueIn(0), bottom = OpaqueIn(pipe.Region.Height - 1), middle = OpaqueIn(pipe.Region.Height / 2);
        // The cap row must be opaque over the full width, 22 of 22 pixels for pipe_up.
        Assert.Equal(pipe.Region.Width, capOnTop ? top : bottom);
        Assert.True(middle < pipe.Region.Width, "the body is narrower than the cap");
        // The end away from the gap must be as narrow as the body, so a half with a cap at both
        // ends fails.
        Assert.Equal(middle, capOnTop ? bottom : top);
    }

    [Fact]
    public void The_ground_tile_repeats_without_a_seam()
    {
        Sprite ground = Content.Sprite("ground");
        int last = ground.Region.Width - 1;
        for (int y = 0; y < ground.Region.Height; y++)
        {
            // Compares the first and last columns, which touch when two tiles lie side by side.
            Assert.Equal(Pixel(ground, 0, y), Pixel(ground, last, y));
        }
    }

    [Fact]
    public void The_bird_flaps_through_three_different_wing_poses()
    {
        Color32[][] frames = [.. new[] { "bird_0", "bird_1", "bird_2" }.Select(n => Pixels(Content.Sprite(n)).ToArray())];
        Assert.NotEqual(frames[0], frames[1]);
        Assert.NotEqual(frames[1], frames[2]);
        // Needed besides the two checks above, since frames 0 and 2 could match while both differ
        // from frame 1.
        Assert.NotEqual(frames[0], frames[2]);
    }

    [Fact]
    public void The_font_has_its_own_glyph_for_every_printable_character()
    {
        BitmapFont font = Assert.IsType<BitmapFont>(Content.Font);
        // The reference for the loop below: a character that merely borrows the '?' glyph would
        // return this same rectangle.
        Assert.True(font.TryGetGlyph('?', out RectInt unknown));
        // From space to '~' are the 95 printable ASCII characters.
        for (char c = ' '; c <= '~'; c++)
        {
            Assert.True(font.TryGetGlyph(c, out RectInt glyph), $"no glyph for '{c}'");
            // Compares the places in the atlas, not the pixels, so two characters may look alike
            // as long as each has its own cell.
            if (c != '?') Assert.NotEqual(unknown, glyph);
            int lit = 0;
            for (int y = glyph.Y; y < glyph.Y + glyph.Height; y++)
            {
                for (int x = glyph.X; x < glyph.X + glyph.Width; x++)
                {
                    Color32 p = font.Atlas.GetPixel(x, y);
                    if (p.a > 0)
                    {
                        Assert.Equal(Palette.White, p);
                        lit++;
                    }
                }
            }
            // The space must be blank and each other glyph must show at least one pixel.
            Assert.True(c == ' ' ? lit == 0 : lit > 0, $"glyph '{c}' has {lit} lit pixels");
        }
    }
}
