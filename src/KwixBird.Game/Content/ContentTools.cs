/*
 * Writes generated content to disk for people and packaging to look at or use. The gallery and the
 * sounds come from GameContent.Shared, while the icons are rendered by AppIcon and need no game
 * content. Output goes through Write, and target folders through CreateDirectory; both turn
 * file-system failures into an IOException that names the path.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>Review tools for the generated content: a contact sheet of every picture and every sound as a WAV file.</summary>
public static class ContentTools
{
    private const int Zoom = 3;
    private const int Gap = 12;
    private const int SheetWidth = 1800;
    /// <summary>
    /// Comes to 18 pixels, which must cover the label ContactSheet draws at scale 2, starting 3
    /// pixels below the picture.
    /// </summary>
    private const int LabelHeight = 7 * 2 + 4;

    /// <summary>Writes one PNG contact sheet of every picture with its name under it.</summary>
    public static void WriteGallery(string pngPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(pngPath);
        GameContent content = GameContent.Shared;
        Sprite[] sprites = [.. content.SpriteNames.Select(content.Sprite)];
        PixelCanvas sheet = ContactSheet(sprites);
        Write(pngPath, path => PngEncoder.Write(sheet.ToTexture("gallery"), path));
    }

    /// <summary>
    /// Writes the program's icon as icon-SIZE.png at every size desktops ask for, and as icon.ico (Windows) and
    /// icon.icns (macOS) holding them; returns how many PNG images were written.
    /// </summary>
    public static int ExportIcons(string directory)
    {
        CreateDirectory(directory, "icon");
        (int Size, byte[] Png)[] images = [.. AppIcon.Sizes.Select(size => (size, PngEncoder.Encode(AppIcon.Render(size))))];
        // The images are all encoded by now, and the two containers below reuse the same bytes.
        foreach ((int size, byte[] png) in images)
        {
            Write(Path.Combine(directory, $"icon-{size}.png"), path => File.WriteAllBytes(path, png));
        }
        Write(Path.Combine(directory, "icon.ico"), path => File.WriteAllBytes(path, IconContainers.Ico(images)));
        Write(Path.Combine(directory, "icon.icns"), path => File.WriteAllBytes(path, IconContainers.Icns(images)));
        return images.Length;
    }

    /// <summary>Writes every sound as a 16-bit WAV file named after it; returns how many were written.</summary>
    public static int ExportSounds(string directory)
    {
        // CreateDirectory checks this too, but only after GameContent.Shared has been fetched; a
        // blank path should fail before that.
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        GameContent content = GameContent.Shared;
        CreateDirectory(directory, "sound");
        int count = 0;
        foreach (string name in content.ClipNames)
        {
            AudioClip clip = content.Clip(name);
            Write(Path.Combine(directory, name + ".wav"), path => WavWriter.Write(clip, path));
            count++;
        }
        return count;
    }

    private static void Write(string path, Action<string> write)
    {
        try
        {
            write(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // An IOException is wrapped as well, so that the message carries the path; the cause
            // stays as the inner exception.
            throw new IOException($"Cannot write '{path}': {e.Message}", e);
        }
    }

    /// <summary>
    /// Works in two passes, because the sheet's height is known only once every picture has its
    /// place.
    /// </summary>
    private static PixelCanvas ContactSheet(IReadOnlyList<Sprite> sprites)
    {
        var placements = new List<(Sprite Sprite, int X, int Y)>();
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (Sprite sprite in sprites)
        {
            // A cell is as wide as the larger of picture and label. A 22x170 picture takes at
            // least 66 pixels across and 170 * 3 + 18 = 528 down.
            int width = Math.Max(sprite.Region.Width * Zoom, Glyphs.Large.Measure(sprite.Name) * 2);
            int height = sprite.Region.Height * Zoom + LabelHeight;
            // A cell 66 wide still fits at x = 1722, since 1722 + 66 + 12 = 1800. After a first
            // row 528 high, the next one starts at y = 12 + 528 + 12 = 552.
            if (x + width + Gap > SheetWidth)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            placements.Add((sprite, x, y));
            x += width + Gap;
            rowHeight = Math.Max(rowHeight, height);
        }
        // y is still the top of the last row, so that row's height is added here. Without sprites
        // the sheet is 24 pixels high.
        var sheet = new PixelCanvas(SheetWidth, y + rowHeight + Gap);
        // The checkerboard of 8-pixel squares makes transparent parts of a picture visible.
        sheet.Paint((px, py) => (px / 8 + py / 8) % 2 == 0 ? new Color32(0x80, 0x80, 0x88) : new Color32(0x74, 0x74, 0x7C));
        foreach ((Sprite sprite, int px, int py) in placements)
        {
            sheet.Draw(Region(sprite), px, py, Zoom);
            sheet.Text(Glyphs.Large, sprite.Name, px, py + sprite.Region.Height * Zoom + 3, Palette.White, 2);
        }
        return sheet;
    }

    private static PixelCanvas Region(Sprite sprite)
    {
        RectInt r = sprite.Region;
        var canvas = new PixelCanvas(r.Width, r.Height);
        // A sprite may cover just part of its texture, so coordinates are shifted by the region's
        // corner.
        canvas.Paint((x, y) => sprite.Texture.GetPixel(r.X + x, r.Y + y));
        return canvas;
    }

    private static void CreateDirectory(string directory, string kind)
    {
        // Outside the try, so a blank path surfaces as an ArgumentException and not as an
        // IOException.
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        try
        {
            // Does nothing when the directory already exists, so exporting again into the same
            // place works.
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new IOException($"Cannot create the {kind} directory '{directory}': {e.Message}", e);
        }
    }
}
