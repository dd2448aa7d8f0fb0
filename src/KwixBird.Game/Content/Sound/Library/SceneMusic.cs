/*
 * Composes the main scene's loops: a death tune, a calm background tune and a trance track.
 * Recipes refers to render methods, so nothing is computed until a recipe runs. The two larger
 * tunes split into parts that build their own tracks, go through Stems.Render and come back as an
 * array read by position. Melodic parts then share a reverb while the drums stay out of it.
 * Effects are circular throughout, so echoes and reverb tails run over the loop's end into its
 * beginning.
 */
namespace KwixBird.Game.Content;

/// <summary>The loops of the main scene: the chill background tune, the death tune and the post-death rave.</summary>
internal static class SceneMusic
{
    public static IEnumerable<SoundRecipe> Recipes() =>
    [
        new("dandstorm", Loudness.LoudMusic, true, Dandstorm.Render),
        new("music_background", Loudness.Music, true, Background.Render),
        new("die", Loudness.Music, true, Death),
    ];

    /// <summary>A slow minor lament that falls back into itself: two bars at 120 bpm.</summary>
    private static float[] Death()
    {
        const float bpm = 120f, beats = 8f;
        var pads = new Track(bpm, beats, loops: true);
        var organ = new Organ([0.4f, 1f, 0.3f, 0.5f, 0f, 0.2f], new Envelope(0.08f, 1f, 0.8f, 0.3f));
        // The chords are A minor, F major and E major. The last one pulls back to A minor, which
        // makes the loop's restart sound like a resolution.
        pads.Play(organ, 0f, 4f, [57, 60, 64], 0.3f);
        pads.Play(organ, 4f, 2f, [53, 57, 60], 0.3f);
        pads.Play(organ, 6f, 2f, [52, 56, 59], 0.3f);
        var sub = new SubBass(new Envelope(0.02f, 1f, 0.7f, 0.2f));
        // The bass notes 45, 41 and 40 are the roots of the three chords, an octave down.
        pads.Play(sub, 0f, 3.8f, 45, 0.55f);
        pads.Play(sub, 4f, 1.8f, 41, 0.55f);
        pads.Play(sub, 6f, 1.8f, 40, 0.55f);

        var lead = new Track(bpm, beats, loops: true);
        var sad = new PulseLead(0.5f, new Envelope(0.03f, 0.6f, 0.6f, 0.2f), vibrato: 0.012f);
        (float Beat, float Length, int Note)[] tune = [(0f, 1.5f, 76), (1.5f, 0.5f, 74), (2f, 1f, 72), (3f, 1f, 71), (4f, 1.5f, 72), (5.5f, 0.5f, 69), (6f, 1.8f, 68)];
        // The tune's notes follow on without gaps, apart from a short breath of 0.2 beats before
        // the loop restarts.
        foreach ((float beat, float length, int note) in tune)
        {
            lead.Play(sad, beat, length, note, 0.25f);
        }
        var kit = DrumKit.Band();
        // The drums share the lead's track so that the low-pass below softens them as well.
        lead.Pattern(kit.Kick, "X.......x.......", 0.35f);
        lead.Pattern(kit.Snare, "........X.......", 0.18f);
        float[] mix = Effects.Mix((pads.Render(), 1f), (Effects.LowPass(lead.Render(), 1800f, 0.9f, circular: true), 1f));
        return Effects.Reverb(mix, 1.3f, 0.35f, circular: true);
    }
}

/// <summary>Laid-back and bouncy: offbeat electric piano, a hopping bass and a marimba tune. 100 bpm, six bars.</summary>
internal static class Background
{
    private const float Bpm = 100f, Beats = 24f;
    private static readonly Scale s_scale = Scale.Major(65);
    /// <summary>
    /// One scale degree per bar, counted from 0. Six bars of four beats must match Beats.
    /// </summary>
    private static readonly int[] s_bars = [0, 5, 3, 4, 1, 4];

    public static float[] Render()
    {
        // The order sets the indexes used below: 0 drums, 1 bass, 2 keys, 3 tune.
        float[][] stems = Stems.Render(Drums, Bass, Keys, Tune);
        // Just keys and tune get the reverb; drums and bass stay dry so the low end does not blur.
        float[] music = Effects.Reverb(Effects.Mix((stems[2], 1f), (stems[3], 1f)), 1f, 0.25f, circular: true);
        return Effects.Mix((stems[0], 0.8f), (stems[1], 0.8f), (music, 0.9f));
    }

