/*
 * Turns the bytes of a PNG file into a Texture2D. Decode walks the chunks once, gathering the
 * header fields, palette, palette alpha and compressed data. After the end chunk it inflates the
 * data, undoes the row filters in place and converts each pixel to a Color32. That order matters:
 * the filters work on inflated bytes, and Pixel needs unfiltered ones. A FormatException thrown
 * here becomes the error text of a picture request in WebRequest.Complete.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace KwixBird.Platform;

/// <summary>Reads 8-bit PNG pictures (grey, grey with alpha, RGB, RGBA, palette; not interlaced) into a texture.</summary>
public static class PngDecoder
{
    private const int MaxSide = 4096;
    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <exception cref="FormatException">The bytes are not a PNG picture this reader takes.</exception>
    public static Texture2D Decode(ReadOnlySpan<byte> png, string name = "")
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(s_signature))
        {
            throw new FormatException("no PNG signature");
        }
        // A colour type of -1 means that no header chunk has been read, which is tested after the
        // loop.
        int width = 0, height = 0, colourType = -1;
        byte[] palette = [];
        byte[] paletteAlpha = [];
        using var packed = new MemoryStream();
        int at = 8;
        while (true)
        {
            // A chunk takes at least 12 bytes: length, type and checksum, 4 each. Only the end
            // chunk leaves the loop normally, so data that stops before it is rejected here.
            if (at + 12 > png.Length)
            {
                throw new FormatException("the picture ends early");
            }
            int length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            if (length < 0 || at + 12 + length > png.Length)
            {
                throw new FormatException("a chunk runs past the end");
            }
            ReadOnlySpan<byte> type = png.Slice(at + 4, 4);
            ReadOnlySpan<byte> data = png.Slice(at + 8, length);
            at += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                colourType = data[9];
                // Header bytes 8 and 12 hold the bit depth and the interlace method. The side
                // limit also keeps the buffer size within an int: at most (4096 * 4 + 1) * 4096 =
                // 67,112,960 bytes.
                if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide || data[8] != 8 || data[12] != 0 || BytesPerPixel(colourType) == 0)
                {
                    throw new FormatException("only 8-bit, not interlaced pictures up to 4096 pixels a side are read");
                }
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                palette = data.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                paletteAlpha = data.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // The pixel data may be split over several chunks that form one zlib stream, so
                // they are joined before inflating.
                packed.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
        }
        if (colourType < 0)
        {
            throw new FormatException("no header chunk");
        }
        int bpp = BytesPerPixel(colourType);
        int stride = width * bpp;
        byte[] raw = Inflate(packed, (stride + 1) * height);
        Unfilter(raw, stride, height, bpp);
        var texture = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
        {
            // Each row starts with its filter byte, hence the + 1. With 2 RGB pixels a row the
            // stride is 6, so row 1 has its filter at 7 and its pixels at 8 and 11.
            int row = y * (stride + 1) + 1;
            for (int x = 0; x < width; x++)
            {
                texture.Pixels[y * width + x] = Pixel(raw, row + x * bpp, colourType, palette, paletteAlpha);
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Zero marks a colour type that is not supported, and Decode rejects the header on it.
    /// </summary>
    private static int BytesPerPixel(int colourType) => colourType switch
    {
        0 => 1,
        2 => 3,
        3 => 1,
        4 => 2,
        6 => 4,
        _ => 0,
    };

    private static byte[] Inflate(MemoryStream packed, int size)
    {
        // Writing left the position at the end, so it must go back for the inflater to find any
        // data.
        packed.Position = 0;
        byte[] raw = new byte[size];
        try
        {
            using var inflater = new ZLibStream(packed, CompressionMode.Decompress);
            // Fails when the stream yields fewer bytes than the header's dimensions call for.
            inflater.ReadExactly(raw);
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
        {
            throw new FormatException($"the pixel data does not unpack: {ex.Message}", ex);
        }
        return raw;
    }

    /// <summary>
    /// Must run top to bottom and left to right, because each byte is rebuilt from neighbours
    /// already restored.
    /// </summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int prev = row - (stride + 1);
            byte filter = raw[row];
            for (int i = 1; i <= stride; i++)
            {
                // The neighbours are the same channel one pixel to the left (a), the byte above
                // (b) and the one above left (c). Those outside the picture count as 0.
                int a = i > bpp ? raw[row + i - bpp] : 0;
                int b = y > 0 ? raw[prev + i] : 0;
                int c = y > 0 && i > bpp ? raw[prev + i - bpp] : 0;
                // The sum wraps at 256. With the average filter, a = 200 and b = 101 give 150, so
                // a stored 120 becomes 270 - 256 = 14.
                raw[row + i] += filter switch
                {
                    0 => 0,
                    1 => (byte)a,
                    2 => (byte)b,
                    3 => (byte)((a + b) / 2),
                    4 => (byte)Paeth(a, b, c),
                    _ => throw new FormatException($"unknown row filter {filter}"),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18 and the distances 8, 2 and 6, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static Color32 Pixel(byte[] raw, int i, int colourType, byte[] palette, byte[] paletteAlpha)
    {
        switch (colourType)
        {
            case 0:
                return new Color32(raw[i], raw[i], raw[i], 255);
            case 2:
                return new Color32(raw[i], raw[i + 1], raw[i + 2], 255);
            case 3:
                int entry = raw[i];
                // Entry 5 uses palette bytes 15 to 17, so the palette needs at least 18 bytes.
                if (entry * 3 + 2 >= palette.Length)
                {
                    throw new FormatException("a pixel names a colour the palette lacks");
                }
                // The alpha list may be shorter than the palette; entries past its end are opaque.
                return new Color32(palette[entry * 3], palette[entry * 3 + 1], palette[entry * 3 + 2], entry < paletteAlpha.Length ? paletteAlpha[entry] : (byte)255);
            case 4:
                return new Color32(raw[i], raw[i], raw[i], raw[i + 1]);
            default:
                return new Color32(raw[i], raw[i + 1], raw[i + 2], raw[i + 3]);
        }
    }
}
