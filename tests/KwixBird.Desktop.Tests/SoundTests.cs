/*
 * Tests the path of sound from the mixer to the device: the ring that queues stereo frames, the
 * drain that tops it up from the mixer, and the feeder that does so apart from the game's frames.
 * The first three tests drive a bare ring with known samples and count frames. The others play a
 * fixture source on the runtime in _program and let the drain or feeder mix it. The timing tests
 * share PlayToDevice, which simulates device, frames and feeder on one clock of plain numbers, so
 * no real time or thread decides the result.
 */
using KwixBird.Desktop.Sound;
using KwixBird.Desktop.Tests.Support;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests;

public sealed class SoundTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and disposes it afterwards, so mixer
    /// position and playing sources don't carry over from one test to the next.
    /// </summary>
    private readonly TestRuntime _program = new();

    public void Dispose() => _program.Dispose();

    [Fact]
    public void Frames_keep_their_order_across_many_wraps_of_the_queue()
    {
        // Capacity counts frames of two floats, so the six-float chunk is three frames. Three
        // doesn't divide into five, so the rounds meet the end of the ring at different offsets,
        // sometimes in the middle of a chunk.
        var ring = new SampleRing(5);
        float written = 0f;
        float expected = 0f;
        float[] chunk = new float[6];
        float[] taken = new float[6];
        for (int round = 0; round < 20; round++)
        {
            for (int i = 0; i < chunk.Length; i++)
            {
                chunk[i] = written++;
            }
            Assert.Equal(3, ring.Write(chunk));
            Assert.Equal(3, ring.Read(taken));
            foreach (float sample in taken)
            {
                Assert.Equal(expected++, sample);
            }
        }
    }

    [Fact]
    public void A_full_queue_takes_no_more_frames_until_some_are_read()
    {
        var ring = new SampleRing(5);
        float[] chunk = new float[6];

        Assert.Equal(3, ring.Write(chunk));
        // Three of five places are taken, so two of the three offered frames fit. Write takes what
        // fits and returns that count instead of failing; silence obeys the same limit.
        Assert.Equal(2, ring.Write(chunk));
        Assert.Equal(0, ring.Write(chunk));
        Assert.Equal(0, ring.WriteSilence(1));
        Assert.Equal(1, ring.Read(new float[2]));
        Assert.Equal(1, ring.Write(chunk));
        Assert.Equal(5, ring.QueuedFrames);
    }

    [Fact]
    public void Frames_come_out_of_the_queue_as_they_went_in()
    {
        var ring = new SampleRing(4);
        float[] output = new float[8];
        // Three frames go in, two come out and two more go in: five frames through a ring of four,
        // so the second write has to run past its end while 5 and 6 still wait.
        ring.Write([1f, 2f, 3f, 4f, 5f, 6f]);
        ring.Read(output.AsSpan(0, 4));
        ring.Write([7f, 8f, 9f, 10f]);

        // The buffer has room for four frames but three are queued, so the read comes back short
        // and the last two floats are not compared.
        int frames = ring.Read(output);

        Assert.Equal(3, frames);
        Assert.Equal([5f, 6f, 7f, 8f, 9f, 10f], output[..6]);
    }

    [Fact]
    public void The_drain_tops_the_queue_up_by_mixing_exactly_what_the_device_played()
    {
        AudioSource source = SoundFixtures.PlayConstant(0.25f);
        AudioMixer mixer = _program.Runtime.Audio;
        // Paced by the host, the mixer leaves mixing to the drain: the quarter-second frame below
        // mixes nothing.
        mixer.PacedByHost = true;
        var ring = new SampleRing(4096);
        var drain = new MixerDrain(1500);
        _program.Runtime.Frame(0.25);
        Assert.Equal(0, mixer.FramesMixed);

        drain.Drain(mixer, ring);
        Assert.Equal(1500, ring.QueuedFrames);
        float[] played = new float[700 * 2];
        ring.Read(played);
        drain.Drain(mixer, ring);

        Assert.Equal(1500, ring.QueuedFrames);
        // 1500 frames for the first fill plus the 700 played make 2200. The source's time must
        // agree, or sound would run ahead of or behind what was queued.
        Assert.Equal(2200, mixer.FramesMixed);
        Assert.Equal(2200f / SoundFixtures.Rate, source.Time, precision: 6);
        Assert.All(played, s => Assert.Equal(0.25f, s, precision: 5));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.008)]
    [InlineData(1.0 / 60)]
    public void Frames_coming_late_leave_the_device_never_without_sound(double lateness)
    {
        // The delay strikes frames that fall in the first sixtieth of each half second; at the
        // largest lateness the next frame comes after about 33 ms instead of 17.
        DeviceRun run = PlayToDevice(seconds => seconds % 0.5 < 1.0 / 60 ? lateness : 0.0);

        Assert.Equal(0, run.ShortPeriods);
        Assert.Equal(0, run.Jumps);
    }

    [Fact]
    public void After_a_stall_longer_than_the_queue_the_sound_resumes_where_it_stopped()
    {
        // The window of 20 ms is wider than a frame interval, so one frame falls in it, and its
        // delay carries the next one past the window. The gap is about 317 ms, or some 32 device
        // periods, less what the queue still covers; hence the upper bound of 40.
        DeviceRun run = PlayToDevice(seconds => seconds is > 1.0 and < 1.02 ? 0.3 : 0.0);

        Assert.InRange(run.ShortPeriods, 1, 40);
        Assert.Equal(0, run.Jumps);
    }

    [Fact]
    public void The_feeder_keeps_the_queue_filled_through_a_stall_of_the_games_frames_and_mixes_nothing_while_the_game_is_held()
    {
        DeviceRun run = PlayToDevice(seconds => seconds is > 1.0 and < 1.02 ? 0.3 : 0.0, feederEvery: MixerFeeder.IntervalMilliseconds / 1000.0);

        Assert.Equal(0, run.ShortPeriods);
        Assert.Equal(0, run.Jumps);

        AudioSource source = SoundFixtures.PlayConstant(0.25f);
        var ring = new SampleRing(4096);
        using var feeder = new MixerFeeder(_program.Runtime.Audio, new MixerDrain(1500), ring, threaded: false);
        // Not yet running, the feeder stands for a held game: it reports false, queues nothing and
        // leaves the source at time zero. Once running it returns true when it added frames and
        // false when the queue was already full to its target.
        Assert.False(feeder.FeedOnce());
        Assert.Equal((0, 0f), (ring.QueuedFrames, source.Time));
        feeder.Running = true;
        Assert.True(feeder.FeedOnce());
        Assert.Equal(1500, ring.QueuedFrames);
        Assert.False(feeder.FeedOnce());
    }

    /// <summary>
    /// What a device pulling its period every 10 ms heard of two seconds of a ramp, frames coming 1/60 s apart plus a
    /// delay, the queue topped up after each frame or, given <paramref name="feederEvery"/>, by a feeder of its own.
    /// </summary>
    private DeviceRun PlayToDevice(Func<double, double> delayAfterFrameAt, double? feederEvery = null)
    {
        // The ramp lasts ten seconds and the run two, so the drop at its loop point, which would
        // count as a jump, is not reached.
        const float step = 1e-6f;
        const int period = 441;
        SoundFixtures.PlayRamp(step);
        AudioMixer mixer = _program.Runtime.Audio;
        mixer.PacedByHost = true;
        var ring = new SampleRing(4096);
        var drain = new MixerDrain((int)(SoundOutput.QueuedSeconds * SoundFixtures.Rate));
        float[] pulled = new float[period * 2];
        var run = new DeviceRun();
        // Without a thread the feeder mixes just when FeedOnce is called below, which keeps the
        // order of events the same on each run.
        using var feeder = new MixerFeeder(mixer, drain, ring, threaded: false) { Running = true };
        double nextFrame = 0;
        double nextFeed = 0;
        float? last = null;
        for (double device = 0.005; device < 2.0; device += period / (double)SoundFixtures.Rate)
        {
            // Catches up with what was due before this pull, earliest first. On a tie the frame
            // goes before the feed, as at time zero, where both are due.
            while (nextFrame <= device || (feederEvery is not null && nextFeed <= device))
            {
                if (feederEvery is { } every && nextFeed < nextFrame)
                {
                    feeder.FeedOnce();
                    nextFeed += every;
                    continue;
                }
                _program.Runtime.Frame(1.0 / 60);
                if (feederEvery is null)
                {
                    drain.Drain(mixer, ring);
                }
                // The delay is looked up by the time of the frame just run, then moves the one
                // after it.
                nextFrame += 1.0 / 60 + delayAfterFrameAt(nextFrame);
            }
            int frames = ring.Read(pulled);
            run.ShortPeriods += frames < period ? 1 : 0;
            for (int i = 0; i < frames; i++)
            {
                float sample = pulled[2 * i];
                // The previous sample is kept across pulls, so a skip or repeat between two
                // periods shows too. Missing frames are not compared, so silence alone is no jump.
                // The left channel is enough, as the clip is mono.
                run.Jumps += last is { } previous && MathF.Abs(sample - previous - step) > step / 4 ? 1 : 0;
                last = sample;
            }
        }
        return run;
    }

    /// <summary>
    /// ShortPeriods counts pulls that got fewer frames than asked, even by one; Jumps counts
    /// neighbouring samples whose difference strays from the ramp's step by more than a quarter of
    /// it.
    /// </summary>
    private sealed class DeviceRun
    {
        public int ShortPeriods { get; set; }
        public int Jumps { get; set; }
    }
}