    private static float[] Drums()
    {
        var kit = DrumKit.Band();
        var drums = new Track(Bpm, Beats, loops: true);
        drums.Pattern(kit.Kick, "X.....x.X.......", 0.8f);
        drums.Pattern(kit.Snare, "....x.......x..x", 0.45f);
        drums.Pattern(kit.Hat, "xxXxxxXxxxXxxxXx", 0.25f, swing: 0.18f);
        return drums.Render();
    }

    private static float[] Bass()
    {
        var bass = new Track(Bpm, Beats, loops: true);
        var hop = new SubBass(new Envelope(0.005f, 0.25f, 0.5f, 0.06f), drive: 1.5f);
        for (int bar = 0; bar < s_bars.Length; bar++)
        {
            float at = bar * 4f;
            // Fourteen degrees down is two octaves in a seven-note scale.
            int root = s_scale.Note(s_bars[bar] - 14);
            bass.Play(hop, at, 0.7f, root, 0.9f);
            bass.Play(hop, at + 1.5f, 0.4f, root + 12, 0.7f);
            // Four degrees above the bass root, so this hop lands on the chord's fifth.
            bass.Play(hop, at + 2.5f, 0.4f, s_scale.Note(s_bars[bar] - 10), 0.7f);
            bass.Play(hop, at + 3.5f, 0.4f, root, 0.6f);
        }
        return bass.Render();
    }

    private static float[] Keys()
    {
        var keys = new Track(Bpm, Beats, loops: true);
        var piano = new FmPluck(1f, 1.6f, 0.25f, new Envelope(0.003f, 0.6f, 0.2f, 0.15f));
        for (int bar = 0; bar < s_bars.Length; bar++)
        {
            // Chord notes below 62 move up an octave, so 60 becomes 72; this keeps the piano out
            // of the bass range and the chords close together.
            int[] chord = [.. s_scale.Chord(s_bars[bar], 4).Select(n => n < 62 ? n + 12 : n)];
            foreach (float step in new[] { 0.5f, 1.75f, 2.5f, 3.5f })
            {
                keys.Play(piano, bar * 4f + step, 0.3f, chord, 0.22f);
            }
        }
        return keys.Render();
    }

    private static float[] Tune()
    {
        var lead = new Track(Bpm, Beats, loops: true);
        var marimba = new FmPluck(4f, 2.2f, 0.04f, Envelope.Pluck(0.35f, 0.1f));
        // Call, answer and bridge draw from this generator in turn, so reordering them or adding a
        // draw changes the tune.
        var random = new SeededRandom(1001);
        MelodyNote[] call = Melody.Phrase(random, 32, 2, 11, rests: 0.3f);
        MelodyNote[] answer = Melody.Answer(random, call, 2, 11);
        MelodyNote[] bridge = Melody.Phrase(random, 32, 4, 12, rests: 0.35f);
        // Each phrase is 32 sixteenth steps, or eight beats, so the three fill the 24-beat loop.
        Melody.Play(lead, marimba, s_scale, call, 0f, 0.45f);
        Melody.Play(lead, marimba, s_scale, answer, 8f, 0.45f);
        Melody.Play(lead, marimba, s_scale, bridge, 16f, 0.45f);
        // 0.45 s is three quarters of a beat at 100 bpm. The number is fixed, so it has to be
        // changed along with Bpm.
        return Effects.Echo(lead.Render(), 0.45f, 0.3f, 0.35f, circular: true);
    }
}

/// <summary>
/// A pumping trance loop: four-on-the-floor, rolling offbeat bass, gated supersaw chords, a sixteenth-note
/// arpeggio and a soaring lead. 138 bpm, six bars.
/// </summary>
internal static class Dandstorm
{
    private const float Bpm = 138f, Beats = 24f;
    private static readonly Scale s_scale = Scale.Minor(57);
    /// <summary>
    /// Static fields are initialised from top to bottom, so s_scale must stay above this line. The
    /// last chord comes from the harmonic minor, whose raised seventh makes it major and leads
    /// strongly back to the first.
    /// </summary>
    private static readonly int[][] s_chords = [s_scale.Chord(0), s_scale.Chord(5), s_scale.Chord(2), s_scale.Chord(6), s_scale.Chord(0), Scale.HarmonicMinor(57).Chord(4)];

    public static float[] Render()
    {
        float[][] stems = Stems.Render(Drums, Pumping, Arpeggio, Lead);
        float[] hall = Effects.Reverb(Effects.Mix((stems[1], 1f), (stems[2], 0.8f), (stems[3], 0.9f)), 1.1f, 0.3f, circular: true);
        return Effects.Mix((stems[0], 0.8f), (hall, 1f));
    }

