using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace KwixBird.Tests.Shared;

/// <summary>
/// A tiny real HTTP server on loopback that answers each path the way a test tells it to (garbage, errors,
/// slowness) and records what it was sent.
/// </summary>
public sealed class ScriptedServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, Func<Answer>> _answers = new(StringComparer.Ordinal);
    private readonly Task _loop;

    public ScriptedServer()
    {
        int port = ListenerLoop.FreePort();
        Url = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Url);
        _listener.Start();
        _loop = Task.Run(() => _listener.ServeEachAsync(AnswerAsync));
    }

    public string Url { get; }

    /// <summary>Every request: its path and its body as text.</summary>
    public ConcurrentQueue<(string Path, string Body)> Requests { get; } = new();

    /// <summary>An address where nothing listens.</summary>
    public static string DownUrl => $"http://127.0.0.1:{ListenerLoop.FreePort()}/";

    public sealed record Answer(int Status, string Body, string ContentType = "application/json", TimeSpan Delay = default, byte[]? Bytes = null);

    public void Answers(string path, Func<Answer> answer) => _answers[path] = answer;

    public void Answers(string path, int status, string body) => Answers(path, () => new Answer(status, body));

    public List<string> BodiesSentTo(string path) => [.. Requests.Where(r => r.Path == path).Select(r => r.Body)];

    private async Task AnswerAsync(HttpListenerContext context)
    {
        string path = context.Request.Url!.AbsolutePath;
        using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
        {
            Requests.Enqueue((path, await reader.ReadToEndAsync()));
        }
        Answer answer = _answers.TryGetValue(path, out Func<Answer>? make) ? make() : new Answer(404, "{}");
        try
        {
            if (answer.Delay > TimeSpan.Zero)
            {
                await Task.Delay(answer.Delay);
            }
            byte[] body = answer.Bytes ?? Encoding.UTF8.GetBytes(answer.Body);
            context.Response.StatusCode = answer.Status;
            context.Response.ContentType = answer.ContentType;
            context.Response.ContentLength64 = body.Length;
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or IOException)
        {
            // The client gave up first (a time limit under test).
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
