/*
 * Mixes one sample buffer into another at a gain, whole vectors first and the leftover samples one
 * by one.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KwixBird.Game.Content;

/// <summary>Vectorised mixing of sample buffers.</summary>
internal static class Simd
{
    /// <summary><paramref name="destination"/>[i] += <paramref name="source"/>[i] * <paramref name="gain"/>, over the shorter of the two.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddScaled(Span<float> destination, ReadOnlySpan<float> source, float gain)
    {
        // Track.Add passes a one-shot's whole source, so this bound cuts off whatever runs past
        // the buffer's end.
        int count = Math.Min(destination.Length, source.Length);
        Span<Vector<float>> to = MemoryMarshal.Cast<float, Vector<float>>(destination[..count]);
        ReadOnlySpan<Vector<float>> from = MemoryMarshal.Cast<float, Vector<float>>(source[..count]);
        var g = new Vector<float>(gain);
        for (int v = 0; v < to.Length; v++) to[v] += from[v] * g;
        // The casts drop a partial last vector: with 8 lanes and count 19, two vectors cover 0 to
        // 15 and this loop adds 16 to 18.
        for (int i = to.Length * Vector<float>.Count; i < count; i++) destination[i] += source[i] * gain;
    }
}
