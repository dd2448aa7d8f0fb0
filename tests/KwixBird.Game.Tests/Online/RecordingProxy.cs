using System.Collections.Concurrent;
using System.Net;
using System.Text;

using KwixBird.Tests.Shared;

namespace KwixBird.Game.Tests.Online;

/// <summary>One request as it went over the wire, and its answer.</summary>
public sealed record Exchange(string Method, string Path, string RequestType, string Request, int Status, string Answer);

/// <summary>
/// A loopback HTTP proxy in front of a real server that records every exchange byte for byte. It can answer one
/// request to a path with an answer of its own: a 401, as a server gives once an access token has lapsed, or any other.
/// </summary>
public sealed class RecordingProxy : IDisposable
{
    private static readonly HttpClient s_http = new();
    private readonly HttpListener _listener = new();
    private readonly Uri _target;
    private readonly Task _loop;
    private readonly ConcurrentDictionary<string, (int Status, string Body, string Type)> _answerOnce = new(StringComparer.Ordinal);

    public RecordingProxy(string target)
    {
        _target = new Uri(target);
        Url = $"http://127.0.0.1:{ListenerLoop.FreePort()}/";
        _listener.Prefixes.Add(Url);
        _listener.Start();
        _loop = Task.Run(() => _listener.ServeEachAsync(ForwardAsync));
    }

    public string Url { get; }

    public ConcurrentQueue<Exchange> Exchanges { get; } = new();

    /// <summary>The next request to <paramref name="path"/> is answered 401 without reaching the server.</summary>
    public void LapseTokenOnce(string path) => AnswerOnce(path, 401, """{"status":401}""", "application/problem+json");

    /// <summary>The next request to <paramref name="path"/> gets this answer without reaching the server.</summary>
    public void AnswerOnce(string path, int status, string body, string type = "application/json") => _answerOnce[path] = (status, body, type);

    private async Task ForwardAsync(HttpListenerContext context)
    {
        HttpListenerRequest request = context.Request;
        string path = request.Url!.AbsolutePath;
        byte[] sent;
        using (var buffer = new MemoryStream())
        {
            await request.InputStream.CopyToAsync(buffer);
            sent = buffer.ToArray();
        }
        int status;
        byte[] answer;
        string? answerType;
        if (_answerOnce.TryRemove(path, out (int Status, string Body, string Type) own))
        {
            (status, answer, answerType) = (own.Status, Encoding.UTF8.GetBytes(own.Body), own.Type);
        }
        else
        {
            using var forward = new HttpRequestMessage(new HttpMethod(request.HttpMethod), new Uri(_target, request.Url.PathAndQuery.TrimStart('/')));
            if (request.HttpMethod != "GET")
            {
                forward.Content = new ByteArrayContent(sent);
                if (request.ContentType is { } type)
                {
                    forward.Content.Headers.TryAddWithoutValidation("Content-Type", type);
                }
            }
            if (request.Headers["Authorization"] is { } authorization)
            {
                forward.Headers.TryAddWithoutValidation("Authorization", authorization);
            }
            using HttpResponseMessage response = await s_http.SendAsync(forward);
            (status, answer, answerType) = ((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync(), response.Content.Headers.ContentType?.ToString());
        }
        Exchanges.Enqueue(new Exchange(request.HttpMethod, path, request.ContentType ?? string.Empty, Encoding.UTF8.GetString(sent), status,
            answerType is { } t && t.StartsWith("image/", StringComparison.Ordinal) ? string.Empty : Encoding.UTF8.GetString(answer)));
        try
        {
            context.Response.StatusCode = status;
            if (answerType is not null)
            {
                context.Response.ContentType = answerType;
            }
            context.Response.ContentLength64 = answer.Length;
            await context.Response.OutputStream.WriteAsync(answer);
            context.Response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client gave up first.
        }
    }

    public void Dispose()
    {
        if (!_listener.IsListening)
        {
            return;
        }
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
