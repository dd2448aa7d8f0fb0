/*
 * Takes players' daily challenge runs over HTTP and serves each day's ranking. Both handlers put
 * the day's text through DayProblem before they unwrap Parse's result, so that check has to stay
 * first. A reported run passes from RecordingOf to RunSubmissions, and the score and rank in the
 * answer are then read back from DailyBoards, not taken from the request. The class holds no state
 * of its own; the services arrive as handler parameters.
 */
using System.Globalization;
using System.Text.Json;
using KwixBird.Game;
using KwixBird.Protocol;
using KwixBird.Server.Http;
using KwixBird.Server.Runs;
using KwixBird.Server.Store;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;

namespace KwixBird.Server.Daily;

/// <summary>The daily challenge's boards: a day's score comes with its run's recording, which is played back before the score is on the board.</summary>
internal static class DailyEndpoints
{
    private const int MaxTop = DailyPage.MaxRows;

    public static void Map(WebApplication app, ServerSettings settings)
    {
        // ReportAsync unwraps the player id without a null check, so it relies on the
        // RequirePlayer filter on this route.
        app.MapPost(Routes.DailyScores, ReportAsync).AddEndpointFilter<RequirePlayer>().WithMetadata(new RequestSizeLimitAttribute(settings.MaxRunBodyBytes));
        // The answer carries the caller's own row and pending score, so it differs from player to
        // player.
        app.MapGet(Routes.DailyTop, TopAsync).Caching(AnswerCaching.Personal);
    }

    private static async Task<Results<JsonHttpResult<DailyScoreAnswer>, JsonHttpResult<RunAnswer>, ProblemHttpResult>> ReportAsync(
        string day, HttpContext context, DailyBoards boards, RunSubmissions submissions, TimeProvider time)
    {
        // Lets through today and the 29 days before it, so a run for an earlier day that is still
        // kept can be reported.
        if (DayProblem(day, time) is { } dayProblem) return dayProblem;
        DateOnly date = Parse(day)!.Value;
        if (!context.Request.HasJsonContentType()) return Problems.UnsupportedMediaType("application/json");
        if (await RecordingOf(context) is not { } recording) return Problems.BadRequest($"The body must be a JSON object with the run's recording as \"{Bodies.Member(nameof(DailyScoreReport.Replay))}\".");
        long player = PlayerAuthentication.PlayerOf(context)!.Value;
        // Must come before the submission: in PostgreSQL a row for a day without a partition
        // cannot be inserted, and DailyBoards.AddAsync does not make one.
        await boards.EnsureDayAsync(date, Today(time));
        (StoredRun? run, ProblemHttpResult? problem) = await submissions.SubmitAsync(context, player, RunBoards.Daily(date), recording, header =>
            header.Daily != day || header.Seed != DailyChallenge.SeedOf(date) || header.Scene != DailyChallenge.Scene
                ? $"The recording is not a run of the daily challenge of {day}."
                : null);
        if (run is null) return problem!;
        if (run.State == StoredRun.Refused) return RunSubmissions.Refused(run);
        // A run that no longer waits but whose player has no row on the board yet is also answered
        // as waiting.
        if (run.Waiting || await boards.RowOfAsync(date, player) is not { } row) return RunSubmissions.Waiting(context, run);
        // The first stored run of a day keeps its row. If a player has 40 on the board and a later
        // run reaches 55, the answer gives 40 with its rank, and the run id comparison yields
        // false.
        return JsonBody.Answer(new DailyScoreAnswer(day, row.Score, row.Rank, row.RunId == run.Id, Clock.Iso(row.AchievedAt)), ProtocolJson.Default.DailyScoreAnswer);
    }

    private static async Task<Results<JsonHttpResult<DailyPage>, ProblemHttpResult>> TopAsync(
        string day, int? limit, HttpContext context, DailyBoards boards, Accounts accounts, RunQueue queue, TimeProvider time)
    {
        if (DayProblem(day, time) is { } dayProblem) return dayProblem;
        // A missing limit is null, which matches neither bound, so it passes here and becomes 10
        // below; 0 is refused.
        if (limit is < 1 or > MaxTop) return Problems.BadRequest($"\"limit\" must be 1 to {MaxTop}.");
        DateOnly date = Parse(day)!.Value;
        List<DailyRow> rows = await boards.TopAsync(date, limit ?? 10);
        long? player = PlayerAuthentication.PlayerOf(context);
        // Looked up separately because the caller may rank below the rows returned.
        DailyRow? mine = player is { } me ? await boards.RowOfAsync(date, me) : null;
        long? pending = player is { } sender ? (await queue.WaitingAsync(sender, RunBoards.Daily(date)))?.ClaimedScore : null;
        // The caller's id occurs twice when their row is also among the top ones.
        long[] players = [.. rows.Select(r => r.PlayerId), .. mine is null ? [] : new[] { mine.PlayerId }];
        Dictionary<long, string> names = await accounts.DisplayNamesAsync(players);
        BoardRow Shown(DailyRow r) => new(r.Rank, r.PlayerId, names.GetValueOrDefault(r.PlayerId, string.Empty), r.Score, Clock.Iso(r.AchievedAt));
        return JsonBody.Answer(new DailyPage(day, mine is null ? null : Shown(mine), rows.Select(Shown).ToList(), pending), ProtocolJson.Default.DailyPage);
    }

    /// <summary>A day that is not a date, lies ahead, or is older than the boards are kept gets its problem.</summary>
    public static ProblemHttpResult? DayProblem(string day, TimeProvider time) => DayFault(day, Today(time)) switch
    {
        null => null,
        { Status: StatusCodes.Status400BadRequest } fault => Problems.BadRequest(fault.Detail),
        { } fault => Problems.NotFound(fault.Detail),
    };

    /// <summary>Why a day has no board: 400 for a text that is no date, 404 for a day ahead or one no longer kept; null when it has one.</summary>
    public static (int Status, string Detail)? DayFault(string day, DateOnly today) => Parse(day) switch
    {
        null => (StatusCodes.Status400BadRequest, "The day must be a date written yyyy-MM-dd."),
        { } d when d > today => (StatusCodes.Status404NotFound, $"The daily challenge of {day} has not begun."),
        { } d when d < DailyBoards.Oldest(today) => (StatusCodes.Status404NotFound, $"Daily boards are kept for {DailyBoards.KeptDays} days; {day} is gone."),
        _ => null,
    };

    /// <summary>
    /// The day turns at midnight UTC whatever the server's time zone: 01:30 at UTC+2 still belongs
    /// to the previous day.
    /// </summary>
    public static DateOnly Today(TimeProvider time) => DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);

    /// <summary>
    /// Only the exact padded form parses, so an accepted text equals the board's own day key and
    /// can be compared with the recording header as a string.
    /// </summary>
    public static DateOnly? Parse(string day) =>
        DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly d) ? d : null;

    /// <summary>The recording's JSON text, or null when the body holds no recording object.</summary>
    private static async Task<JsonElement?> RecordingOf(HttpContext context)
    {
        try
        {
            DailyScoreReport? body = await JsonSerializer.DeserializeAsync(context.Request.Body, ProtocolJson.Default.DailyScoreReport, context.RequestAborted);
            // A body of JSON null, a missing recording and one that is an array or a string all
            // end as null here.
            return body?.Replay.ValueKind == JsonValueKind.Object ? body.Replay : null;
        }
        catch (JsonException)
        {
            // Malformed JSON becomes the caller's 400 answer; other failures, such as an aborted
            // request, pass through.
            return null;
        }
    }
}
