namespace KwixBird.Protocol;

/// <summary>One custom event with its one entry; <see cref="Id"/> makes a resent event count once.</summary>
public sealed record SentEvent(string Id, string Name, string Key, string Value, string Time, bool Engine);

/// <summary>A batch of events sent together.</summary>
public sealed record EventBatch(List<SentEvent> Events);

/// <summary>How many events of the batch were taken.</summary>
public sealed record AcceptedAnswer(int Accepted);

/// <summary>How many times one event with one entry was sent on a day.</summary>
public sealed record EventCount(string Name, string Key, string Value, bool Engine, long Count);

/// <summary>A day's event counts.</summary>
public sealed record EventCounts(string Day, List<EventCount> Counts);
