using System.Runtime;

namespace KwixBird.Game.Content;

/// <summary>
/// Holds off garbage collections while a burst of allocations of up to the given size runs, where the runtime
/// allows it; otherwise does nothing.
/// </summary>
internal sealed class CollectionPause : IDisposable
{
    private readonly bool _started;

    public CollectionPause(long bytes)
    {
        try
        {
            _started = GC.TryStartNoGCRegion(bytes);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            _started = false;
        }
    }

    public void Dispose()
    {
        // The runtime ends the pause by itself when the burst outgrows it.
        if (_started && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
    }
}
