/*
 * Answers three reads about runs: the standing of one the signed-in player sent, and the
 * recordings behind an all-time row and a daily row. The status route asks the RunQueue and needs
 * a player; the two recording routes ask their board's store and both end in Recording, which
 * turns a missing one into a not-found problem.
 */
using System.Globalization;
using KwixBird.Protocol;
using KwixBird.Server.Daily;
using KwixBird.Server.Http;
using KwixBird.Server.Store;
using Microsoft.AspNetCore.Http.HttpResults;

namespace KwixBird.Server.Runs;

/// <summary>How a sent run's confirmation stands, and the recordings behind the boards' rows, for anyone to watch.</summary>
internal static class RunEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet(Routes.Run, StatusAsync).AddEndpointFilter<RequirePlayer>().Caching(AnswerCaching.Personal);
        app.MapGet(Routes.LeaderboardRun, LeaderboardRunAsync);
        app.MapGet(Routes.DailyRun, DailyRunAsync);
    }

    /// <summary>
    /// The lookup takes the run id and the player together, so another player's run gets the same
    /// not-found answer as an id that doesn't exist. The RequirePlayer filter on the route stands
    /// behind the forced player value here.
    /// </summary>
    private static async Task<Results<JsonHttpResult<RunAnswer>, ProblemHttpResult>> StatusAsync(long runId, HttpContext context, RunQueue queue) =>
        await queue.FindAsync(runId, PlayerAuthentication.PlayerOf(context)!.Value) is { } run
            ? TypedResults.Json(RunSubmissions.Answer(run), ProtocolJson.Default.RunAnswer)
            : Problems.NotFound($"You sent no run {runId.ToString(CultureInfo.InvariantCulture)}.");

    private static async Task<Results<ContentHttpResult, ProblemHttpResult>> LeaderboardRunAsync(string leaderboard, long playerId, Scores scores)
    {
        if (leaderboard != Leaderboards.HighedScores) return Problems.NotFound($"There is no leaderboard '{leaderboard}'.");
        return Recording(await scores.RecordingAsync(playerId), $"Player {playerId.ToString(CultureInfo.InvariantCulture)} has no run on the board.");
    }

    private static async Task<Results<ContentHttpResult, ProblemHttpResult>> DailyRunAsync(string day, long playerId, DailyBoards boards, TimeProvider time)
    {
        // Has to come before the parse below, which takes a day for granted and would throw on
        // text that isn't one.
        if (DailyEndpoints.DayProblem(day, time) is { } problem) return problem;
        return Recording(await boards.RecordingAsync(DailyEndpoints.Parse(day)!.Value, playerId), $"Player {playerId.ToString(CultureInfo.InvariantCulture)} has no run of {day} that is kept.");
    }

    private static Results<ContentHttpResult, ProblemHttpResult> Recording(string? recording, string missing) =>
        recording is null ? Problems.NotFound(missing) : TypedResults.Content(recording, "application/json");
}
