namespace KwixBird.Platform;

/// <summary>PCM sound: interleaved float samples in [-1, 1] at a sample rate, with one or two channels.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}' must have one or two channels, not {channels}.");
        }
        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), $"Clip '{name}' needs a positive sample rate.");
        }
        if (data.Length % channels != 0)
        {
            throw new ArgumentException($"Clip '{name}' has {data.Length} samples, not a whole number of {channels}-channel frames.", nameof(data));
        }
        Name = name;
        Data = data;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }
    public float[] Data { get; }
    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int Samples => Data.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)Frequency;

    public override string ToString() => Name;
}
