namespace KwixBird.Game.Content;

/// <summary>
/// Renders notes. A note depends only on its pitch and held length, so each distinct note is rendered once and
/// mixed in at every place it is played; loudness is applied by the caller.
/// </summary>
/// <remarks>
/// The per-sample loops here and in the effects are marked for full optimisation at first call: all content is
/// made once at start-up, before tiered compilation would get round to optimising them.
/// </remarks>
internal abstract class Instrument
{
    private readonly Dictionary<(float Frequency, int Gate), float[]> _rendered = [];

    /// <summary>How many samples a note keeps sounding after it is let go.</summary>
    protected abstract int ReleaseSamples { get; }

    public float[] Note(float frequency, int gate)
    {
        if (!_rendered.TryGetValue((frequency, gate), out float[]? samples))
        {
            samples = GC.AllocateUninitializedArray<float>(gate + ReleaseSamples);
            Render(samples, frequency, gate);
            _rendered[(frequency, gate)] = samples;
        }
        return samples;
    }

    /// <summary>Writes every sample of one note, held for <paramref name="gate"/> samples, into <paramref name="output"/> (which starts out undefined).</summary>
    protected abstract void Render(Span<float> output, float frequency, int gate);

    protected static float Seconds(int sample) => sample / (float)Oscillator.SampleRate;
}
