using KwixBird.Platform;

namespace KwixBird.Desktop.Sound;

/// <summary>
/// Keeps the device queue filled to a fixed level once a frame by mixing exactly what the device has played
/// since: the sources move on at the device's pace, nothing mixed is ever dropped, and after a stall long enough
/// to empty the queue the sound carries on from where it stopped.
/// </summary>
internal sealed class MixerDrain(int targetQueuedFrames)
{
    private const int ChunkFrames = 1024;

    private readonly float[] _scratch = new float[ChunkFrames * 2];

    public int TargetQueuedFrames => targetQueuedFrames;

    public void Drain(AudioMixer mixer, SampleRing queue)
    {
        int needed = targetQueuedFrames - queue.QueuedFrames;
        while (needed > 0)
        {
            int chunk = Math.Min(needed, ChunkFrames);
            mixer.Mix(chunk);
            int frames = mixer.ReadOutput(_scratch.AsSpan(0, chunk * 2));
            queue.Write(_scratch.AsSpan(0, frames * 2));
            needed -= chunk;
        }
    }
}
