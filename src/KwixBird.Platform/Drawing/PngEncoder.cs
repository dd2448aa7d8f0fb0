/*
 * Encodes a texture's pixels in memory as a complete PNG. Encode writes the signature and then the
 * header, pixel and end chunks in the order the format demands; WriteChunk frames each one with
 * its length and checksum. Write puts the same bytes into a file, replacing what was there.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace KwixBird.Platform;

/// <summary>Writes a texture as an 8-bit RGBA PNG file.</summary>
public static class PngEncoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using var output = new MemoryStream();
        output.Write(Signature);
        WriteChunk(output, "IHDR", Header(texture.Width, texture.Height));
        WriteChunk(output, "IDAT", CompressedRows(texture));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    public static void Write(Texture2D texture, string path) => File.WriteAllBytes(path, Encode(texture));

    /// <summary>
    /// Multi-byte numbers in PNG are big-endian. The last three bytes stay 0: deflate compression,
    /// the standard filter set and no interlacing.
    /// </summary>
    private static byte[] Header(int width, int height)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        return header;
    }

    private static byte[] CompressedRows(Texture2D texture)
    {
        // Each row is one filter byte followed by four bytes per pixel. At width 2 the stride is
        // 9, so pixel (1, 1) starts at 9 + 1 + 4 = 14.
        int stride = texture.Width * 4 + 1;
        var raw = new byte[stride * texture.Height];
        for (int y = 0; y < texture.Height; y++)
        {
            int row = y * stride; // filter byte 0: none
            for (int x = 0; x < texture.Width; x++)
            {
                Color32 c = texture.Pixels[y * texture.Width + x];
                int i = row + 1 + x * 4;
                raw[i] = c.r;
                raw[i + 1] = c.g;
                raw[i + 2] = c.b;
                raw[i + 3] = c.a;
            }
        }
        using var compressed = new MemoryStream();
        // The inner using must end before ToArray, since disposing the stream writes the last
        // compressed block and the zlib checksum.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            zlib.Write(raw);
        }
        return compressed.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length. The running value passes from one
        // Update to the next and is inverted only once, at the end.
        uint crc = Crc32.Update(Crc32.Update(Crc32.Initial, typeBytes), data) ^ Crc32.Initial;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>The CRC-32 of PNG chunks (reflected polynomial 0xEDB88320).</summary>
    private static class Crc32
    {
        public const uint Initial = 0xFFFFFFFFu;
        private static readonly uint[] s_table = BuildTable();

        public static uint Update(uint crc, ReadOnlySpan<byte> bytes)
        {
            foreach (byte b in bytes)
            {
                crc = s_table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            }
            return crc;
        }

        /// <summary>
        /// Entry n is the result of shifting byte n through eight steps, which lets Update handle a
        /// byte per lookup. For n = 128, seven shifts leave 1 and the eighth gives 0xEDB88320.
        /// </summary>
        private static uint[] BuildTable()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++)
                {
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                }
                table[n] = c;
            }
            return table;
        }
    }
}
