using System.Globalization;
using System.Text.Json;
using KwixBird.Game;
using KwixBird.Server.Http;
using KwixBird.Server.Store;
using Microsoft.AspNetCore.Mvc;

namespace KwixBird.Server.Daily;

/// <summary>The daily challenge's boards: a day's score comes with its run's recording, which is played back before the score is stored.</summary>
internal static class DailyEndpoints
{
    private const int MaxTop = 100;
    private const int RetryAfterSeconds = 60;

    public static void Map(WebApplication app, ServerSettings settings)
    {
        RouteGroupBuilder day = app.MapGroup("/v1/daily/{day}");
        day.MapPost("/scores", ReportAsync).AddEndpointFilter<RequirePlayer>().WithMetadata(new RequestSizeLimitAttribute(settings.MaxDailyBodyBytes));
        day.MapGet("/top", TopAsync);
    }

    private static async Task<IResult> ReportAsync(string day, HttpContext context, DailyBoards boards, IReplayConfirmer confirmer, TimeProvider time)
    {
        DateOnly today = DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);
        if (Problem(day, today) is { } dayProblem) return dayProblem;
        DateOnly date = Parse(day)!.Value;
        if (!context.Request.HasJsonContentType()) return Problems.UnsupportedMediaType("application/json");
        string? recording = await RecordingOf(context);
        if (recording is null) return Problems.BadRequest("The body must be a JSON object with the run's recording as \"replay\".");
        ReplayVerdict verdict;
        try
        {
            verdict = await confirmer.ConfirmAsync(recording, context.RequestAborted);
        }
        catch (ReplayCheckUnavailableException ex)
        {
            context.RequestServices.GetRequiredService<ILogger<IReplayConfirmer>>().LogError("A daily run could not be checked: {Problem}", ex.Message);
            return Problems.Unavailable(context, "The run could not be checked now; send it again later.", RetryAfterSeconds);
        }
        if (verdict.Daily != day || verdict.Seed != DailyChallenge.SeedOf(date) || verdict.Scene != DailyChallenge.Scene)
        {
            return Problems.Unprocessable($"The recording is not a run of the daily challenge of {day}.{(verdict.Problem is { } p ? " " + p : string.Empty)}");
        }
        if (!verdict.Matches)
        {
            return Problems.Unprocessable($"The recording does not play back to its score: {verdict.Problem}");
        }
        long player = PlayerAuthentication.PlayerOf(context)!.Value;
        bool stored = await boards.AddAsync(date, player, verdict.Score, time.NowMs(), today);
        DailyRow row = (await boards.RowOfAsync(date, player))!;
        return Results.Json(new ReportAnswer(day, row.Score, row.Rank, stored, Clock.Iso(row.AchievedAt)), JsonBody.Options);
    }

    private static async Task<IResult> TopAsync(string day, int? limit, HttpContext context, DailyBoards boards, Accounts accounts, TimeProvider time)
    {
        if (Problem(day, DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime)) is { } dayProblem) return dayProblem;
        if (limit is < 1 or > MaxTop) return Problems.BadRequest($"\"limit\" must be 1 to {MaxTop}.");
        DateOnly date = Parse(day)!.Value;
        List<DailyRow> rows = await boards.TopAsync(date, limit ?? 10);
        DailyRow? mine = PlayerAuthentication.PlayerOf(context) is long player ? await boards.RowOfAsync(date, player) : null;
        long[] players = [.. rows.Select(r => r.PlayerId), .. mine is null ? [] : new[] { mine.PlayerId }];
        Dictionary<long, string> names = await accounts.DisplayNamesAsync(players);
        BoardRow Shown(DailyRow r) => new(r.Rank, r.PlayerId, names.GetValueOrDefault(r.PlayerId, string.Empty), r.Score, Clock.Iso(r.AchievedAt));
        return Results.Json(new DayPage(day, mine is null ? null : Shown(mine), rows.Select(Shown).ToList()), JsonBody.Options);
    }

    /// <summary>A day that is not a date, lies ahead, or is older than the boards are kept gets its problem.</summary>
    private static IResult? Problem(string day, DateOnly today) => Parse(day) switch
    {
        null => Problems.BadRequest("The day must be a date written yyyy-MM-dd."),
        { } d when d > today => Problems.NotFound($"The daily challenge of {day} has not begun."),
        { } d when d < DailyBoards.Oldest(today) => Problems.NotFound($"Daily boards are kept for {DailyBoards.KeptDays} days; {day} is gone."),
        _ => null,
    };

    private static DateOnly? Parse(string day) =>
        DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly d) ? d : null;

    /// <summary>The "replay" member's JSON text, or null when the body has none.</summary>
    private static async Task<string?> RecordingOf(HttpContext context)
    {
        try
        {
            using JsonDocument body = await JsonDocument.ParseAsync(context.Request.Body, cancellationToken: context.RequestAborted);
            return body.RootElement.ValueKind == JsonValueKind.Object && body.RootElement.TryGetProperty("replay", out JsonElement replay) && replay.ValueKind == JsonValueKind.Object
                ? replay.GetRawText()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private sealed record ReportAnswer(string Day, long Score, long Rank, bool Stored, string AchievedAt);

    private sealed record BoardRow(long Rank, long PlayerId, string DisplayName, long Score, string AchievedAt);

    private sealed record DayPage(string Day, BoardRow? Me, List<BoardRow> Rows);
}
