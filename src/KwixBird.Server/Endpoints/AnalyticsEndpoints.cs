/*
 * Takes batches of analytics events from clients and reports event counts for one day to
 * operators. Ingestion limits the body size, then the batch size, then checks the events one by
 * one, converting each to the stored form as it passes. The store is called once, after the last
 * check, so a batch with a faulty event is rejected whole. The answer carries the number that
 * StoreAsync returns.
 */
using System.Globalization;
using KwixBird.Protocol;
using KwixBird.Server.Http;
using KwixBird.Server.Operations;
using KwixBird.Server.Store;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;

namespace KwixBird.Server.Endpoints;

/// <summary>Ingestion of the game's custom analytics events, and their counts per day for operators.</summary>
internal static class AnalyticsEndpoints
{
    public const int MaxBatch = 500;

    public static void Map(WebApplication app, ServerSettings settings)
    {
        // The byte limit comes from the settings and works beside MaxBatch: few but huge events
        // hit this one, many tiny events hit the other.
        app.MapPost(Routes.AnalyticsEvents, IngestAsync).WithMetadata(new RequestSizeLimitAttribute(settings.MaxAnalyticsBodyBytes));
        app.MapGet(Routes.AnalyticsCounts, CountsAsync).RequireOperator();
    }

    private static async Task<Results<JsonHttpResult<AcceptedAnswer>, ProblemHttpResult>> IngestAsync(HttpRequest request, AnalyticsEvents events)
    {
        (EventBatch? batch, ProblemHttpResult? problem) = await JsonBody.ReadAsync(request, ProtocolJson.Default.EventBatch);
        if (batch is null) return problem!;
        if (batch.Events.Count is 0 or > MaxBatch)
        {
            return Problems.BadRequest($"A batch holds 1 to {MaxBatch} events.");
        }
        var accepted = new List<AnalyticsEvent>(batch.Events.Count);
        for (int i = 0; i < batch.Events.Count; i++)
        {
            // The first fault ends the request, and the message gives its zero-based index: a bad
            // fourth event is reported as [3]. Events already in the list are dropped with it.
            if (Validate(batch.Events[i]) is { } fault)
            {
                return Problems.BadRequest($"{Bodies.Member(nameof(EventBatch.Events))}[{i}]: {fault}");
            }
            SentEvent e = batch.Events[i];
            // Parse does not throw here because Validate has already parsed the same text with the
            // same culture; keep the two in step.
            accepted.Add(new AnalyticsEvent(e.Id, e.Name, e.Key, e.Value, DateTimeOffset.Parse(e.Time, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal), e.Engine));
        }
        return JsonBody.Answer(new AcceptedAnswer(await events.StoreAsync(accepted)), ProtocolJson.Default.AcceptedAnswer);
    }

    private static async Task<Results<JsonHttpResult<EventCounts>, ProblemHttpResult>> CountsAsync(string? day, AnalyticsEvents events)
    {
        // A missing day arrives as null, fails the exact parse and gets the same 400 as a badly
        // formed one.
        if (!DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly date))
        {
            return Problems.BadRequest("\"day\" must be a date in the form YYYY-MM-DD.");
        }
        List<EventCount> counts = await events.CountsAsync(date);
        return JsonBody.Answer(new EventCounts(date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), counts), ProtocolJson.Default.EventCounts);
    }

    private static string? Validate(SentEvent e)
    {
        if (!TextRules.IsSafeToken(e.Id, 128)) return $"\"{Bodies.Member(nameof(SentEvent.Id))}\" must be 1 to 128 letters, digits or '-', '_', ':', '.'";
        if (!TextRules.IsPlainText(e.Name, 64)) return $"\"{Bodies.Member(nameof(SentEvent.Name))}\" must be 1 to 64 plain characters";
        if (!TextRules.IsPlainText(e.Key, 64)) return $"\"{Bodies.Member(nameof(SentEvent.Key))}\" must be 1 to 64 plain characters";
        if (!TextRules.IsPlainText(e.Value, 256, allowEmpty: true)) return $"\"{Bodies.Member(nameof(SentEvent.Value))}\" must be at most 256 plain characters";
        // Offset zero alone proves nothing: a time without a zone takes the machine's local
        // offset, which is zero on a server running in UTC. The suffix test makes
        // 2026-01-31T12:00:00 fail everywhere, not just on some machines. A null time fails
        // TryParse first, so EndsWith is not reached.
        bool utc = DateTimeOffset.TryParse(e.Time, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTimeOffset time)
            && time.Offset == TimeSpan.Zero && (e.Time.EndsWith('Z') || e.Time.EndsWith("+00:00", StringComparison.Ordinal));
        return utc ? null : $"\"{Bodies.Member(nameof(SentEvent.Time))}\" must be an ISO-8601 UTC time such as 2026-01-31T12:00:00Z";
    }
}
