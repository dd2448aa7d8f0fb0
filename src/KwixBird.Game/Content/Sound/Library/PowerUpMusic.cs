/*
 * Composes the looping power-up music from drum patterns, chords and seeded melodies. Recipes
 * hands out delegates that call the style classes with a take number, which selects key, seed and
 * details of the arrangement. The styles follow one path: lay parts on looping tracks that share a
 * tempo and a length in beats, render them, then apply circular effects and mix. The melodies of a
 * take come from one seeded generator, so the order of the calls that draw from it is part of the
 * composition.
 */
namespace KwixBird.Game.Content;

/// <summary>
/// The tracks played while a power-up lasts, two takes per style (each take its own key and seed). The "_c" takes
/// of the copyright scene are the same styles pushed louder and sillier.
/// </summary>
internal static class PowerUpMusic
{
    /// <summary>
    /// An iterator: the recipes are created as the caller enumerates them, and music is rendered
    /// later, when a delegate is invoked.
    /// </summary>
    public static IEnumerable<SoundRecipe> Recipes()
    {
        for (int take = 0; take < 2; take++)
        {
            // The lambdas need a copy of their own. A for loop has one variable for all its
            // rounds, so capturing take would leave every delegate with the value 2.
            int t = take;
            yield return new($"music_zunk_{t}", Loudness.Music, true, () => ReggaeSkank.Render(t));
            yield return new($"music_mtn_{t}", Loudness.Music, true, () => TrapWobble.Render(t));
            yield return new($"music_doritos_{t}", Loudness.Music, true, () => Chiptune.Crunchy(t));
            yield return new($"music_sanic_{t}", Loudness.Music, true, () => Chiptune.Speedy(t, loud: false));
            yield return new($"music_sanic_c_{t}", Loudness.LoudMusic, true, () => Chiptune.Speedy(t, loud: true));
            yield return new($"music_illuminati_{t}", Loudness.Music, true, () => Occult.Render(t, loud: false));
            yield return new($"music_illuminati_c_{t}", Loudness.LoudMusic, true, () => Occult.Render(t, loud: true));
        }
    }
}

/// <summary>Laid-back reggae: one-drop drums, offbeat organ skank with dub echo and a deep roaming bass. 80 bpm, two bars.</summary>
internal static class ReggaeSkank
{
    public static float[] Render(int take)
    {
        const float bpm = 80f, beats = 8f;
        Scale scale = take == 0 ? Scale.Minor(55) : Scale.Dorian(50);
        // Scale degrees counted from 0, one chord per bar. Together with four beats a bar they
        // must fill the eight beats of the track.
        int[] bars = [0, 3];
        var kit = DrumKit.Band();
        var drums = new Track(bpm, beats, loops: true);
        // Sixteen steps span a bar of four beats, so the hit on step 8 lands on the third beat and
        // the first stays empty, as one-drop drumming wants.
        drums.Pattern(kit.Kick, "........X.......", 0.9f);
        drums.Pattern(kit.Snare, "........X.......", 0.5f);
        drums.Pattern(kit.Hat, "x.X.x.X.x.X.x.Xx", 0.3f, swing: 0.2f);
        // Starts at beat 4, which puts the clap in the second bar.
        drums.Pattern(kit.Clap, "..............x.", 0.2f, from: 4f);

        var skank = new Track(bpm, beats, loops: true);
        var organ = new Organ([0f, 1f, 0.4f, 0.8f, 0.5f, 0.6f, 0.2f, 0.3f], new Envelope(0.003f, 0.08f, 0.4f, 0.04f));
        var bass = new Track(bpm, beats, loops: true);
        var sub = new SubBass(new Envelope(0.01f, 0.5f, 0.6f, 0.08f), drive: 1.8f);
        var random = new SeededRandom((ulong)(300 + take));
        for (int bar = 0; bar < bars.Length; bar++)
        {
            // Notes below 60 go up an octave to keep the organ clear of the bass: 55 becomes 67
            // while 62 stays.
            int[] chord = [.. scale.Chord(bars[bar]).Select(n => n < 60 ? n + 12 : n)];
            for (int beat = 0; beat < 4; beat++)
            {
                // The added half beat puts the chord between the beats.
                skank.Play(organ, bar * 4f + beat + 0.5f, 0.18f, chord, 0.2f);
            }
            // The range follows the bar's chord: degrees -7 to -2 in the first bar and -4 to 1 in
            // the second. In a seven-note scale, 7 degrees make an octave.
            MelodyNote[] line = Melody.Phrase(random, 16, bars[bar] - 7, bars[bar] - 2, rests: 0.3f, lengths: [2, 2, 3, 4, 1]);
            // Notes with Step 0 are dropped after the phrase is drawn, so leaving them out does
            // not disturb the random sequence.
            Melody.Play(bass, sub, scale, line.Where(n => n.Step != 0), bar * 4f, 0.8f);
        }
        // Draws from the generator after the bass is done, so the extra melody leaves the bass
        // lines as they are.
        if (take == 1)
        {
            var melodica = new PulseLead(0.4f, new Envelope(0.02f, 0.3f, 0.6f, 0.1f), vibrato: 0.008f);
            Melody.Play(skank, melodica, scale, Melody.Phrase(random, 32, 7, 12, rests: 0.4f, lengths: [2, 4, 6]), 0f, 0.12f);
        }
        // The melodica sits on the skank track and so gets the same treatment. Filtering before
        // the echo darkens the repeats too. The delay is three quarters of a beat: 60 / 80 * 0.75
        // = 0.5625 s.
        float[] dub = Effects.Echo(Effects.LowPass(skank.Render(), 2500f, 0.8f, circular: true), 60f / bpm * 0.75f, 0.45f, 0.5f, circular: true);
        return Effects.Mix((drums.Render(), 0.8f), (bass.Render(), 0.9f), (dub, 1f));
    }
}

