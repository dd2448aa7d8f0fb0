namespace KwixBird.Protocol;

/// <summary>A row of the board as operators see it: with the device the player signed in with.</summary>
public sealed record OperatorBoardRow(long Rank, long PlayerId, string DeviceId, string DisplayName, long Score, string AchievedAt);

/// <summary>A device banned, and the player it signed in as (null for a device never seen).</summary>
public sealed record BanAnswer(string DeviceId, long? PlayerId);

/// <summary>How many expired tokens a purge deleted.</summary>
public sealed record PurgeAnswer(long Deleted);
