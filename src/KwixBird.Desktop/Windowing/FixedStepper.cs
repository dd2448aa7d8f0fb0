namespace KwixBird.Desktop.Windowing;

/// <summary>
/// Turns each frame's step of play (the pacer's, never more than one frame interval: see <see cref="FrameStep"/>)
/// into whole game steps of one fixed length, the same step the headless host runs on, so that a run in the window
/// and its recording played back headless see the same frames. Every shown frame runs at least one step; time owed
/// by frames that ran long is paid back with a second step, and a frame that came early owes nothing to the next.
/// </summary>
internal sealed class FixedStepper
{
    public const double Step = KwixBird.Game.RunRecording.Step;

    /// <summary>Steps run in one window frame while the game asks to fast-forward (ten seconds of play).</summary>
    public const int FastForwardSteps = 600;

    /// <summary>A frame this close to a whole number of steps counts as that many: frame times jitter around the step.</summary>
    private const double Tolerance = Step / 10.0;

    private double _owed;

    /// <summary>How many steps to run for a window frame that took <paramref name="realSeconds"/>.</summary>
    public int StepsFor(double realSeconds, bool fastForward)
    {
        if (fastForward)
        {
            _owed = 0;
            return FastForwardSteps;
        }
        _owed += realSeconds;
        int steps = Math.Max(1, (int)Math.Floor((_owed + Tolerance) / Step));
        _owed = Math.Max(0, _owed - steps * Step);
        return steps;
    }
}
