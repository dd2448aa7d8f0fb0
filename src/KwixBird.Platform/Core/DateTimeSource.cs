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

/// <summary>A clock that starts at a given instant and moves with real time from there.</summary>
public sealed class OffsetDateTimeSource(DateTime startUtc) : IDateTimeSource
{
    private readonly DateTime _startUtc = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
    private readonly DateTime _realStart = DateTime.UtcNow;

    public DateTime UtcNow => _startUtc + (DateTime.UtcNow - _realStart);
    public DateTime Now => UtcNow.ToLocalTime();
}

/// <summary>A clock that stands where it is set; for tests.</summary>
public sealed class FixedDateTimeSource(DateTime utc) : IDateTimeSource
{
    public DateTime Utc { get; set; } = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
    public DateTime UtcNow => Utc;
    public DateTime Now => Utc.ToLocalTime();
}
