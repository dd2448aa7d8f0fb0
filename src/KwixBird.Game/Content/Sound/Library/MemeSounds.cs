/*
 * Renders the score, announcement and airhorn one-shots, from plain instrument chords to
 * hand-written sample loops. Recipes holds method references, so the work happens when a recipe is
 * invoked. Several generators render a track first and then treat the result as raw material: they
 * reread it at changing speed, chop it or shape its level. Random choices come from fixed seeds,
 * so a given sound uses the same draws on each render, provided the order of the draws is kept.
 */
using System.Runtime.CompilerServices;

namespace KwixBird.Game.Content;

/// <summary>Score sound bites, power-up announcements and the airhorn.</summary>
internal static class MemeSounds
{
    private const int Rate = Oscillator.SampleRate;

    public static IEnumerable<SoundRecipe> Recipes() =>
    [
        new("score_0", Loudness.Effect, false, HornStab),
        new("score_1", Loudness.Effect, false, RisingOh),
        new("score_2", Loudness.Effect, false, Scratch),
        new("score_3", Loudness.Effect, false, GlitchStutter),
        new("score_4", Loudness.Effect, false, Cheering),
        new("announce_zunk", Loudness.Effect, false, LowHorn),
        new("announce_mtn", Loudness.Effect, false, FizzAndHorn),
        new("announce_sanic", Loudness.Effect, false, Zip),
        new("airhorn", Loudness.Effect, false, Airhorn),
    ];