/// <summary>Hype trap with a wobbling bass: booming 808s, half-time claps and rolling hats. 140 bpm, three bars.</summary>
internal static class TrapWobble
{
    /// <summary>
    /// Lays drums, sub bass, wobble bass and a horn-and-bell track over the same twelve beats, then
    /// mixes them; the echo goes on horns and bell alone.
    /// </summary>
    public static float[] Render(int take)
    {
        const float bpm = 140f, beats = 12f;
        Scale scale = take == 0 ? Scale.Minor(53) : Scale.Phrygian(52);
        var kit = DrumKit.Club();
        var drums = new Track(bpm, beats, loops: true);
        drums.Pattern(kit.Kick, take == 0 ? "X......x..X....." : "X..x......X..x..", 0.9f);
        drums.Pattern(kit.Clap, "........X.......", 0.7f);
        // Thirty-two steps of an eighth of a beat make one four-beat bar; the denser runs give the
        // rolls.
        drums.Pattern(kit.Hat, "x.x.x.x.x.x.x.x.x.x.x.x.xxxxx.x." + "x.x.x.x.x.x.x.x.x.x.x.x.x.x.xxxx", 0.3f, stepBeats: 0.125f);

        var low = new Track(bpm, beats, loops: true);
        var boom = new SubBass(new Envelope(0.003f, 0.9f, 0.3f, 0.1f), drive: 2.5f, punch: 1f);
        int[] roots = [scale.Note(-14), scale.Note(-14), scale.Note(-9)];
        for (int bar = 0; bar < roots.Length; bar++)
        {
            low.Play(boom, bar * 4f, 1.6f, roots[bar], 0.8f);
            // In the second take this hit is a semitone above the root, which is the low second
            // degree typical of the Phrygian scale chosen above.
            low.Play(boom, bar * 4f + 2.5f, 1.2f, roots[bar] + (take == 0 ? 0 : 1), 0.7f);
        }
        var wobble = new Track(bpm, beats, loops: true);
        // Beats per second times 2 or 3 ties the wobble to the tempo: about 4.7 or 7 swings a
        // second.
        var growl = new WobbleBass(take == 0 ? bpm / 60f * 2f : bpm / 60f * 3f, 150f, 2600f, new Envelope(0.01f, 1f, 0.9f, 0.05f));
        int[] line = [scale.Note(-7), scale.Note(-7), scale.Note(-4), scale.Note(-5)];
        // Six notes of two beats fill the twelve-beat loop. The four-note line wraps round, so the
        // last two notes repeat its first two.
        for (int i = 0; i < 6; i++)
        {
            wobble.Play(growl, i * 2f, 1.9f, line[i % line.Length], 0.35f);
        }
        var horns = new Track(bpm, beats, loops: true);
        if (take == 1) horns.Play(new AirHorn(), 0f, 0.4f, [scale.Note(0), scale.Note(4)], 0.2f);
        var bell = new FmPluck(3.5f, 2f, 0.08f, Envelope.Pluck(0.4f, 0.1f));
        var random = new SeededRandom((ulong)(400 + take));
        // Forty-eight steps at four to a beat cover the twelve beats. Degrees 7 to 14 keep the
        // bell an octave or more above the root.
        Melody.Play(horns, bell, scale, Melody.Phrase(random, 48, 7, 14, rests: 0.45f, lengths: [2, 3, 2, 4]), 0f, 0.14f);
        return Effects.Mix((drums.Render(), 0.8f), (low.Render(), 0.8f), (wobble.Render(), 0.9f), (Effects.Echo(horns.Render(), 60f / bpm * 0.5f, 0.3f, 0.3f, circular: true), 1f));
    }
}

