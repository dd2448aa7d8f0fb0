namespace KwixBird.Game.Content;

internal static class Pitch
{
    public static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}

/// <summary>A scale from a root note (MIDI number); degrees count up the scale and may go past the octave or below 0.</summary>
internal sealed record Scale(int Root, int[] Steps)
{
    public static Scale Major(int root) => new(root, [0, 2, 4, 5, 7, 9, 11]);
    public static Scale Minor(int root) => new(root, [0, 2, 3, 5, 7, 8, 10]);
    public static Scale HarmonicMinor(int root) => new(root, [0, 2, 3, 5, 7, 8, 11]);
    public static Scale Dorian(int root) => new(root, [0, 2, 3, 5, 7, 9, 10]);
    public static Scale Phrygian(int root) => new(root, [0, 1, 3, 5, 7, 8, 10]);
    public static Scale Lydian(int root) => new(root, [0, 2, 4, 6, 7, 9, 11]);

    public int Note(int degree)
    {
        int octave = (int)MathF.Floor(degree / (float)Steps.Length);
        return Root + 12 * octave + Steps[degree - octave * Steps.Length];
    }

    /// <summary>The chord built in thirds on a degree.</summary>
    public int[] Chord(int degree, int notes = 3) => [.. Enumerable.Range(0, notes).Select(i => Note(degree + 2 * i))];
}

/// <summary>Step patterns written as text, one character per step: '.' rests, 'x' plays, 'X' plays accented.</summary>
internal static class Steps
{
    public static IEnumerable<(int Step, float Accent)> Of(string pattern)
    {
        for (int i = 0; i < pattern.Length; i++)
        {
            if (pattern[i] != '.') yield return (i, pattern[i] == 'X' ? 1f : 0.7f);
        }
    }
}

/// <summary>One note of a melody on a sixteenth-note grid, as a scale degree.</summary>
internal readonly record struct MelodyNote(int Step, int Length, int Degree);

/// <summary>
/// Original melodies from a seed: a rhythm drawn from common note lengths and a walk over the scale that favours
/// small steps and lands on chord tones on the beat.
/// </summary>
internal static class Melody
{
    public static MelodyNote[] Phrase(SeededRandom random, int steps, int lowest, int highest, float rests = 0.2f, int[]? lengths = null)
    {
        lengths ??= [1, 2, 2, 2, 3, 4];
        var notes = new List<MelodyNote>();
        int degree = (lowest + highest) / 2;
        for (int step = 0; step < steps;)
        {
            int length = Math.Min(random.Pick(lengths), steps - step);
            if (random.Unit() >= rests || step == 0)
            {
                int move = random.Pick([-2, -1, -1, 1, 1, 2, 0, 3, -3]);
                degree = Math.Clamp(degree + move, lowest, highest);
                if (step % 4 == 0) degree -= ((degree % 7) + 7) % 7 % 2;
                notes.Add(new MelodyNote(step, length, Math.Clamp(degree, lowest, highest)));
            }
            step += length;
        }
        return [.. notes];
    }

    /// <summary>The phrase with its closing notes redrawn, for the answer to a call.</summary>
    public static MelodyNote[] Answer(SeededRandom random, MelodyNote[] call, int lowest, int highest)
    {
        int keep = Math.Max(1, call.Length * 2 / 3);
        var notes = call.Take(keep).ToList();
        foreach (MelodyNote note in call.Skip(keep))
        {
            notes.Add(note with { Degree = Math.Clamp(note.Degree + random.Pick([-2, -1, 1, 2]), lowest, highest) });
        }
        int tonic = Math.Clamp((int)MathF.Round((lowest + highest) / 14f) * 7, lowest, highest);
        if (notes.Count > 0) notes[^1] = notes[^1] with { Degree = tonic };
        return [.. notes];
    }

    public static void Play(Track track, Instrument instrument, Scale scale, IEnumerable<MelodyNote> notes, float startBeat, float gain, float stepBeats = 0.25f, float legato = 0.9f)
    {
        foreach (MelodyNote n in notes)
        {
            track.Play(instrument, startBeat + n.Step * stepBeats, n.Length * stepBeats * legato, scale.Note(n.Degree), gain);
        }
    }
}
