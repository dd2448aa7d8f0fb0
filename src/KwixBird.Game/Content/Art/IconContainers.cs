using System.Buffers.Binary;

namespace KwixBird.Game.Content;

/// <summary>The icon files Windows (.ico) and macOS (.icns) take, each holding the icon's PNG images.</summary>
internal static class IconContainers
{
    private static readonly Dictionary<int, string> s_icnsTypes = new()
    {
        [16] = "icp4",
        [32] = "icp5",
        [64] = "icp6",
        [128] = "ic07",
        [256] = "ic08",
        [512] = "ic09",
    };

    /// <summary>An .ico of the images up to 256 pixels: a directory of entries, then the PNG images.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        (int Size, byte[] Png)[] kept = [.. images.Where(i => i.Size <= 256)];
        using var file = new MemoryStream();
        using var writer = new BinaryWriter(file);
        writer.Write((ushort)0);
        writer.Write((ushort)1);
        writer.Write((ushort)kept.Length);
        int offset = 6 + 16 * kept.Length;
        foreach ((int size, byte[] png) in kept)
        {
            writer.Write((byte)(size % 256));
            writer.Write((byte)(size % 256));
            writer.Write((byte)0);
            writer.Write((byte)0);
            writer.Write((ushort)1);
            writer.Write((ushort)32);
            writer.Write(png.Length);
            writer.Write(offset);
            offset += png.Length;
        }
        foreach ((_, byte[] png) in kept)
        {
            writer.Write(png);
        }
        writer.Flush();
        return file.ToArray();
    }

    /// <summary>An .icns of the images of the sizes it has a type for: typed, length-prefixed PNG images after the file's own header.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        (string Type, byte[] Png)[] kept = [.. images.Where(i => s_icnsTypes.ContainsKey(i.Size)).Select(i => (s_icnsTypes[i.Size], i.Png))];
        using var file = new MemoryStream();
        WriteHeader(file, "icns", 8 + kept.Sum(k => 8 + k.Png.Length));
        foreach ((string type, byte[] png) in kept)
        {
            WriteHeader(file, type, 8 + png.Length);
            file.Write(png);
        }
        return file.ToArray();
    }

    private static void WriteHeader(Stream file, string type, int length)
    {
        Span<byte> header = stackalloc byte[8];
        System.Text.Encoding.ASCII.GetBytes(type, header);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], length);
        file.Write(header);
    }
}
