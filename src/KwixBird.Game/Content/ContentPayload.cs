/*
 * Flattens GameContent into an untagged run of fields and rebuilds it. Nothing in the bytes names
 * a field, so Read must take exactly what Write put down, in the same order and widths; the
 * WriteTexture/ReadTexture and WriteRect/ReadRect pairs share that duty. ContentCache puts a
 * header in front and compares the checksum only after Read returns, so Read works on unverified
 * numbers. Counts and picture sizes are therefore held against the bytes remaining before memory
 * is allocated for them.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>
/// The game's content as bytes: every picture with its texture, every sound with its samples and the font, in the
/// order they were made. Pixels and samples are copied as they lie in memory, so that reading them back is a copy.
/// </summary>
internal static class ContentPayload
{
    public static void Write(GameContent content, Stream stream)
    {
        // The stream stays open because ContentCache.Store still needs its length and buffer to
        // fill in the header.
        using var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        Sprite[] sprites = [.. content.SpriteNames.Select(content.Sprite)];
        writer.Write(sprites.Length);
        foreach (Sprite sprite in sprites)
        {
            writer.Write(sprite.Name);
            WriteTexture(writer, sprite.Texture);
            WriteRect(writer, sprite.Region);
            writer.Write(sprite.PixelsPerUnit);
            writer.Write(sprite.Pivot.X);
            writer.Write(sprite.Pivot.Y);
        }
        AudioClip[] clips = [.. content.ClipNames.Select(content.Clip)];
        writer.Write(clips.Length);
        foreach (AudioClip clip in clips)
        {
            writer.Write(clip.Name);
            writer.Write(clip.Channels);
            writer.Write(clip.Frequency);
            // Counted in samples over all channels, not bytes; Read multiplies by the size of a
            // float.
            writer.Write(clip.Data.Length);
            writer.Write(MemoryMarshal.AsBytes(clip.Data.AsSpan()));
        }
        writer.Write(content.Font is not null);
        if (content.Font is { } font)
        {
            writer.Write(font.Name);
            WriteTexture(writer, font.Atlas);
            writer.Write(font.LineHeight);
            writer.Write(font.Spacing);
            writer.Write(font.Glyphs.Count);
            foreach ((char c, RectInt rect) in font.Glyphs)
            {
                // Written as a number so that it takes two bytes whatever the character;
                // BinaryWriter would encode a char as UTF-8 of varying length.
                writer.Write((ushort)c);
                WriteRect(writer, rect);
            }
        }
    }

    /// <summary>
    /// The bytes of <see cref="Write"/>, from the stream's position to its end, as content again; bytes that do not
    /// hold content are an <see cref="InvalidDataException"/> (or the end of the stream, too soon).
    /// </summary>
    public static GameContent Read(Stream payload)
    {
        using var reader = new BinaryReader(payload, System.Text.Encoding.UTF8, leaveOpen: true);
        var sprites = new Sprite[Count(reader, "pictures")];
        for (int i = 0; i < sprites.Length; i++)
        {
            string name = reader.ReadString();
            Texture2D texture = ReadTexture(reader);
            RectInt region = ReadRect(reader);
            float pixelsPerUnit = reader.ReadSingle();
            var pivot = new Vector2(reader.ReadSingle(), reader.ReadSingle());
            sprites[i] = new Sprite(name, texture, region, pixelsPerUnit, pivot);
        }
        var clips = new AudioClip[Count(reader, "sounds")];
        for (int i = 0; i < clips.Length; i++)
        {
            string name = reader.ReadString();
            int channels = reader.ReadInt32(), frequency = reader.ReadInt32();
            // The array may start uninitialised because ReadExactly either fills it completely or
            // throws. With 100 bytes left, a claim of 25 samples passes and 26 is refused.
            float[] data = GC.AllocateUninitializedArray<float>(Count(reader, "samples", sizeof(float)));
            reader.BaseStream.ReadExactly(MemoryMarshal.AsBytes(data.AsSpan()));
            clips[i] = new AudioClip(name, data, channels, frequency);
        }
        BitmapFont? font = null;
        if (reader.ReadBoolean())
        {
            string name = reader.ReadString();
            Texture2D atlas = ReadTexture(reader);
            int lineHeight = reader.ReadInt32(), spacing = reader.ReadInt32();
            var glyphs = new Dictionary<char, RectInt>();
            for (int i = Count(reader, "glyphs"); i > 0; i--)
            {
                // C# evaluates the index before the right-hand side, so the character is read
                // ahead of its rectangle, as Write stored them. A repeated character would replace
                // the earlier one.
                glyphs[(char)reader.ReadUInt16()] = ReadRect(reader);
            }
            font = new BitmapFont(name, atlas, glyphs, lineHeight, spacing);
        }
        // Reaching the exact end also means that a ChecksumStream underneath has seen the whole
        // payload.
        if (Remaining(reader) != 0)
        {
            throw new InvalidDataException("bytes are left over after the content");
        }
        return GameContent.From(sprites, clips, font);
    }

    private static void WriteTexture(BinaryWriter writer, Texture2D texture)
    {
        writer.Write(texture.Name);
        writer.Write(texture.Width);
        writer.Write(texture.Height);
        // No length is stored with the pixels; ReadTexture derives it from width and height at
        // four bytes a pixel.
        writer.Write(MemoryMarshal.AsBytes(texture.Pixels.AsSpan()));
    }

    private static Texture2D ReadTexture(BinaryReader reader)
    {
        string name = reader.ReadString();
        int width = reader.ReadInt32(), height = reader.ReadInt32();
        // Checked before the texture is allocated: a 22x170 picture, for instance, needs 14960
        // bytes still to come.
        if (width <= 0 || height <= 0 || (long)width * height * 4 > Remaining(reader))
        {
            throw new InvalidDataException($"the picture '{name}' claims a size of {width}x{height}");
        }
        var texture = new Texture2D(width, height, name);
        reader.BaseStream.ReadExactly(MemoryMarshal.AsBytes(texture.Pixels.AsSpan()));
        texture.Apply();
        return texture;
    }

    private static void WriteRect(BinaryWriter writer, RectInt rect)
    {
        writer.Write(rect.X);
        writer.Write(rect.Y);
        writer.Write(rect.Width);
        writer.Write(rect.Height);
    }

    /// <summary>
    /// Arguments are evaluated left to right, which keeps the reads in WriteRect's order.
    /// </summary>
    private static RectInt ReadRect(BinaryReader reader) => new(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());

    /// <summary>A count of things of at least <paramref name="size"/> bytes each, which the bytes left must be able to hold.</summary>
    private static int Count(BinaryReader reader, string what, int size = 1)
    {
        int count = reader.ReadInt32();
        // Zero is valid and gives an empty list. The product is taken as long because 1073741824
        // samples of 4 bytes would wrap to 0 as an int and pass.
        if (count < 0 || (long)count * size > Remaining(reader))
        {
            throw new InvalidDataException($"it claims {count} {what}");
        }
        return count;
    }

    /// <summary>
    /// Relies on the stream reporting Length and Position, which ChecksumStream does although it
    /// cannot seek. A header already consumed is in both numbers and cancels out.
    /// </summary>
    private static long Remaining(BinaryReader reader) => reader.BaseStream.Length - reader.BaseStream.Position;
}
