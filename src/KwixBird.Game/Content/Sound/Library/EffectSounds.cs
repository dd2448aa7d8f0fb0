/*
 * Synthesises the short one-shot sounds in code, either sample by sample or by placing instruments
 * on a one-shot track measured in seconds. Recipes pairs a name and loudness with a method
 * reference, so listing the sounds renders nothing; a buffer is made when a recipe's delegate
 * runs. The generators share no mutable state: they create their own buffers, oscillator phases,
 * filters and noise sources with fixed seeds. Phases and filters carry state from one sample to
 * the next, so the loops must visit samples in order, without skipping.
 */
using System.Runtime.CompilerServices;

namespace KwixBird.Game.Content;

/// <summary>The short sounds of play and of the menus.</summary>
internal static class EffectSounds
{
    private const int Rate = Oscillator.SampleRate;

    /// <summary>
    /// The flag is false here because these sounds play once; the recipes for looping music pass
    /// true.
    /// </summary>
    public static IEnumerable<SoundRecipe> Recipes() =>
    [
        new("flap", Loudness.Effect, false, Flap),
        new("hit", Loudness.Effect, false, Hit),
        new("die2", Loudness.Effect, false, Wah),
        new("click", Loudness.Interface, false, Click),
        new("wheel_tick", Loudness.Interface, false, Tick),
        new("wheel_stop", Loudness.Effect, false, WinJingle),
        new("equip", Loudness.Effect, false, Shing),
        new("illuminate", Loudness.Effect, false, EerieChord),
    ];