    private static float[] Drums()
    {
        var kit = DrumKit.Club();
        var drums = new Track(Bpm, Beats, loops: true);
        drums.Pattern(kit.Kick, "X...X...X...X...", 1f);
        drums.Pattern(kit.Clap, "....X.......X...", 0.6f);
        drums.Pattern(kit.OpenHat, "..x...x...x...x.", 0.45f);
        drums.Pattern(kit.Hat, "x.x.x.x.x.x.x.xx", 0.25f);
        // Hit once, to mark the start of the loop.
        drums.Hit(kit.Crash, 0f, 0.5f);
        return drums.Render();
    }

    /// <summary>Bass and chord stabs, ducked under every kick.</summary>
    private static float[] Pumping()
    {
        var track = new Track(Bpm, Beats, loops: true);
        var roll = new SawStack(new SawStackTone(2, 8f, 300f, 4f, 1.5f, Envelope.Pluck(0.09f, 0.03f), 0.05f));
        var saws = new SawStack(new SawStackTone(7, 28f, 2000f, 1.5f, 0.8f, new Envelope(0.004f, 0.2f, 0.6f, 0.08f), 0.08f));
        for (int bar = 0; bar < s_chords.Length; bar++)
        {
            int[] chord = s_chords[bar];
            float at = bar * 4f;
            for (int beat = 0; beat < 4; beat++)
            {
                // Counting from 1 leaves the beat itself to the kick; the bass fills the other
                // three sixteenths.
                for (int step = 1; step < 4; step++) track.Play(roll, at + beat + step * 0.25f, 0.2f, chord[0] - 24, 0.72f);
            }
            for (int eighth = 0; eighth < 8; eighth++)
            {
                track.Play(saws, at + eighth * 0.5f, eighth % 2 == 0 ? 0.3f : 0.2f, chord, 0.17f);
            }
        }
        // One position per beat, in samples, matching the kick pattern in Drums. If that pattern
        // changes, this list has to follow, or the ducking will miss the kicks.
        int[] kicks = [.. Enumerable.Range(0, (int)Beats).Select(beat => track.SamplesAt(beat))];
        // Ducking the rendered track lets bass and chords dip together; arpeggio and lead are
        // separate stems and keep their level.
        return Effects.Duck(track.Render(), kicks, 0.75f, 0.2f, circular: true);
    }

    private static float[] Arpeggio()
    {
        var arp = new Track(Bpm, Beats, loops: true);
        var pluck = new SawStack(new SawStackTone(3, 10f, 900f, 6f, 2f, Envelope.Pluck(0.14f, 0.04f), 0.06f));
        // Indexes into tones, so a bar must supply at least four of them; the sixteen entries
        // match the sixteen steps.
        int[] order = [0, 1, 2, 3, 2, 1, 3, 0, 1, 2, 0, 3, 2, 1, 3, 2];
        for (int bar = 0; bar < s_chords.Length; bar++)
        {
            // Moves the chord up an octave and adds its root two octaves up: 57, 60, 64 becomes
            // 69, 72, 76, 81.
            int[] tones = [.. s_chords[bar].Select(n => n + 12), s_chords[bar][0] + 24];
            for (int step = 0; step < 16; step++)
            {
                arp.Play(pluck, bar * 4f + step * 0.25f, 0.2f, tones[order[step]], 0.22f);
            }
        }
        // The delay is three quarters of a beat, about 0.33 s, so the repeats fall on the
        // sixteenth grid.
        return Effects.Echo(arp.Render(), 60f / Bpm * 0.75f, 0.35f, 0.35f, circular: true);
    }

    private static float[] Lead()
    {
        var lead = new Track(Bpm, Beats, loops: true);
        var supersaw = new SawStack(new SawStackTone(5, 22f, 3500f, 0.4f, 0.9f, new Envelope(0.01f, 0.4f, 0.7f, 0.12f)));
        var random = new SeededRandom(2024);
        MelodyNote[] hook = Melody.Phrase(random, 32, 7, 14, rests: 0.15f, lengths: [2, 2, 4, 2, 6]);
        // The lead waits two bars. Hook and answer last eight beats each and so end with the loop
        // at beat 24.
        Melody.Play(lead, supersaw, s_scale, hook, 8f, 0.2f);
        Melody.Play(lead, supersaw, s_scale, Melody.Answer(random, hook, 7, 14), 16f, 0.2f);
        return lead.Render();
    }
}
