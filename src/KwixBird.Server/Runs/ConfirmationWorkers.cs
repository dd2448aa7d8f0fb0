using KwixBird.Game;
using KwixBird.Server.Daily;
using KwixBird.Server.Telemetry;

namespace KwixBird.Server.Runs;

/// <summary>
/// Plays waiting runs back, up to <see cref="ServerSettings.ConfirmWorkers"/> at once in this instance, oldest first
/// and one per player at a time, and writes what each playback found. A run that plays back to its claimed score
/// goes onto its board; any other is refused with the frame where it left its recording, and nothing of it is kept
/// but the refusal.
/// </summary>
internal sealed partial class ConfirmationWorkers(
    RunQueue queue, RunBoards boards, IReplayConfirmer confirmer, ServerSettings settings, TimeProvider time, ILogger<ConfirmationWorkers> logger) : BackgroundService
{
    private static readonly TimeSpan s_idle = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan s_afterUnavailable = TimeSpan.FromSeconds(2);
    private readonly SemaphoreSlim _work = new(0);

    /// <summary>Wakes a worker for a run just queued here; runs queued by other instances are found by polling.</summary>
    public void Queued() => _work.Release();

    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        Task.WhenAll([
            .. Enumerable.Range(0, Math.Max(1, settings.ConfirmWorkers)).Select(_ => Task.Run(() => WorkAsync(stoppingToken), stoppingToken)),
            Task.Run(() => ForgetOldDaysAsync(stoppingToken), stoppingToken),
        ]);

    /// <summary>Hourly, and at start: the recordings of days older than <see cref="ServerSettings.DailyRecordingDays"/> go.</summary>
    private async Task ForgetOldDaysAsync(CancellationToken stopping)
    {
        using var hourly = new PeriodicTimer(TimeSpan.FromHours(1), time);
        do
        {
            try
            {
                DateOnly today = DailyEndpoints.Today(time);
                int forgotten = await queue.ForgetDaysBeforeAsync(today.AddDays(1 - settings.DailyRecordingDays));
                if (forgotten > 0) DaysForgotten(logger, forgotten, settings.DailyRecordingDays);
            }
            catch (Exception e) when (e is not OutOfMemoryException && !stopping.IsCancellationRequested)
            {
                WorkFailed(logger, e.Message);
            }
        }
        while (await WaitAsync(hourly, stopping));
    }

    private static async Task<bool> WaitAsync(PeriodicTimer timer, CancellationToken stopping)
    {
        try
        {
            return await timer.WaitForNextTickAsync(stopping);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public override void Dispose()
    {
        _work.Dispose();
        base.Dispose();
    }

    private async Task WorkAsync(CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                if (await queue.ClaimAsync() is { } run)
                {
                    await ConfirmAsync(run, stopping);
                    continue;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException && !stopping.IsCancellationRequested)
            {
                WorkFailed(logger, e.Message);
            }
            try
            {
                await _work.WaitAsync(s_idle, stopping);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private async Task ConfirmAsync(ClaimedRun run, CancellationToken stopping)
    {
        ReplayVerdict verdict;
        try
        {
            verdict = await confirmer.ConfirmAsync(run.Recording, stopping);
        }
        catch (ReplayCheckUnavailableException e)
        {
            PlaybackUnavailable(logger, run.Id, e.Message);
            await queue.ReleaseAsync(run);
            await Task.Delay(s_afterUnavailable, stopping);
            return;
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            // The instance stops: the run goes back to the queue at once rather than when its claim lapses.
            await queue.ReleaseAsync(run);
            throw;
        }
        string? problem = ProblemOf(verdict, run);
        if (!await queue.FinishAsync(run, problem, (connection, transaction, now) => boards.ApplyAsync(connection, transaction, run, now)))
        {
            return;
        }
        ServerMetrics.PlayedBack(problem is null, (time.NowMs() - run.SubmittedAt) / 1000.0);
        if (problem is null)
        {
            await boards.RankAsync(run);
            Confirmed(logger, run.Id, run.Board, run.ClaimedScore);
        }
        else
        {
            Refused(logger, run.Id, run.Board, problem);
        }
    }

    private static string? ProblemOf(ReplayVerdict verdict, ClaimedRun run) =>
        !verdict.Matches ? $"The recording does not play back to its score: {verdict.Problem}"
        : verdict.Score != run.ClaimedScore ? $"The run claims {run.ClaimedScore} but plays back to {verdict.Score}."
        : null;

    [LoggerMessage(Level = LogLevel.Information, Message = "Run {RunId} for {Board} confirmed at {Score}")]
    private static partial void Confirmed(ILogger logger, long runId, string board, long score);

    [LoggerMessage(Level = LogLevel.Information, Message = "Run {RunId} for {Board} refused: {Problem}")]
    private static partial void Refused(ILogger logger, long runId, string board, string problem);

    [LoggerMessage(Level = LogLevel.Error, Message = "Run {RunId} could not be played back now ({Reason}); it goes back to the queue")]
    private static partial void PlaybackUnavailable(ILogger logger, long runId, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "The recordings of {Count} runs older than {Days} days were let go")]
    private static partial void DaysForgotten(ILogger logger, int count, int days);

    [LoggerMessage(Level = LogLevel.Warning, Message = "A confirmation worker failed ({Reason}); it goes on with the next run")]
    private static partial void WorkFailed(ILogger logger, string reason);
}
