using System.Numerics;
using System.Runtime.InteropServices;

namespace KwixBird.Game.Content;

/// <summary>The CRC-32C of bytes taken in pieces, on the processor's own instruction where it has one.</summary>
internal readonly record struct Crc32C(uint State)
{
    public static Crc32C Start => new(~0u);

    public static Crc32C Append(Crc32C crc, ReadOnlySpan<byte> data)
    {
        uint state = crc.State;
        ReadOnlySpan<ulong> words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (ulong word in words)
        {
            state = BitOperations.Crc32C(state, word);
        }
        foreach (byte b in data[(words.Length * sizeof(ulong))..])
        {
            state = BitOperations.Crc32C(state, b);
        }
        return new Crc32C(state);
    }

    public uint Finish() => ~State;
}
