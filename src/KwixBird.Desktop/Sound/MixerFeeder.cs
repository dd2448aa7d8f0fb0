using KwixBird.Platform;

namespace KwixBird.Desktop.Sound;

/// <summary>
/// Keeps the device queue filled from a thread of its own, a few milliseconds at a time, so that a late or long
/// frame of the game (a loaded machine, a slow step at a death) no longer empties it: the mixer guards its sources
/// itself (<see cref="AudioMixer.SyncRoot"/>). The device's thread may top the queue up itself when it finds it short
/// (<see cref="TryFeedNow"/>); the two writers of the queue take turns. While the game is held
/// (<see cref="Running"/> false) nothing is mixed: the sound stops where it was and resumes there.
/// </summary>
internal sealed class MixerFeeder : IDisposable
{
    /// <summary>How long the feeder sleeps between two top-ups: a small share of the queue.</summary>
    public const int IntervalMilliseconds = 3;

    private readonly AudioMixer _mixer;
    private readonly MixerDrain _drain;
    private readonly SampleRing _queue;
    private readonly Thread? _thread;
    private volatile bool _running;
    private volatile bool _stopping;

    /// <summary>Taken by whichever writes the queue: the feeder's thread or the device's.</summary>
    private readonly Lock _writer = new();

    /// <param name="threaded">False for a feeder that only tops up when <see cref="FeedOnce"/> is called.</param>
    public MixerFeeder(AudioMixer mixer, MixerDrain drain, SampleRing queue, bool threaded = true)
    {
        _mixer = mixer;
        _drain = drain;
        _queue = queue;
        if (threaded)
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "Sound feeder", Priority = ThreadPriority.AboveNormal };
            _thread.Start();
        }
    }

    /// <summary>Whether the game runs (not minimised, not held): only then are the sources mixed on.</summary>
    public bool Running
    {
        get => _running;
        set => _running = value;
    }

    /// <summary>Tops the queue up to its level, unless the game is held; true when it mixed.</summary>
    public bool FeedOnce()
    {
        lock (_writer)
        {
            if (!_running || _queue.QueuedFrames >= _drain.TargetQueuedFrames)
            {
                return false;
            }
            _drain.Drain(_mixer, _queue);
            return true;
        }
    }

    /// <summary>
    /// For the device's own thread when the queue ran short: tops it up at once unless the feeder is at it, without
    /// waiting; true when it mixed.
    /// </summary>
    public bool TryFeedNow()
    {
        if (!_running || !_writer.TryEnter())
        {
            return false;
        }
        try
        {
            _drain.Drain(_mixer, _queue);
            return true;
        }
        finally
        {
            _writer.Exit();
        }
    }

    private void Run()
    {
        while (!_stopping)
        {
            FeedOnce();
            Thread.Sleep(IntervalMilliseconds);
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _thread?.Join();
    }
}
