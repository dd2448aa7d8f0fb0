using KwixBird.Platform;

namespace KwixBird.Desktop.Sound;

/// <summary>
/// Keeps the device queue filled from a thread of its own, a few milliseconds at a time, so that a late frame of
/// the game (a loaded machine, a slow step at a death) no longer empties it. The game's thread holds
/// <see cref="Gate"/> while it runs the game (its frames, a scene load, the exit), the feeder while it mixes, so the
/// sources are never mixed while the game changes them; the device's thread may top the queue up itself when it
/// finds it short (<see cref="TryFeedNow"/>), unless the game holds the gate. While the game is held (<see cref="Running"/> false)
/// nothing is mixed: the sound stops where it was and resumes there.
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

    public Lock Gate { get; } = new();

    /// <summary>Whether the game runs (not minimised, not held): only then are the sources mixed on.</summary>
    public bool Running
    {
        get => _running;
        set => _running = value;
    }

    /// <summary>Tops the queue up to its level, unless the game is held; true when it mixed.</summary>
    public bool FeedOnce()
    {
        lock (Gate)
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
    /// For the device's own thread when the queue ran short: tops it up at once if the game is not in its part of a
    /// frame, without waiting for it; true when it mixed.
    /// </summary>
    public bool TryFeedNow()
    {
        if (!_running || !Gate.TryEnter())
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
            Gate.Exit();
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
