/*
 * Checks the sound clips of the shared game content against rules for format, level, length and
 * looping. Each theory takes clip names from a list in ContentNames, loads the clip by name and
 * measures its raw samples. Levels are computed as RMS and compared in decibels relative to full
 * scale. The tests only read the shared content, so they need no order among themselves.
 */
using KwixBird.Game.Content;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Content;

public sealed class SoundTests
{
    /// <summary>
    /// -1 dB as a linear amplitude: 10^(-1/20) is about 0.891, for comparing with raw sample peaks.
    /// </summary>
    private const float MinusOneDecibel = 0.891f;
    private static readonly GameContent Content = GameContent.Shared;

    public static TheoryData<string> ClipNames => ContentNames.Data(ContentNames.Clips);
    public static TheoryData<string> LoopingClipNames => ContentNames.Data(ContentNames.LoopingClips);
    public static TheoryData<string> OneShotClipNames => ContentNames.Data(ContentNames.OneShotClips);

    private static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>RMS of the loudest half second, so pauses and tails do not count.</summary>
    private static double LoudestRms(float[] samples)
    {
        // 22050 samples are half a second at the 44100 Hz that the calling test asserts first; a
        // shorter clip is measured whole as one window.
        int window = Math.Min(samples.Length, 22050);
        double loudest = 0;
        // Windows overlap by half, so a loud passage that straddles two windows is still caught
        // nearly whole by the one between them.
        for (int start = 0; start + window <= samples.Length; start += window / 2)
        {
            loudest = Math.Max(loudest, Rms(samples.AsSpan(start, window)));
        }
        return loudest;
    }

    /// <summary>
    /// Full scale is 0 dB, 0.5 is about -6 dB and 0.1 is -20 dB; pure silence gives negative
    /// infinity, which falls outside any finite range.
    /// </summary>
    private static double Decibels(double level) => 20 * Math.Log10(level);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_sound_is_mono_44100_hz_below_minus_one_decibel_and_clearly_audible(string name)
    {
        AudioClip clip = Content.Clip(name);
        Assert.Equal((1, 44100), (clip.Channels, clip.Frequency));
        Assert.InRange(clip.Data.Max(MathF.Abs), 0.05f, MinusOneDecibel);
        // In linear terms the loudest half second must have an RMS between about 0.05 and 0.355.
        Assert.InRange(Decibels(LoudestRms(clip.Data)), -26, -9);
    }

    [Theory]
    [MemberData(nameof(LoopingClipNames))]
    public void A_loop_runs_from_its_last_sample_into_its_first_without_a_click(string name)
    {
        float[] s = Content.Clip(name).Data;
        // The RMS of the differences between neighbouring samples is the clip's own measure of a
        // normal step, so a bright, busy loop may have a larger jump at the seam than a soft one.
        double typicalStep = Math.Sqrt(Enumerable.Range(1, s.Length - 1).Average(i => (double)(s[i] - s[i - 1]) * (s[i] - s[i - 1])));
        Assert.True(Math.Abs(s[0] - s[^1]) <= 4 * typicalStep, $"jump of {Math.Abs(s[0] - s[^1]):F4} at the loop point, typical step {typicalStep:F4}");
    }

    [Theory]
    [MemberData(nameof(OneShotClipNames))]
    public void A_one_shot_starts_and_ends_in_silence(string name)
    {
        float[] s = Content.Clip(name).Data;
        Assert.InRange(Math.Abs(s[0]), 0f, 0.01f);
        Assert.InRange(Math.Abs(s[^1]), 0f, 0.01f);
    }

    [Fact]
    public void The_score_sounds_all_differ_in_length_and_one_lasts_over_three_seconds()
    {
        float[] lengths = [.. ContentNames.ScoreClips.Select(n => Content.Clip(n).Length)];
        // Lengths are compared after rounding to a tenth of a second, so 1.21 s and 1.24 s count
        // as the same and fail.
        Assert.Equal(lengths.Length, lengths.Select(l => MathF.Round(l, 1)).Distinct().Count());
        Assert.Contains(lengths, l => l > 3f);
    }

    public static TheoryData<string, float, float> Durations => new()
    {
        { "flap", 0.08f, 0.2f },
        { "hit", 0.2f, 0.45f },
        { "die2", 0.6f, 1.1f },
        { "die", 3.5f, 4.5f },
        { "dandstorm", 8f, 12f },
        { "music_background", 12f, 16f },
        { "music_zunk_0", 5f, 6.2f },
        { "music_sanic_c_1", 5f, 6.2f },
        { "music_illuminati_1", 5f, 6.2f },
        { "announce_sanic", 0.8f, 1.5f },
        { "airhorn", 1.2f, 1.8f },
        { "wheel_stop", 0.8f, 1.3f },
        { "illuminate", 1f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void Sounds_last_as_long_as_their_part_needs(string name, float shortest, float longest) =>
        Assert.InRange(Content.Clip(name).Length, shortest, longest);

    [Fact]
    public void Music_plays_at_one_loudness_and_the_copyright_takes_louder()
    {
        // The louder group is picked by name: "_c_" inside the name, as in music_sanic_c_1, or
        // exactly dandstorm. All other looping clips form the ordinary group.
        string[] loud = [.. ContentNames.LoopingClips.Where(n => n.Contains("_c_", StringComparison.Ordinal) || n == "dandstorm")];
        double[] ordinary = [.. ContentNames.LoopingClips.Except(loud).Select(n => Decibels(Rms(Content.Clip(n).Data)))];
        double[] louder = [.. loud.Select(n => Decibels(Rms(Content.Clip(n).Data)))];
        Assert.InRange(ordinary.Max() - ordinary.Min(), 0, 2);
        Assert.InRange(louder.Max() - louder.Min(), 0, 2);
        // The quietest loud take must beat the loudest ordinary one by more than 2 dB, about 1.26
        // times the amplitude, so the two groups cannot overlap.
        Assert.True(louder.Min() > ordinary.Max() + 2, "the loud takes stand out");
    }
}
