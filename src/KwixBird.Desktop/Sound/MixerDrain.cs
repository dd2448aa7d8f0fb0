using KwixBird.Platform;

namespace KwixBird.Desktop.Sound;

/// <summary>
/// Moves the mixer's output into the device queue each frame, keeping the queue short: the oldest output beyond
/// <see cref="MaxQueuedFrames"/> is dropped, and after running dry the queue starts again with a little silence
/// so the next frame's output arrives before the device needs it.
/// </summary>
internal sealed class MixerDrain
{
    /// <summary>About 12 ms at 44.1 kHz.</summary>
    public const int LeadFrames = 512;

    /// <summary>About 35 ms at 44.1 kHz; the device's own period (about 10 ms) comes on top.</summary>
    public const int MaxQueuedFrames = 1536;

    private readonly float[] _scratch = new float[MaxQueuedFrames * 2];

    public void Drain(AudioMixer mixer, SampleRing queue)
    {
        if (queue.QueuedFrames == 0)
        {
            queue.WriteSilence(LeadFrames);
        }
        int room = Math.Max(0, MaxQueuedFrames - queue.QueuedFrames);
        mixer.TrimOutput(room);
        int frames = mixer.ReadOutput(_scratch.AsSpan(0, room * 2));
        queue.Write(_scratch.AsSpan(0, frames * 2));
    }
}
