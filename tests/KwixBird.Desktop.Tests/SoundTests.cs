using KwixBird.Desktop.Sound;
using KwixBird.Desktop.Tests.Support;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests;

public sealed class SoundTests : IDisposable
{
    private readonly TestRuntime _program = new();

    public void Dispose() => _program.Dispose();

    [Fact]
    public void Frames_keep_their_order_across_many_wraps_of_the_queue()
    {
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
        ring.Write([1f, 2f, 3f, 4f, 5f, 6f]);
        ring.Read(output.AsSpan(0, 4));
        ring.Write([7f, 8f, 9f, 10f]);

        int frames = ring.Read(output);

        Assert.Equal(3, frames);
        Assert.Equal([5f, 6f, 7f, 8f, 9f, 10f], output[..6]);
    }

    [Fact]
    public void The_drain_leads_with_silence_then_passes_the_mixer_output_on()
    {
        PlayConstant(0.25f);
        var ring = new SampleRing(4096);
        var drain = new MixerDrain();
        _program.Runtime.Frame(0.01);

        drain.Drain(_program.Runtime.Audio, ring);

        float[] queued = new float[ring.QueuedFrames * 2];
        ring.Read(queued);
        Assert.Equal(MixerDrain.LeadFrames + 441, queued.Length / 2);
        Assert.All(queued[..(MixerDrain.LeadFrames * 2)], s => Assert.Equal(0f, s));
        Assert.All(queued[(MixerDrain.LeadFrames * 2)..], s => Assert.Equal(0.25f, s, precision: 5));
    }

    [Fact]
    public void A_long_frame_keeps_only_the_newest_output_so_the_delay_stays_short()
    {
        AudioSource source = PlayConstant(0.25f);
        var ring = new SampleRing(4096);
        var drain = new MixerDrain();
        _program.Runtime.Frame(0.01);
        drain.Drain(_program.Runtime.Audio, ring);

        source.Volume = 2f;
        _program.Runtime.Frame(0.25);
        drain.Drain(_program.Runtime.Audio, ring);

        Assert.Equal(MixerDrain.MaxQueuedFrames, ring.QueuedFrames);
        Assert.Equal(0, _program.Runtime.Audio.PendingFrames);
        float[] queued = new float[ring.QueuedFrames * 2];
        ring.Read(queued);
        Assert.Equal(0.5f, queued[^1], precision: 5);
    }

    private AudioSource PlayConstant(float level)
    {
        var speaker = new GameObject("Speaker");
        AudioSource source = speaker.AddComponent<AudioSource>();
        source.Clip = new AudioClip("hum", Enumerable.Repeat(level, 44100 * 2).ToArray(), channels: 1, frequency: 44100);
        source.Loop = true;
        source.Play();
        return source;
    }
}
