/*
 * Checks the audio mixer and its sources by advancing a headless world and comparing the samples
 * it produces. Sources are made inside the TestWorld.Start callback, played, and moved on by
 * world.Step, which mixes FramesPerStep frames per default step. Results are read in two places: a
 * source's own recent signal through Output, and the final interleaved stereo mix through
 * ReadOutput. Because Ramp numbers its samples, many expected values are simply a sample position
 * divided by 100000.
 */
using KwixBird.Platform.Tests.Support;

namespace KwixBird.Platform.Tests;

public sealed class AudioTests
{
    private const int Rate = AudioMixer.DefaultSampleRate;
    /// <summary>
    /// A default step lasts a sixtieth of a second, so this is the number of frames it adds to the
    /// mix.
    /// </summary>
    private const int FramesPerStep = Rate / 60;

    /// <summary>A mono clip whose sample i holds (i + 1) / 100000, so every output sample tells where it came from.</summary>
    private static AudioClip Ramp(int samples) =>
        new("ramp", Enumerable.Range(0, samples).Select(i => (i + 1) / 100_000f).ToArray(), 1, Rate);

    /// <summary>A source that is measured from the start: it keeps its output from its first read.</summary>
    private static AudioSource Source(AudioClip clip, bool loop = false)
    {
        AudioSource source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        // This read switches on the keeping of output. Without it the first real read in a test
        // would return silence.
        _ = Output(source, 1);
        return source;
    }

    /// <summary>
    /// Gives the newest samples in playing order. The last element is the latest one, so a buffer
    /// of FramesPerStep begins with the first sample of the last step.
    /// </summary>
    private static float[] Output(AudioSource source, int samples, int channel = 0)
    {
        float[] buffer = new float[samples];
        source.GetOutputData(buffer, channel);
        return buffer;
    }

    [Fact]
    public void The_headless_mix_is_real_sound_and_the_same_every_run()
    {
        static float[] Run()
        {
            // Even indexes are the left channel and odd ones the right, with peaks of 0.8 and 0.4,
            // so swapped or blended channels would show in the maxima checked below.
            var tone = new AudioClip("tone", Enumerable.Range(0, 2 * 4410).Select(i => MathF.Sin(i * 0.05f) * (i % 2 == 0 ? 0.8f : 0.4f)).ToArray(), 2, Rate);
            using var world = TestWorld.Start(() => Source(tone, loop: true).PlayOnAwake = true);
            world.Step(20);
            // A frame holds two floats, one per channel, hence the factor of 2.
            float[] mixed = new float[2 * world.Runtime.Audio.PendingFrames];
            Assert.Equal(20 * FramesPerStep, world.Runtime.Audio.ReadOutput(mixed));
            return mixed;
        }
        float[] first = Run();
        Assert.Equal(first, Run());
        Assert.InRange(first.Max(), 0.79f, 0.8f);
        Assert.InRange(first.Where((_, i) => i % 2 == 1).Max(), 0.39f, 0.4f);
    }

