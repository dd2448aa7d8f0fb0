using System.Net.Http.Headers;
using System.Text.Json;
using KwixBird.Protocol;

namespace KwixBird.Services.Analytics;

/// <summary>How a batch fared: taken, refused for good by the server, or to be tried again; with what went wrong.</summary>
internal enum UploadOutcome
{
    Taken,

    /// <summary>The server answered that it will never take this batch (a 4xx other than 408 and 429).</summary>
    Refused,

    Failed,
}

/// <summary>Posts batches of events (the journal's lines) to the server; the server takes a replayed event without counting it twice.</summary>
internal sealed class AnalyticsUploader(HttpClient http)
{
    private static readonly MediaTypeHeaderValue s_json = new("application/json") { CharSet = "utf-8" };

    public async Task<(UploadOutcome Outcome, string? Problem)> SendAsync(Uri endpoint, IReadOnlyList<string> events, CancellationToken cancel)
    {
        var batch = new EventBatch([.. events.Select(line => Bodies.Read(line, ProtocolJson.Default.SentEvent))]);
        using var content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(batch, ProtocolJson.Default.EventBatch));
        content.Headers.ContentType = s_json;
        try
        {
            using HttpResponseMessage response = await http.PostAsync(endpoint, content, cancel).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            return response.IsSuccessStatusCode ? (UploadOutcome.Taken, null)
                : (IsRefusal(status) ? UploadOutcome.Refused : UploadOutcome.Failed, $"the server answered {status} {response.ReasonPhrase}");
        }
        catch (HttpRequestException ex)
        {
            return (UploadOutcome.Failed, ex.Message);
        }
        catch (OperationCanceledException)
        {
            return (UploadOutcome.Failed, cancel.IsCancellationRequested ? "stopped" : "the server did not answer in time");
        }
    }

    /// <summary>A client error says the request itself is wrong, except a timeout (408) or too many requests (429), which pass.</summary>
    private static bool IsRefusal(int status) => status is >= 400 and < 500 and not 408 and not 429;
}
