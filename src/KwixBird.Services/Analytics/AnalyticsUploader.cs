using System.Net.Http.Headers;
using System.Text;

namespace KwixBird.Services.Analytics;

/// <summary>Posts batches of events to the server; the server takes a replayed event without counting it twice.</summary>
internal sealed class AnalyticsUploader(HttpClient http)
{
    private static readonly MediaTypeHeaderValue s_json = new("application/json") { CharSet = "utf-8" };

    /// <summary>Null when the server took the batch, else what went wrong.</summary>
    public async Task<string?> SendAsync(Uri endpoint, IReadOnlyList<string> events, CancellationToken cancel)
    {
        var body = new StringBuilder("{\"events\":[");
        for (int i = 0; i < events.Count; i++)
        {
            body.Append(i == 0 ? "" : ",").Append(events[i]);
        }
        body.Append("]}");
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body.ToString()));
        content.Headers.ContentType = s_json;
        try
        {
            using HttpResponseMessage response = await http.PostAsync(endpoint, content, cancel).ConfigureAwait(false);
            return response.IsSuccessStatusCode ? null : $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}";
        }
        catch (HttpRequestException ex)
        {
            return ex.Message;
        }
        catch (OperationCanceledException)
        {
            return cancel.IsCancellationRequested ? "stopped" : "the server did not answer in time";
        }
    }
}
