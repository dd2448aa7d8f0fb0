using System.Text.Json;
using KwixBird.Protocol;
using KwixBird.Server.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace KwixBird.Server.Runs;

/// <summary>
/// Takes a run's recording for a board: the cheap checks first (its header, whether the board takes such a run,
/// whether this exact run is stored already), the queue for its playback last. A resend is answered from the store;
/// the same run from another player is refused.
/// </summary>
internal sealed class RunSubmissions(RunQueue queue, ConfirmationWorkers workers, ServerSettings settings)
{
    /// <summary>Seconds a client is asked to wait when the queue is full.</summary>
    public const int FullQueueRetrySeconds = 30;

    /// <summary>The stored run, new or known, or the problem to answer with; the recording is read from the body once.</summary>
    public async Task<(StoredRun? Run, ProblemHttpResult? Problem)> SubmitAsync(
        HttpContext context, long playerId, string board, JsonElement recording, Func<RunHeader, string?> boardCheck)
    {
        (RunHeader? header, string? problem) = RunHeader.Read(recording, settings);
        if (header is null || (problem = boardCheck(header)) is not null)
        {
            return (null, Problems.Unprocessable(problem!));
        }
        switch (await queue.SubmitAsync(playerId, board, header, recording.GetRawText()))
        {
            case Submission.Stored(StoredRun run, _) when run.ClaimedScore != header.Score:
                return (null, Problems.Unprocessable($"This run is stored already, with the score {run.ClaimedScore}; it cannot claim {header.Score}."));
            case Submission.Stored(StoredRun run, bool isNew):
                if (isNew) workers.Queued();
                return (run, null);
            case Submission.Foreign:
                return (null, Problems.Conflict("This exact run is stored as another player's.", "Not your run"));
            default:
                context.Response.Headers.RetryAfter = FullQueueRetrySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return (null, TypedResults.Problem("Too many runs wait for their playback; send this one again later.",
                    statusCode: StatusCodes.Status429TooManyRequests, title: "Queue full"));
        }
    }

    /// <summary>A waiting run's answer: 202, with where to ask how it went.</summary>
    public static JsonHttpResult<RunAnswer> Waiting(HttpContext context, StoredRun run)
    {
        context.Response.Headers.Location = Routes.RunOf(run.Id);
        return TypedResults.Json(Answer(run), ProtocolJson.Default.RunAnswer, statusCode: StatusCodes.Status202Accepted);
    }

    public static RunAnswer Answer(StoredRun run) => new(run.Id, run.Board, run.ClaimedScore,
        run.State switch { StoredRun.Confirmed => RunStatus.Confirmed, StoredRun.Refused => RunStatus.Refused, _ => RunStatus.Pending },
        run.Problem);

    public static ProblemHttpResult Refused(StoredRun run) => Problems.Unprocessable(run.Problem ?? "The run was refused.");
}
