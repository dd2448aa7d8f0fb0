using KwixBird.Game;

namespace KwixBird.Server.Daily;

/// <summary>Plays a run's recording back with the game's own rules and says what it reaches.</summary>
internal interface IReplayConfirmer
{
    /// <summary>The verdict on the recording; throws <see cref="ReplayCheckUnavailableException"/> when no check could be made now.</summary>
    Task<ReplayVerdict> ConfirmAsync(string recordingJson, CancellationToken cancel);
}

/// <summary>The check itself failed (no worker, a worker that crashed or hung): the run is not at fault and may be sent again.</summary>
internal sealed class ReplayCheckUnavailableException(string message) : Exception(message);

internal static class ReplayConfirmer
{
    /// <summary>Worker processes when a worker command is set (the game sets its own program), else the game's rules in this process.</summary>
    public static IReplayConfirmer For(ServerSettings settings) =>
        settings.ReplayWorker is { Count: > 0 } command
            ? new WorkerConfirmer(command, settings.ReplayWorkers, TimeSpan.FromSeconds(settings.ReplayWorkerSeconds))
            : new InProcessConfirmer();
}
