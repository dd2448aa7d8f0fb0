using System.Diagnostics;

namespace KwixBird.Bench;

/// <summary>Runs frames of one loop and adds up the time spent in them, showing each frame outside the measured time.</summary>
internal sealed class Meter(Action frame, Action present)
{
    private readonly List<double> _roundCpuMs = [];
    private double _cpuSeconds;
    private long _wallTicks;
    private int _frames;

    public double CpuMs => _cpuSeconds * 1000.0 / _frames;

    public double WallMs => _wallTicks * 1000.0 / Stopwatch.Frequency / _frames;

    /// <summary>The CPU time per frame of each measured run, in order.</summary>
    public IReadOnlyList<double> RoundCpuMs => _roundCpuMs;

    public void Run(int frames, bool measure)
    {
        double roundCpu = 0;
        for (int i = 0; i < frames; i++)
        {
            double cpuStart = ThreadCpuClock.Seconds();
            long wallStart = Stopwatch.GetTimestamp();
            frame();
            if (measure)
            {
                _wallTicks += Stopwatch.GetTimestamp() - wallStart;
                roundCpu += ThreadCpuClock.Seconds() - cpuStart;
                _frames++;
            }
            present();
        }
        if (measure)
        {
            _cpuSeconds += roundCpu;
            _roundCpuMs.Add(roundCpu * 1000.0 / frames);
        }
    }
}
