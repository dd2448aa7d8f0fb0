/*
 * Runs the ContentTools exports into a temporary directory and reads the PNG and WAV bytes back by
 * hand, without an image or audio library. The headers are checked against the amount of data that
 * follows them. Paths that can't be written must give an IOException that names the path. xUnit
 * creates a new instance for each test, so each has its own directory, which Dispose removes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using KwixBird.Game.Content;

namespace KwixBird.Game.Tests.Content;

public sealed class ReviewToolTests : IDisposable
{
    /// <summary>
    /// Just a path: nothing is created until a test does so, which is why Dispose checks that it
    /// exists.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "kwixbird-content-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_directory)) Directory.Delete(_directory, recursive: true);
    }

    [Fact]
    public void The_gallery_is_a_png_whose_pixel_rows_match_its_header()
    {
        string path = Path.Combine(_directory, "sheet", "gallery.png");
        // WriteGallery doesn't create the folder itself; the bad path test below relies on that.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        ContentTools.WriteGallery(path);

        byte[] png = File.ReadAllBytes(path);
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        Assert.Equal("IHDR"u8.ToArray(), png[12..16]);
        // After the 8 signature bytes come the chunk's length and type, 4 bytes each, so the
        // header data starts at 16 with width and height, followed by bit depth 8 and colour type
        // 6 (RGBA).
        int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        Assert.Equal((8, 6), (png[24], png[25]));
        Assert.InRange(width, 400, 4000);
        Assert.InRange(height, 400, 8000);

        using var pixels = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(ImageData(png)), CompressionMode.Decompress))
        {
            zlib.CopyTo(pixels);
        }
        // A row is one filter byte plus four bytes per pixel, so a width of 400 gives 1601 bytes
        // per row.
        Assert.Equal((long)height * (1 + width * 4), pixels.Length);
        // The final chunk is empty, so its last 8 bytes are its type and its checksum.
        Assert.Equal("IEND"u8.ToArray(), png[^8..^4]);
    }

    /// <summary>
    /// Joins the data of the IDAT chunks, because a PNG may split one zlib stream over several of
    /// them.
    /// </summary>
    private static byte[] ImageData(byte[] png)
    {
        using var data = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (png.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8)) data.Write(png, at + 8, length);
            // Steps over length, type and checksum (12 bytes) and the data: the header chunk at 8
            // holds 13 bytes, so the next one starts at 33.
            at += 12 + length;
        }
        return data.ToArray();
    }

    [Fact]
    public void Every_sound_is_exported_as_a_16_bit_wav_named_after_it()
    {
        GameContent content = GameContent.Shared;
        // Neither folder exists yet, so ExportSounds has to create both.
        string directory = Path.Combine(_directory, "new", "sounds");
        int written = ContentTools.ExportSounds(directory);

        Assert.Equal(content.ClipNames.Count(), written);
        foreach (string name in content.ClipNames)
        {
            byte[] wav = File.ReadAllBytes(Path.Combine(directory, name + ".wav"));
            Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
            // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
            Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
            Assert.Equal("WAVEfmt "u8.ToArray(), wav[8..16]);
            // Format 1 is plain PCM and is followed by one channel. These fixed offsets hold
            // because the data chunk must start right at byte 36.
            Assert.Equal((short)1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
            Assert.Equal((short)1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
            Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
            Assert.Equal((short)16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
            Assert.Equal("data"u8.ToArray(), wav[36..40]);
            // One mono sample takes two bytes, so 44100 samples give 88200.
            Assert.Equal(content.Clip(name).Samples * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        }
    }

    [Fact]
    public void Bad_paths_are_reported_with_the_path_in_the_message()
    {
        Directory.CreateDirectory(_directory);
        string file = Path.Combine(_directory, "not-a-directory");
        // A plain file stands where the export wants a directory, so the directory can't be
        // created.
        File.WriteAllText(file, "");

        var export = Assert.Throws<IOException>(() => ContentTools.ExportSounds(file));
        Assert.Contains(file, export.Message, StringComparison.Ordinal);

        string missing = Path.Combine(_directory, "no-such-folder", "gallery.png");
        var gallery = Assert.Throws<IOException>(() => ContentTools.WriteGallery(missing));
        Assert.Contains(missing, gallery.Message, StringComparison.Ordinal);
    }
}
