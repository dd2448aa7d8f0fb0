namespace KwixBird.Protocol;

/// <summary>
/// A run the server took to play back: its id (<see cref="Routes.RunOf"/> tells how it went), the board it is for,
/// the score it claims, and its <see cref="RunStatus"/>, with what was wrong with it once refused.
/// </summary>
public sealed record RunAnswer(long RunId, string Board, long Score, string Status, string? Problem);

/// <summary>Where a run's confirmation stands.</summary>
public static class RunStatus
{
    /// <summary>Waiting for its playback, or being played back.</summary>
    public const string Pending = "pending";

    /// <summary>Played back to its score: on its board.</summary>
    public const string Confirmed = "confirmed";

    /// <summary>Did not play back to its score, or is not a run of its board: nothing of it was kept.</summary>
    public const string Refused = "refused";
}
