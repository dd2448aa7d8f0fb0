namespace KwixBird.Platform;

/// <summary>The date and time the game reads: injectable, so a run can be set to any date.</summary>
public interface IDateTimeSource
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}

public sealed class SystemDateTimeSource : IDateTimeSource
{
    public static SystemDateTimeSource Instance { get; } = new();

    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}

/// <summary>
/// A clock that starts at a given instant and moves with real time from there (read from the given real clock,
/// the system clock by default). At the ends of the calendar it stands still instead of failing.
/// </summary>
public sealed class OffsetDateTimeSource : IDateTimeSource
{
    private readonly DateTime _startUtc;
    private readonly Func<DateTime> _realUtcNow;
    private readonly DateTime _realStart;

    public OffsetDateTimeSource(DateTime startUtc, Func<DateTime>? realUtcNow = null)
    {
        _startUtc = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        _realUtcNow = realUtcNow ?? (static () => DateTime.UtcNow);
        _realStart = _realUtcNow();
    }

    public DateTime UtcNow
    {
        get
        {
            long elapsed = (_realUtcNow() - _realStart).Ticks;
            long ticks = elapsed >= 0
                ? _startUtc.Ticks + Math.Min(elapsed, DateTime.MaxValue.Ticks - _startUtc.Ticks)
                : _startUtc.Ticks - Math.Min(-elapsed, _startUtc.Ticks);
            return new DateTime(ticks, DateTimeKind.Utc);
        }
    }

    public DateTime Now => UtcNow.ToLocalTime();
}

/// <summary>A clock that stands where it is set; for tests.</summary>
public sealed class FixedDateTimeSource(DateTime utc) : IDateTimeSource
{
    public DateTime Utc { get; set; } = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
    public DateTime UtcNow => Utc;
    public DateTime Now => Utc.ToLocalTime();
}
