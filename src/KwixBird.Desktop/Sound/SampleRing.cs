namespace KwixBird.Desktop.Sound;

/// <summary>
/// Stereo frames handed from the game thread (the only writer) to the sound device's thread (the only reader)
/// without locks: each side owns one counter and publishes it after touching the samples.
/// </summary>
internal sealed class SampleRing(int capacityFrames)
{
    private readonly float[] _samples = new float[capacityFrames * 2];
    private long _written;
    private long _read;

    public int QueuedFrames => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Queues as many whole frames of <paramref name="stereo"/> as there is room for; returns how many.</summary>
    public int Write(ReadOnlySpan<float> stereo)
    {
        int frames = Math.Min(stereo.Length / 2, capacityFrames - QueuedFrames);
        long written = _written;
        for (int i = 0; i < frames * 2; i++)
        {
            _samples[(int)((written * 2 + i) % _samples.Length)] = stereo[i];
        }
        Volatile.Write(ref _written, written + frames);
        return frames;
    }

    public int WriteSilence(int frames)
    {
        frames = Math.Min(frames, capacityFrames - QueuedFrames);
        long written = _written;
        for (int i = 0; i < frames * 2; i++)
        {
            _samples[(int)((written * 2 + i) % _samples.Length)] = 0f;
        }
        Volatile.Write(ref _written, written + frames);
        return frames;
    }

    /// <summary>Takes up to <paramref name="destination"/>.Length / 2 of the oldest frames; returns how many.</summary>
    public int Read(Span<float> destination)
    {
        long read = _read;
        int frames = Math.Min(destination.Length / 2, (int)(Volatile.Read(ref _written) - read));
        for (int i = 0; i < frames * 2; i++)
        {
            destination[i] = _samples[(int)((read * 2 + i) % _samples.Length)];
        }
        Volatile.Write(ref _read, read + frames);
        return frames;
    }
}