/// <summary>Two chip-tune styles: crunchy and mid-tempo, or very fast.</summary>
internal static class Chiptune
{
    /// <summary>
    /// Semitones above the played note: root, third, fifth and octave. The two tables differ just
    /// in the third.
    /// </summary>
    private static readonly int[] s_majorArpeggio = [0, 4, 7, 12];
    private static readonly int[] s_minorArpeggio = [0, 3, 7, 12];

    /// <summary>Pulse lead and arpeggios, crushed to a few bits. 170 bpm, four bars.</summary>
    public static float[] Crunchy(int take)
    {
        Scale scale = take == 0 ? Scale.Major(60) : Scale.Major(64);
        int[] bars = take == 0 ? [0, 5, 3, 4] : [0, 4, 5, 3];
        float[] song = Band(170f, scale, bars, new SeededRandom((ulong)(500 + take)), leadLengths: [2, 2, 4, 1, 3], rests: 0.25f);
        // Crushing the finished mix gives drums and melody the same coarse grain.
        return Effects.Crush(song, 6, 2);
    }

    /// <summary>Breakneck sixteenth runs over octave bass. 220 bpm, five bars; the loud take is higher, driven and honks.</summary>
    public static float[] Speedy(int take, bool loud)
    {
        // Raises the key by two semitones. Seed and chord degrees do not depend on loud, so both
        // versions follow the same musical plan.
        int lift = loud ? 2 : 0;
        Scale scale = take == 0 ? Scale.Lydian(62 + lift) : Scale.Major(65 + lift);
        int[] bars = take == 0 ? [0, 4, 5, 3, 4] : [0, 3, 4, 5, 4];
        float[] song = Band(220f, scale, bars, new SeededRandom((ulong)(600 + take)), leadLengths: [1, 1, 1, 2], rests: 0.05f);
        if (!loud) return song;
        var horns = new Track(220f, bars.Length * 4f, loops: true);
        var horn = new AirHorn();
        foreach (float beat in new[] { 0f, 0.5f, 8f, 8.5f, 16f })
        {
            horns.Play(horn, beat, 0.35f, [scale.Note(0), scale.Note(4)], 0.25f);
        }
        // Song and horns are mixed before the drive so that they distort as one sound.
        return Effects.Drive(Effects.Mix((song, 1f), (horns.Render(), 1f)), 3f);
    }

    /// <summary>
    /// Builds the song both chip styles share. The melody needs four bars or more: a phrase of
    /// eight beats, its answer from beat 8 and, in longer songs, another phrase from beat 16.
    /// </summary>
    private static float[] Band(float bpm, Scale scale, int[] bars, SeededRandom random, int[] leadLengths, float rests)
    {
        float beats = bars.Length * 4f;
        var kit = DrumKit.Chip();
        var drums = new Track(bpm, beats, loops: true);
        drums.Pattern(kit.Kick, "X...x...X...x.x.", 0.8f);
        drums.Pattern(kit.Snare, "....X.......X...", 0.6f);
        drums.Pattern(kit.Hat, "x.xxx.xxx.xxx.xx", 0.3f);

        var music = new Track(bpm, beats, loops: true);
        var bass = new TriangleBass(new Envelope(0.002f, 0.2f, 0.7f, 0.03f));
        // The arpeggio is fixed when the instrument is made, hence one lead for major and one for
        // minor chords. Eight notes a beat is about 23 a second at 170 bpm.
        var major = new PulseLead(0.125f, new Envelope(0.002f, 0.4f, 0.5f, 0.03f), arpeggio: s_majorArpeggio, arpeggioRate: bpm / 60f * 8f);
        var minor = new PulseLead(0.125f, new Envelope(0.002f, 0.4f, 0.5f, 0.03f), arpeggio: s_minorArpeggio, arpeggioRate: bpm / 60f * 8f);
        for (int bar = 0; bar < bars.Length; bar++)
        {
            int[] chord = scale.Chord(bars[bar]);
            int root = chord[0] - 12;
            for (int eighth = 0; eighth < 8; eighth++)
            {
                // Alternates between one and two octaves below the chord's root, the lower one
                // falling on the beat.
                music.Play(bass, bar * 4f + eighth * 0.5f, 0.4f, eighth % 2 == 0 ? root - 12 : root, 0.55f);
            }
            // A third of four semitones marks a major chord; anything else gets the minor
            // arpeggio.
            Instrument arpeggio = chord[1] - chord[0] == 4 ? major : minor;
            for (int beat = 0; beat < 4; beat += 2)
            {
                // One note is enough, since the instrument itself runs through the chord.
                music.Play(arpeggio, bar * 4f + beat, 1.9f, chord[0] + 12, 0.12f);
            }
        }
        var lead = new PulseLead(0.25f, new Envelope(0.003f, 0.3f, 0.6f, 0.05f), vibrato: 0.008f);
        MelodyNote[] call = Melody.Phrase(random, 32, 7, 15, rests, leadLengths);
        Melody.Play(music, lead, scale, call, 0f, 0.3f);
        Melody.Play(music, lead, scale, Melody.Answer(random, call, 7, 15), 8f, 0.3f);
        // Sixteen steps fill the fifth bar; a four-bar song would have no room for them.
        if (bars.Length > 4) Melody.Play(music, lead, scale, Melody.Phrase(random, 16, 9, 16, rests, leadLengths), 16f, 0.3f);
        return Effects.Mix((drums.Render(), 0.8f), (Effects.Echo(music.Render(), 60f / bpm * 0.75f, 0.2f, 0.25f, circular: true), 1f));
    }
}

