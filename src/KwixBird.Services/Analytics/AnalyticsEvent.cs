using System.Globalization;
using KwixBird.Protocol;

namespace KwixBird.Services.Analytics;

/// <summary>One custom event with its one entry, as the journal keeps it and the server takes it.</summary>
internal readonly record struct AnalyticsEvent(string Id, string Name, string Key, string Value, DateTime Time, bool Engine)
{
    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    public static AnalyticsEvent New(string name, string key, string value, DateTime utc, bool engine) =>
        new(Guid.CreateVersion7().ToString("N"), name, key, value, DateTime.SpecifyKind(utc.ToUniversalTime(), DateTimeKind.Utc), engine);

    /// <summary>The event as one line of JSON, without the line break: the form the server takes it in.</summary>
    public string ToJson() =>
        Bodies.Write(new SentEvent(Id, Name, Key, Value, Time.ToString(TimeFormat, CultureInfo.InvariantCulture), Engine), ProtocolJson.Default.SentEvent);

    public static bool TryParse(string line, out AnalyticsEvent parsed)
    {
        parsed = default;
        try
        {
            SentEvent e = Bodies.Read(line, ProtocolJson.Default.SentEvent);
            parsed = new AnalyticsEvent(e.Id, e.Name, e.Key, e.Value,
                DateTime.ParseExact(e.Time, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal), e.Engine);
            return parsed.Id.Length > 0;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