    private static float[] HornStab()
    {
        var track = Track.OneShot(0.4f, 0.1f);
        var brass = new SawStack(new SawStackTone(5, 18f, 500f, 6f, 1.2f, new Envelope(0.01f, 0.25f, 0.7f, 0.08f), 0.15f, PitchDrop: 4f));
        // Root, fifth, octave and the major third above it: a wide major chord.
        track.Play(brass, 0f, 0.32f, [46, 53, 58, 62], 0.4f);
        // Driving the finished mix, not single notes, makes the chord tones distort against one
        // another.
        return Effects.Drive(track.Render(), 2f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RisingOh()
    {
        var track = Track.OneShot(0.8f, 0.25f);
        var choir = new Choir(Vowel.Oh, new Envelope(0.15f, 0.4f, 0.9f, 0.2f), voices: 3, slide: 3.5f);
        track.Play(choir, 0f, 0.65f, [60, 64, 67, 72], 0.4f);
        float[] sung = track.Render();
        // The level climbs from half to full over the first 0.6 s and then holds. It is applied
        // before the reverb, so the tail follows the swell.
        for (int i = 0; i < sung.Length; i++) sung[i] *= 0.5f + 0.5f * MathF.Min(1f, i / (0.6f * Rate));
        return Effects.Reverb(sung, 1f, 0.3f, circular: false);
    }

    /// <summary>A chord stab run back and forth under a record hand, with the fader cutting some strokes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Scratch()
    {
        // The strokes below reach at most about 0.78 s into this two-second record, so the reading
        // position stays well inside it.
        var source = Track.OneShot(2f, 0f);
        source.Play(new SawStack(new SawStackTone(3, 12f, 1800f, 1f, 1f, new Envelope(0.005f, 1f, 0.8f, 0.1f))), 0f, 2f, [57, 64, 69], 0.4f);
        source.Play(new Choir(Vowel.Ah, new Envelope(0.01f, 1f, 0.8f, 0.1f)), 0f, 2f, 69, 0.5f);
        float[] record = source.Render();
        (float Length, float Reach, bool CutBack)[] strokes =
        [
            (0.16f, 0.12f, false), (0.16f, 0.12f, true), (0.1f, 0.06f, false), (0.1f, 0.06f, false),
            (0.22f, 0.25f, true), (0.12f, 0.08f, false), (0.12f, 0.08f, true), (0.3f, 0.35f, false),
        ];
        var output = new List<float>();
        // Kept across all strokes so the filter's state runs on without a reset at the joins.
        var tone = new OnePole(3500f);
        float anchor = 0.2f;
        foreach ((float length, float reach, bool cutBack) in strokes)
        {
            int count = (int)(length * Rate);
            for (int i = 0; i < count; i++)
            {
                float u = i / (float)count;
                // Half a sine carries the read position out by reach and back to the anchor, like
                // a hand pushing and pulling a record.
                float position = anchor + reach * MathF.Sin(MathF.PI * u);
                bool back = u > 0.5f;
                float index = position * Rate;
                // Stopping at Length - 2 keeps k + 1 a valid index. The next line blends the two
                // neighbours by the fraction: index 100.25 gives three quarters of sample 100 and
                // a quarter of sample 101.
                int k = Math.Clamp((int)index, 0, record.Length - 2);
                float sample = record[k] + (record[k + 1] - record[k]) * (index - k);
                // The slope of the sine above, scaled to run from 1 at the ends of a stroke to 0
                // at the turn. It sets the level, because a record that stands still makes no
                // sound.
                float speed = MathF.Abs(MathF.Cos(MathF.PI * u));
                // Opens and closes over the first and last fortieth of a stroke to avoid clicks.
                // Where cutBack is set, the returning half is silent.
                float fader = cutBack && back ? 0f : MathF.Min(1f, MathF.Min(u, 1f - u) * 40f);
                output.Add(tone.Low(sample) * MathF.Sqrt(speed) * fader);
            }
            // The next stroke starts a little further into the record: after the first, the anchor
            // moves from 0.2 to 0.236 s.
            anchor += reach * 0.3f;
        }
        return [.. output];
    }

    /// <summary>A hit chopped into ever faster repeats, played whole, then stopped like a tape.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] GlitchStutter()
    {
        var source = Track.OneShot(0.5f, 0.1f);
        source.Play(new SawStack(new SawStackTone(4, 20f, 900f, 4f, 1.5f, Envelope.Pluck(0.4f))), 0f, 0.45f, [52, 59, 64, 67], 0.35f);
        source.Hit(new Kick(160f, 50f, 0.12f), 0f, 0.8f);
        source.Hit(new NoiseHit(new NoiseHitTone(0.06f, 1800f, false, 190f, 0.5f)), 0.25f, 0.6f);
        float[] hit = source.Render();
        var output = new List<float>();
        float[] slices = [0.125f, 0.0625f, 0.03125f, 0.015625f];
        for (int s = 0; s < slices.Length; s++)
        {
            int slice = (int)(slices[s] * Rate);
            // Fills a quarter second with each slice length, so halving the slice doubles the
            // repeats: about 2, 4, 8 and then 16.
            int repeats = (int)(0.25f * Rate) / slice;
            // Reading faster raises the pitch by two semitones per round; the last one runs at
            // about 1.41 times normal speed, six semitones up.
            float rate = MathF.Pow(2f, s / 6f);
            for (int r = 0; r < repeats; r++)
            {
                for (int i = 0; i < slice; i++)
                {
                    // A 40-sample fade at both ends of a slice hides the jump back to the start of
                    // the hit.
                    float edge = MathF.Min(1f, MathF.Min(i, slice - i) / 40f);
                    // The index is held at the last sample, since a raised rate may read past a
                    // short hit.
                    output.Add(hit[Math.Min(hit.Length - 1, (int)(i * rate))] * edge);
                }
            }
        }
        output.AddRange(hit.Take((int)(0.4f * Rate)));
        float read = 0f;
        int stop = (int)(0.6f * Rate);
        for (int i = 0; i < stop; i++)
        {
            float speed = 1f - i / (float)stop;
            // Summing a speed that falls from 1 to 0 slows the reading down to a halt, so the
            // pitch drops. The 0.6 s of output uses up about 0.3 s of the hit, which starts over
            // from its beginning.
            read += speed;
            output.Add(hit[Math.Min(hit.Length - 1, (int)read)] * speed);
        }
        return Effects.Crush([.. output], 7, 2);
    }

    /// <summary>A crowd swelling up and dying away: babbling voices, clapping and whistles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Cheering()
    {
        var output = new float[(int)(4.5f * Rate)];
        // One generator serves the voices first and the claps after them, so changing the number
        // of voices or their draws changes the clapping too.
        var random = new SeededRandom(44);
        for (int v = 0; v < 12; v++)
        {
            // A different seed per voice keeps the twelve noises from being copies that merely add
            // up louder.
            var noise = new Noise((uint)(v * 7919 + 1));
            var mouth = new StateVariableFilter(random.Range(500f, 2200f), 4f);
            float syllables = random.Range(3f, 7f), offset = random.Unit();
            for (int i = 0; i < output.Length; i++)
            {
                float t = i / (float)Rate;
                float babble = 0.5f + 0.5f * Oscillator.Sine(syllables * t + offset);
                // Squaring babble, which runs from 0 to 1, deepens the gaps between syllables: a
                // half becomes a quarter.
                output[i] += mouth.Band(noise.Next()) * babble * babble * 0.6f;
            }
        }
        var claps = new Noise(77);
        var clapTone = new StateVariableFilter(1500f, 0.9f);
        var clapEnergy = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            // Dividing by Rate gives 120 claps a second on average at any sample rate. A new clap
            // replaces the energy left from the last one.
            if (random.Unit() < 120f / Rate) clapEnergy = random.Range(0.4f, 1f);
            // This decay is counted in samples, not seconds: the energy halves in about 138
            // samples.
            clapEnergy *= 0.995f;
            output[i] += clapTone.Band(claps.Next()) * clapEnergy * 1.5f;
        }
        foreach (float start in new[] { 0.9f, 2.1f, 3.0f })
        {
            float phase = 0f;
            // The index is not checked against the buffer, so a start must be no later than 3.9 s
            // for the 0.6 s whistle to fit in the 4.5 s.
            for (int i = (int)(start * Rate); i < (int)((start + 0.6f) * Rate); i++)
            {
                float u = (i / (float)Rate - start) / 0.6f;
                float f = 1800f + 1000f * MathF.Sin(MathF.PI * u);
                phase = Oscillator.Step(phase, f / Rate);
                output[i] += 0.15f * Oscillator.Sine(phase) * MathF.Sin(MathF.PI * u);
            }
        }
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            // Rises for 1.8 s, holds until 3.2 s and falls to zero at 4.5 s. The square makes the
            // growth start gently: at 0.9 s the level is 0.25, not 0.5.
            float swell = t < 1.8f ? t / 1.8f : t < 3.2f ? 1f : MathF.Max(0f, (4.5f - t) / 1.3f);
            output[i] *= swell * swell;
        }
        return output;
    }

