using System.Runtime.CompilerServices;

namespace KwixBird.Game.Content;

/// <summary>
/// A stem being written on a beat grid. On a looping stem whatever sounds past the loop point wraps round onto
/// its start, so the sound carries across the loop point exactly as if it had played before; a one-shot has room
/// for its tail past its nominal end.
/// </summary>
internal sealed class Track
{
    private readonly float[] _buffer;

    public Track(float bpm, float beats, bool loops, float tailSeconds = 0f)
    {
        SecondsPerBeat = 60f / bpm;
        Beats = beats;
        Loops = loops;
        Length = SamplesAt(beats);
        _buffer = new float[loops ? Length : Length + (int)(tailSeconds * Oscillator.SampleRate)];
        // Fresh memory is mapped on first touch; touching it with a write, not with the read of a mix, spares
        // the copy-on-write fault (and its flush on every core) that a read-then-write touch costs.
        Array.Clear(_buffer);
    }

    /// <summary>A one-shot timed in seconds (one beat per second).</summary>
    public static Track OneShot(float seconds, float tailSeconds = 0.3f) => new(60f, seconds, loops: false, tailSeconds);

    public float SecondsPerBeat { get; }
    public float Beats { get; }
    public bool Loops { get; }

    /// <summary>Samples up to the loop point (or the nominal end of a one-shot).</summary>
    public int Length { get; }

    public int SamplesAt(float beat) => (int)MathF.Round(beat * SecondsPerBeat * Oscillator.SampleRate);

    public void Play(Instrument instrument, float beat, float beats, float midi, float gain) =>
        PlayHz(instrument, beat, beats, Pitch.Hz(midi), gain);

    public void PlayHz(Instrument instrument, float beat, float beats, float hz, float gain)
    {
        int start = SamplesAt(beat);
        int gate = Math.Max(1, SamplesAt(beat + beats) - start);
        Add(instrument.Note(hz, gate), start, gain);
    }

    /// <summary>Strikes a drum, which rings for its own length.</summary>
    public void Hit(Instrument drum, float beat, float gain) => PlayHz(drum, beat, 0f, 0f, gain);

    /// <summary>
    /// Strikes a drum on every marked step of <paramref name="pattern"/> (see <see cref="Steps"/>), repeated from
    /// <paramref name="from"/> to the end; odd steps are pushed late by <paramref name="swing"/> of a step. Returns
    /// where the hits start, in samples.
    /// </summary>
    public List<int> Pattern(Instrument drum, string pattern, float gain, float stepBeats = 0.25f, float swing = 0f, float from = 0f, float? until = null)
    {
        float end = until ?? Beats, length = pattern.Length * stepBeats;
        var hits = new List<int>();
        for (float start = from; start < end - 1e-4f; start += length)
        {
            foreach ((int step, float accent) in Steps.Of(pattern))
            {
                float beat = start + (step + (step % 2 == 1 ? swing : 0f)) * stepBeats;
                if (beat >= end) continue;
                Hit(drum, beat, gain * accent);
                hits.Add(SamplesAt(beat));
            }
        }
        return hits;
    }

    public void Play(Instrument instrument, float beat, float beats, IEnumerable<int> chord, float gain)
    {
        foreach (int note in chord) Play(instrument, beat, beats, note, gain);
    }

    public void Add(ReadOnlySpan<float> source, int at, float gain)
    {
        if (Loops)
        {
            for (int done = 0; done < source.Length;)
            {
                int to = (at + done) % Length;
                int count = Math.Min(source.Length - done, Length - to);
                Simd.AddScaled(_buffer.AsSpan(to), source.Slice(done, count), gain);
                done += count;
            }
        }
        else if (at < _buffer.Length)
        {
            Simd.AddScaled(_buffer.AsSpan(at), source, gain);
        }
    }

    /// <summary>The finished samples (the track's own buffer: write no more to the track afterwards).</summary>
    public float[] Render() => _buffer;
}

/// <summary>Renders independent stems of one piece at the same time.</summary>
internal static class Stems
{
    public static float[][] Render(params Func<float[]>[] stems)
    {
        var results = new float[stems.Length][];
        Parallel.For(0, stems.Length, i => results[i] = stems[i]());
        return results;
    }
}