/// <summary>Eerie minor organ and choir over a drone, with a far-off bell. 60 bpm, two bars of three; the loud take adds a trap beat.</summary>
internal static class Occult
{
    /// <summary>
    /// At 60 bpm a beat lasts one second, so the loop is six seconds long.
    /// </summary>
    private const float Bpm = 60f, Beats = 6f;

    public static float[] Render(int take, bool loud)
    {
        Scale scale = take == 0 ? Scale.HarmonicMinor(50) : Scale.Phrygian(52);
        // The stems are used by position below, so their order here matters. When loud is false
        // the third one is empty and is not read.
        float[][] stems = Stems.Render(() => Voices(scale, take), () => Drone(scale, take), () => loud ? Beat(scale) : []);
        float[] hall = Effects.Reverb(Effects.Mix((stems[0], 1f), (stems[1], 0.8f)), 1.4f, 0.45f, circular: true);
        // The beat joins after the reverb, which keeps it dry and sharp against the blurred hall.
        return loud ? Effects.Drive(Effects.Mix((hall, 1f), (stems[2], 0.9f)), 2f) : hall;
    }

    private static float[] Voices(Scale scale, int take)
    {
        // The first take's second chord is a major triad a semitone above the root. It is spelled
        // out in semitones because the harmonic minor scale does not contain that note.
        int[] first = scale.Chord(0), second = take == 0 ? [scale.Root + 1, scale.Root + 5, scale.Root + 8] : scale.Chord(6);
        var voices = new Track(Bpm, Beats, loops: true);
        var organ = new Organ([0.7f, 1f, 0f, 0.6f, 0.3f, 0.4f, 0f, 0.25f], new Envelope(0.25f, 1f, 0.9f, 0.6f), wobble: 0.004f);
        var choir = new Choir(take == 0 ? Vowel.Ah : Vowel.Oo, new Envelope(0.5f, 1f, 0.9f, 0.8f));
        voices.Play(organ, 0f, 2.8f, first, 0.22f);
        voices.Play(organ, 3f, 2.8f, second, 0.22f);
        // The choir doubles the top note of the organ chord, an octave higher.
        voices.Play(choir, 0f, 2.7f, first[^1] + 12, 0.35f);
        voices.Play(choir, 3f, 2.7f, second[^1] + 12, 0.35f);
        return voices.Render();
    }

    private static float[] Drone(Scale scale, int take)
    {
        var drone = new Track(Bpm, Beats, loops: true);
        drone.Play(new SubBass(new Envelope(0.5f, 2f, 0.9f, 1f)), 0f, 5f, scale.Root - 12, 0.5f);
        var bell = new FmPluck(3.5f, 3f, 0.3f, Envelope.Pluck(1.5f, 0.5f));
        var random = new SeededRandom((ulong)(700 + take));
        // Twenty-four steps cover the six beats.
        Melody.Play(drone, bell, scale, Melody.Phrase(random, 24, 7, 14, rests: 0.5f, lengths: [2, 4, 6]), 0f, 0.15f);
        return drone.Render();
    }

    private static float[] Beat(Scale scale)
    {
        var kit = DrumKit.Club();
        var beat = new Track(Bpm, Beats, loops: true);
        // Twelve steps make a bar of three beats here; the hat line has twice as many steps at
        // half the length.
        beat.Pattern(kit.Kick, "X.....x.....", 1f);
        beat.Pattern(kit.Clap, "......X.....", 0.7f);
        beat.Pattern(kit.Hat, "x.x.x.xxx.x.x.x.xxxx.x.x", 0.35f, stepBeats: 0.125f);
        beat.Play(new SubBass(new Envelope(0.003f, 1.2f, 0.4f, 0.2f), drive: 3f, punch: 1f), 0f, 2.5f, scale.Root - 24, 0.8f);
        // Two notes six semitones apart, a tritone, at the start of the second bar.
        beat.Play(new AirHorn(scoop: 0.2f, drive: 2f, cutoff: 1200f), 3f, 0.6f, [scale.Root - 12, scale.Root - 6], 0.25f);
        return beat.Render();
    }
}