    /// <summary>
    /// Plays two bare fifths, a short one and then a long one two semitones lower, with an echo
    /// behind them.
    /// </summary>
    private static float[] LowHorn()
    {
        var track = Track.OneShot(1.2f, 0.2f);
        var horn = new AirHorn(scoop: 0.1f, drive: 2.5f, cutoff: 1400f);
        track.Play(horn, 0f, 0.18f, [41, 48], 0.4f);
        track.Play(horn, 0.26f, 0.6f, [39, 46], 0.4f);
        return Effects.Echo(track.Render(), 0.3f, 0.45f, 0.5f, circular: false);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] FizzAndHorn()
    {
        var track = Track.OneShot(1.2f, 0.1f);
        var fizz = new float[track.Length];
        var noise = new Noise(31);
        var hiss = new StateVariableFilter(3000f, 1.2f);
        var crackle = new StateVariableFilter(5000f, 0.7f);
        var random = new SeededRandom(8);
        for (int i = 0; i < fizz.Length; i++)
        {
            float t = i / (float)Rate;
            if (i % 16 == 0) hiss.Tune(3000f + 5000f * MathF.Min(1f, t / 0.2f), 1.2f);
            // Pops are single non-zero samples, which the crackle filter turns into brief clicks.
            // The second random draw happens just when a pop does.
            float pop = random.Unit() < 0.003f ? random.Bipolar() : 0f;
            // The hiss fades with a 0.09 s time constant and the crackle with 0.8 s, so the hiss
            // is down to about 4 % when the horn enters at 0.3 s.
            fizz[i] = hiss.Band(noise.Next()) * MathF.Exp(-t / 0.09f) * 1.2f + crackle.High(pop) * 3f * MathF.Exp(-t / 0.8f);
        }
        track.Add(fizz, 0, 1f);
        track.Play(new AirHorn(), 0.3f, 0.5f, [57, 64, 69], 0.3f);
        return track.Render();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Zip()
    {
        var output = new float[(int)(0.9f * Rate)];
        var noise = new Noise(41);
        var air = new StateVariableFilter(1000f, 1f);
        float phase = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            float rise = MathF.Min(t, 0.7f);
            // Climbs four and a half octaves a second until 0.7 s, from 180 Hz to about 1600 Hz,
            // and then holds that pitch with a 3 % wobble.
            float f = 180f * MathF.Pow(2f, rise * 4.5f) * (1f + 0.03f * MathF.Sin(MathF.Tau * 14f * t));
            phase = Oscillator.Step(phase, f / Rate);
            if (i % 16 == 0) air.Tune(800f + 6000f * rise, 1f);
            // Closes the sound within 50 ms after 0.7 s, as the bell note below comes in.
            float zip = t < 0.7f ? 1f : MathF.Max(0f, 1f - (t - 0.7f) / 0.05f);
            output[i] = (0.5f * Oscillator.Pulse(phase, f / Rate, 0.3f) + air.Band(noise.Next())) * zip * MathF.Min(1f, t / 0.02f);
        }
        var track = Track.OneShot(0.9f, 0.4f);
        track.Add(output, 0, 1f);
        track.Play(new FmPluck(3.5f, 2f, 0.1f, Envelope.Pluck(0.4f, 0.2f)), 0.7f, 0.2f, 100, 0.4f);
        return track.Render();
    }

    private static float[] Airhorn()
    {
        var track = Track.OneShot(1.5f, 0.1f);
        var horn = new AirHorn();
        (float Start, float Length)[] blasts = [(0f, 0.13f), (0.2f, 0.13f), (0.42f, 1.0f)];
        // Two short blasts and a long one, with pauses of 70 and 90 ms; the last ends at 1.42 s,
        // inside the 1.5 s track.
        foreach ((float start, float length) in blasts)
        {
            track.PlayHz(horn, start, length, 466f, 0.35f);
            // 698 Hz is about one and a half times 466 Hz, a fifth above it.
            track.PlayHz(horn, start, length, 698f, 0.25f);
        }
        return track.Render();
    }
}