    /// <summary>
    /// Half a second is 30 steps, so the clip still plays after 29 and has ended after 31. After 40
    /// steps the looping source has wrapped once and stands 10 steps in, at about 0.1667 s.
    /// </summary>
    [Fact]
    public void A_clip_stops_at_its_end_unless_it_loops()
    {
        AudioSource once = null!, looping = null!;
        using var world = TestWorld.Start(() =>
        {
            once = Source(Ramp(Rate / 2));
            looping = Source(Ramp(Rate / 2), loop: true);
        });
        once.Play();
        looping.Play();
        world.Step(29);
        Assert.True(once.IsPlaying);
        world.Step(2);
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);
        world.Step(9);
        Assert.True(looping.IsPlaying);
        Assert.Equal((40 * FramesPerStep - Rate / 2) / (float)Rate, looping.Time, 5);
    }

    [Fact]
    public void Pause_holds_the_place_play_resumes_it_and_stop_rewinds()
    {
        AudioSource source = null!;
        using var world = TestWorld.Start(() => source = Source(Ramp(Rate)));
        source.Play();
        world.Step(10);
        float place = source.Time;
        Assert.Equal(10 * FramesPerStep / (float)Rate, place, 5);

        source.Pause();
        world.Step(5);
        Assert.False(source.IsPlaying);
        Assert.Equal(place, source.Time);
        Assert.All(Output(source, 512), s => Assert.Equal(0f, s));

        source.Play();
        world.Step();
        Assert.True(source.IsPlaying);
        // The resumed step begins with the sample right after the paused place, so nothing is
        // skipped or repeated.
        Assert.Equal((10 * FramesPerStep + 1) / 100_000f, Output(source, FramesPerStep)[0], 6);

        source.Pause();
        source.UnPause();
        source.Stop();
        Assert.Equal((false, 0f), (source.IsPlaying, source.Time));
        source.Play();
        world.Step();
        // Stop has rewound the clip, so this step begins with its very first sample.
        Assert.Equal(1 / 100_000f, Output(source, FramesPerStep)[0], 6);
    }

    [Fact]
    public void Volume_and_mute_weigh_the_mix_while_the_output_data_keeps_the_source_signal()
    {
        AudioSource source = null!;
        using var world = TestWorld.Start(() => source = Source(Ramp(Rate)));
        float[] mixed = new float[2 * FramesPerStep];
        source.Volume = 0.5f;
        source.Play();
        // Drops the frames mixed so far, so that the next read returns those of the coming step
        // alone.
        world.Runtime.Audio.TrimOutput(0);
        world.Step();
        Assert.Equal(FramesPerStep / 100_000f, Output(source, 1)[0], 6);
        Assert.Equal(FramesPerStep, world.Runtime.Audio.ReadOutput(mixed));
        // The last sample of the step reaches the mix at half its value, while the source's own
        // output above shows it at full strength.
        Assert.Equal(FramesPerStep / 100_000f * 0.5f, mixed[^1], 6);

        source.Mute = true;
        world.Step();
        Assert.Equal(2 * FramesPerStep / 100_000f, Output(source, 1)[0], 6);
        Assert.Equal(FramesPerStep, world.Runtime.Audio.ReadOutput(mixed));
        Assert.All(mixed, s => Assert.Equal(0f, s));
        // A muted source keeps advancing, so it stands two steps in.
        Assert.Equal(2 * FramesPerStep / (float)Rate, source.Time, 5);

        world.Runtime.Audio.MasterVolume = 0f;
        source.Mute = false;
        world.Step();
        Assert.NotEqual(0f, Output(source, 1)[0]);
        Assert.Equal(FramesPerStep, world.Runtime.Audio.ReadOutput(mixed));
        Assert.All(mixed, s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("ran out")]
    public void The_latest_output_of_a_source_that_fell_silent_ends_in_silence(string how)
    {
        AudioSource source = null!;
        // For "ran out" the clip is exactly two steps long and ends with the second step.
        // Otherwise it lasts a second, so that Stop is what ends it.
        using var world = TestWorld.Start(() => source = Source(Ramp(how == "ran out" ? 2 * FramesPerStep : Rate)));
        source.Play();
        world.Step(2);
        if (how == "stopped")
        {
            source.Stop();
        }
        world.Step();

        float[] latest = Output(source, 1024);
        // The third step is silent and fills the last FramesPerStep of the 1024 samples. The
        // samples before it are the end of what was played, and the last of them, at i = played -
        // 1, is 2 * FramesPerStep / 100000.
        int played = 1024 - FramesPerStep;
        for (int i = 0; i < played; i++)
        {
            Assert.Equal((2 * FramesPerStep - played + i + 1) / 100_000f, latest[i], 7);
        }
        Assert.All(latest.Skip(played), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_source_keeps_its_output_from_the_first_time_it_is_asked()
    {
        AudioSource source = null!;
        // Built without the Source helper so that nothing has read the output yet. The first step
        // goes unrecorded, and the read after it starts the recording.
        using var world = TestWorld.Start(() => source = new GameObject("Speaker").AddComponent<AudioSource>());
        source.Clip = Ramp(Rate);
        source.Play();
        world.Step();
        Assert.All(Output(source, 16), s => Assert.Equal(0f, s));
        world.Step();
        Assert.Equal(2 * FramesPerStep / 100_000f, Output(source, 1)[0], 6);
    }

    /// <summary>
    /// Stop leaves earlier samples readable, but deactivation silences the whole history, including
    /// the three steps already played. Looping rules out the clip's end as the cause.
    /// </summary>
    [Fact]
    public void A_source_whose_object_goes_inactive_stops_and_its_output_is_silence()
    {
        AudioSource source = null!;
        using var world = TestWorld.Start(() => source = Source(Ramp(Rate), loop: true));
        source.Play();
        world.Step(3);
        source.GameObject.SetActive(false);
        world.Step();
        Assert.False(source.IsPlaying);
        Assert.All(Output(source, AudioSource.HistoryLength), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_and_a_mono_one_plays_on_both()
    {
        AudioSource stereo = null!, mono = null!;
        using var world = TestWorld.Start(() =>
        {
            stereo = Source(new AudioClip("wide", [.. Enumerable.Repeat(new[] { 0.25f, -0.25f }, Rate).SelectMany(p => p)], 2, Rate));
            mono = Source(Ramp(Rate));
        });
        stereo.Play();
        mono.Play();
        world.Step();

        Assert.All(Output(stereo, 256, channel: 0), s => Assert.Equal(0.25f, s));
        Assert.All(Output(stereo, 256, channel: 1), s => Assert.Equal(-0.25f, s));
        Assert.Equal(Output(mono, 256, channel: 0), Output(mono, 256, channel: 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Output(mono, 16, channel: 2));
        Assert.Throws<ArgumentException>(() => Output(mono, 4096));
    }

    [Fact]
    public void The_mixer_advances_by_the_real_duration_of_each_frame_whatever_the_time_scale()
    {
        using var world = TestWorld.Start(() => { });
        Time.timeScale = 0f;
        world.Host.Step(0.01);
        world.Host.Step(0.01);
        world.Host.Step(0.005);
        // 0.01 + 0.01 + 0.005 = 0.025 s, a fortieth of a second, is mixed although the time scale
        // is 0.
        Assert.Equal(Rate / 40, world.Runtime.Audio.FramesMixed);
        world.Host.Step(1.0);
        // A frame of a whole second is mixed in full, with no cap on its length.
        Assert.Equal(Rate / 40 + Rate, world.Runtime.Audio.FramesMixed);
        Assert.Contains("bad", Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", new float[6], 3, Rate)).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 2, Rate));
    }
}