    /// <summary>
    /// Mixes a noise whoosh, whose band sweeps upward, with a short rising chirp.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Flap()
    {
        var output = new float[(int)(0.13f * Rate)];
        var noise = new Noise(3);
        var band = new StateVariableFilter(700f, 1.5f);
        float chirp = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            // The band climbs from 700 to 2900 in 0.09 s and then stays there; at 0.045 s it is
            // 1800. Retuning on one sample in sixteen spares the work of doing it on all of them.
            if (i % 16 == 0) band.Tune(700f + 2200f * MathF.Min(1f, t / 0.09f), 1.5f);
            // The 12 ms ramp lets the noise start from silence instead of clicking, while the
            // exponential fades it with a 50 ms time constant.
            float whoosh = band.Band(noise.Next()) * MathF.Min(1f, t / 0.012f) * MathF.Exp(-t / 0.05f);
            float f = 520f + 760f * MathF.Min(1f, t / 0.06f);
            // The pitch changes from sample to sample, so the phase is accumulated in cycles, f /
            // Rate at a time. Taking the sine of f * t instead would bend the pitch wrongly.
            chirp = Oscillator.Step(chirp, f / Rate);
            output[i] = whoosh * 1.4f + 0.35f * Oscillator.Sine(chirp) * MathF.Exp(-t / 0.025f);
        }
        return output;
    }

    /// <summary>
    /// Layers a falling, clipped sine for the weight of the blow with two differently filtered and
    /// faster-fading copies of one noise signal.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Hit()
    {
        var output = new float[(int)(0.3f * Rate)];
        var noise = new Noise(9);
        var crack = new StateVariableFilter(2500f, 0.8f);
        var smack = new StateVariableFilter(900f, 2f);
        float phase = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            // The pitch falls from 185 Hz towards 45 Hz: after 0.02 s it is 45 + 140 * 0.497,
            // about 115 Hz.
            float f = 45f + 140f * MathF.Exp(-t * 35f);
            phase = Oscillator.Step(phase, f / Rate);
            float body = Oscillator.SoftClip(3f * Oscillator.Sine(phase)) * MathF.Exp(-t / 0.09f);
            // Drawn once per sample and fed to both filters, so crack and smack stay parts of a
            // single burst.
            float n = noise.Next();
            output[i] = body + crack.Low(n) * MathF.Exp(-t / 0.015f) * 0.8f + smack.Band(n) * MathF.Exp(-t / 0.04f) * 1.5f;
        }
        return output;
    }

    /// <summary>Two sagging "wah" notes, the second falling away and breaking up at the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Wah()
    {
        var output = new float[(int)(0.8f * Rate)];
        (float Start, float End, float From, float To)[] notes = [(0f, 0.28f, 392f, 370f), (0.32f, 0.8f, 330f, 208f)];
        var filter = new StateVariableFilter(400f, 5f);
        float phase = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            foreach ((float start, float end, float from, float to) in notes)
            {
                // The end is exclusive and the notes do not overlap, so at most one note writes a
                // given sample; the gap from 0.28 to 0.32 s stays silent.
                if (t < start || t >= end) continue;
                float u = (t - start) / (end - start);
                // The glide is geometric, which sounds even to the ear: halfway through the second
                // note it is at the square root of 330 * 208, about 262 Hz. A 1.5 % vibrato, seven
                // times a second, rides on top.
                float f = from * MathF.Pow(to / from, u) * (1f + 0.015f * MathF.Sin(MathF.Tau * 7f * t));
                // The filter opening makes the "wah": it peaks at 2700 when u is about 0.38, is
                // back at 300 by u = 0.77 and stays closed for the rest of the note.
                if (i % 16 == 0) filter.Tune(300f + 2400f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.3f)), 5f);
                phase = Oscillator.Step(phase, f / Rate);
                // Multiplying u by the note's length turns it back into seconds, giving a 10 ms
                // fade in and a 20 ms fade out whatever the length.
                float edge = MathF.Min(1f, MathF.Min(u * (end - start) / 0.01f, (1f - u) * (end - start) / 0.02f));
                output[i] = filter.Low(Oscillator.Saw(phase, f / Rate) + 0.5f * Oscillator.Pulse(phase, f / Rate, 0.3f)) * edge;
            }
        }
        // Done before the crush so that the repeats are crushed along with the rest. From 0.62 s
        // to the end there is room for the 35 ms slice, four full repeats and a cut-off fifth.
        Stutter(output, (int)(0.62f * Rate), (int)(0.035f * Rate));
        return Effects.Crush(output, 6, 1);
    }

    /// <summary>Repeats the slice at <paramref name="from"/> to the end, each repeat quieter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Stutter(float[] samples, int from, int slice)
    {
        // Starting one slice late leaves the source slice untouched, which lets the copy work in
        // place. The slice must be above zero because it is a divisor; if from + slice reaches the
        // end, nothing changes.
        for (int i = from + slice; i < samples.Length; i++)
        {
            // With from 100 and slice 10, sample 125 has repeat 2 and copies sample 105 at 0.7
            // squared, or 0.49.
            int repeat = (i - from) / slice;
            samples[i] = samples[from + (i - from) % slice] * MathF.Pow(0.7f, repeat);
        }
    }

    /// <summary>
    /// Builds the press and the release of a button as two decaying tones 25 ms apart, the press
    /// sharpened by a noise burst.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Click()
    {
        var output = new float[(int)(0.05f * Rate)];
        var noise = new Noise(5);
        var band = new StateVariableFilter(4000f, 1f);
        float a = 0f, b = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate, late = t - 0.025f;
            a = Oscillator.Step(a, 1800f / Rate);
            b = Oscillator.Step(b, 1400f / Rate);
            float press = Oscillator.Sine(a) * MathF.Exp(-t / 0.006f) + band.Band(noise.Next()) * MathF.Exp(-t / 0.003f);
            // The guard matters because a negative late would make the exponential grow, to about
            // 148 at the start. Tone b has run 35 whole cycles by 25 ms, so the release enters
            // near a zero crossing.
            float release = late < 0f ? 0f : 0.5f * Oscillator.Sine(b) * MathF.Exp(-late / 0.005f);
            output[i] = press + release;
        }
        return output;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Tick()
    {
        // Ten times the tone's 4 ms time constant, so the tick has faded to almost nothing where
        // the buffer ends.
        var output = new float[(int)(0.04f * Rate)];
        var noise = new Noise(21);
        var high = new StateVariableFilter(5000f, 0.7f);
        float phase = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            phase = Oscillator.Step(phase, 2600f / Rate);
            output[i] = Oscillator.Sine(phase) * MathF.Exp(-t / 0.004f) + high.High(noise.Next()) * MathF.Exp(-t / 0.002f);
        }
        return output;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] WinJingle()
    {
        var track = Track.OneShot(0.9f, 0.15f);
        var lead = new PulseLead(0.25f, new Envelope(0.003f, 0.3f, 0.6f, 0.08f), vibrato: 0.01f);
        var bell = new FmPluck(3.5f, 2.5f, 0.15f, Envelope.Pluck(0.5f, 0.2f));
        int[] run = [79, 81, 84, 88, 86];
        for (int i = 0; i < run.Length; i++)
        {
            // Notes start 75 ms apart and last 70 ms, so the run is over at 0.37 s, just before
            // the held top note at 0.4 s.
            track.Play(lead, i * 0.075f, 0.07f, run[i], 0.5f);
        }
        track.Play(lead, 0.4f, 0.4f, 91, 0.5f);
        track.Play(bell, 0.4f, 0.45f, [72, 76, 79, 84], 0.3f);
        // The echo must not be circular in a one-shot, or its tail would wrap round into the
        // start.
        return Effects.Echo(track.Render(), 0.09f, 0.3f, 0.4f, circular: false);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Shing()
    {
        var track = Track.OneShot(0.7f);
        // Sized from the track, so the hand-made ring covers it exactly when added at offset 0.
        var output = new float[track.Length];
        var noise = new Noise(13);
        var high = new StateVariableFilter(6500f, 0.8f);
        // Multiples of the base frequency. They are not whole numbers, which makes the ring
        // metallic rather than a plain musical tone.
        float[] partials = [1f, 2.76f, 5.4f];
        var phases = new float[partials.Length];
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            float sum = high.High(noise.Next()) * MathF.Exp(-t / 0.08f) * 0.8f;
            for (int p = 0; p < partials.Length; p++)
            {
                phases[p] = Oscillator.Step(phases[p], 2093f * partials[p] / Rate);
                // Higher partials are quieter and die sooner: the third has a third of the first
                // one's level and a 0.1 s time constant instead of 0.3 s.
                sum += Oscillator.Sine(phases[p]) * MathF.Exp(-t / (0.3f / (p + 1))) * 0.4f / (p + 1);
            }
            output[i] = sum;
        }
        track.Add(output, 0, 1f);
        var sparkle = new FmPluck(1f, 0.5f, 0.05f, Envelope.Pluck(0.06f));
        int[] blips = [100, 103, 107, 110, 112];
        for (int i = 0; i < blips.Length; i++)
        {
            track.Play(sparkle, 0.05f + i * 0.04f, 0.03f, blips[i], 0.25f);
        }
        return Effects.Echo(track.Render(), 0.09f, 0.35f, 0.5f, circular: false);
    }

    /// <summary>
    /// Holds a half-diminished chord in a choir and rings two bells over it. The bells, 86 and 80,
    /// double the chord's 50 and 56 some octaves higher, so they add no new harmony.
    /// </summary>
    private static float[] EerieChord()
    {
        var track = Track.OneShot(1f, 0.2f);
        var choir = new Choir(Vowel.Ah, new Envelope(0.3f, 0.5f, 0.8f, 0.3f), voices: 3);
        track.Play(choir, 0f, 0.75f, [50, 53, 56, 60], 0.4f);
        var bell = new FmPluck(3.5f, 3f, 0.4f, Envelope.Pluck(0.8f, 0.3f));
        track.Play(bell, 0.15f, 0.9f, 86, 0.15f);
        track.Play(bell, 0.35f, 0.5f, 80, 0.12f);
        return Effects.Reverb(track.Render(), 1.2f, 0.5f, circular: false);
    }
}
