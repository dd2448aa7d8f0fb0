using System.Collections.Concurrent;

namespace KwixBird.Platform;

/// <summary>Work handed to the main thread from any thread; the runtime runs it at the start of the next frame, in order.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _waiting = new();

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _waiting.Enqueue(work);
    }

    internal void RunWaiting(Log log)
    {
        while (_waiting.TryDequeue(out Action? work))
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                log.Error($"Work posted to the main thread failed: {ex}");
            }
        }
    }
}
