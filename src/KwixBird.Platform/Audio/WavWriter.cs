/*
 * Encodes a clip in memory as a 44-byte header followed by little-endian 16-bit samples, and Write
 * puts that array on disk. The whole file is built before any disk access, so a null clip throws
 * before the path is touched.
 */
using System.Buffers.Binary;

namespace KwixBird.Platform;

/// <summary>Writes a clip as a 16-bit PCM WAV file.</summary>
public static class WavWriter
{
    private const int BytesPerSample = 2;
    private const int HeaderSize = 44;

    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int dataBytes = clip.Data.Length * BytesPerSample;
        var bytes = new byte[HeaderSize + dataBytes];
        Span<byte> h = bytes;
        "RIFF"u8.CopyTo(h);
        // This size leaves out the first 8 bytes, the tag and the field itself: 100 samples make
        // 200 data bytes, a 244-byte file and a value of 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], HeaderSize - 8 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.Frequency * clip.Channels * BytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(clip.Channels * BytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        for (int i = 0; i < clip.Data.Length; i++)
        {
            // Without the clamp, 1.5 would scale to about 49151, beyond a short. Full scale is
            // 32767 both ways, so -1 becomes -32767.
            float s = Math.Clamp(clip.Data[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(h[(HeaderSize + i * BytesPerSample)..], (short)MathF.Round(s * short.MaxValue));
        }
        return bytes;
    }

    public static void Write(AudioClip clip, string path) => File.WriteAllBytes(path, Encode(clip));
}
