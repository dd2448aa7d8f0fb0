namespace KwixBird.Desktop.Windowing;

/// <summary>
/// How far one frame moves the game on: the real time it took, but never more than one frame interval, so a
/// stall (a minimised window, a slow disk) pauses the game instead of jumping it ahead. Frames that run a little
/// long owe the game what they could not give it, up to half an interval, and shorter frames pay it back, so
/// ordinary jitter around the frame rate does not slow the game down.
/// </summary>
internal sealed class FrameStep
{
    private double _owed;

    public double Next(double realSeconds, double interval)
    {
        double due = Math.Max(0, realSeconds) + _owed;
        double step = Math.Min(due, interval);
        _owed = Math.Min(due - step, interval / 2);
        return step;
    }
}
