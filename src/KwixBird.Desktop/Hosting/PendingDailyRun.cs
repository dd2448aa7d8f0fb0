using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using KwixBird.Game;
using KwixBird.Platform;

namespace KwixBird.Desktop.Hosting;

/// <summary>What became of the daily run that waited to be sent.</summary>
internal enum DailySendOutcome
{
    NothingWaiting,
    Stored,
    DayAlreadyScored,
    Refused,
    Failed,
}

/// <summary>
/// The day's scoring run, kept in the data directory when it ended, goes to the server's daily board once the
/// player is signed in (offline play sends it at the next sign-in). It is removed once the server has answered for
/// it, set aside when the server refuses it for good, and kept for the next try otherwise.
/// </summary>
internal static class PendingDailyRun
{
    public static async Task<DailySendOutcome> SendAsync(HttpClient http, Uri server, string accessToken, string dataDirectory, Log log, CancellationToken cancel)
    {
        string path = Path.Combine(dataDirectory, DailyChallenge.PendingFileName);
        if (!File.Exists(path))
        {
            return DailySendOutcome.NothingWaiting;
        }
        RecordingRead read = RunRecordingFile.Read(path);
        if (read.Recording is not { Daily: { } day })
        {
            SetAside(path, log, read.Problem ?? "it is not a daily run");
            return DailySendOutcome.Refused;
        }
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, $"v1/daily/{day}/scores"))
        {
            Content = new StringContent($"{{\"replay\":{RunRecordingFile.ToJson(read.Recording)}}}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        try
        {
            using HttpResponseMessage answer = await http.SendAsync(request, cancel);
            if (answer.IsSuccessStatusCode)
            {
                File.Delete(path);
                using JsonDocument body = await JsonDocument.ParseAsync(await answer.Content.ReadAsStreamAsync(cancel), cancellationToken: cancel);
                return body.RootElement.GetProperty("stored").GetBoolean() ? DailySendOutcome.Stored : DailySendOutcome.DayAlreadyScored;
            }
            if (IsRefusedForGood(answer.StatusCode))
            {
                SetAside(path, log, $"the server refused it ({(int)answer.StatusCode}: {await answer.Content.ReadAsStringAsync(cancel)})");
                return DailySendOutcome.Refused;
            }
            log.Warning($"The daily run of {day} could not be sent ({(int)answer.StatusCode}); it is sent again at the next sign-in.");
            return DailySendOutcome.Failed;
        }
        catch (HttpRequestException ex)
        {
            log.Warning($"The daily run of {day} could not be sent ({ex.Message}); it is sent again at the next sign-in.");
            return DailySendOutcome.Failed;
        }
    }

    /// <summary>A 4xx other than a lapsed sign-in, a timeout or a rate limit would be refused again.</summary>
    private static bool IsRefusedForGood(HttpStatusCode status) =>
        (int)status is >= 400 and < 500 && status is not (HttpStatusCode.Unauthorized or HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests);

    private static void SetAside(string path, Log log, string why)
    {
        try
        {
            log.Warning($"The daily run waiting to be sent was set aside as {Path.GetFileName(AtomicFile.SetAside(path))}: {why}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The daily run waiting to be sent ({why}) could not be set aside: {ex.Message}");
        }
    }
}
