using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace KwixBird.Services.Tests.Support;

/// <summary>
/// A real HTTP server on loopback that takes analytics batches as the game's server does: every id is counted
/// once, replays are accepted. <see cref="Hold"/> keeps requests waiting until released; <see cref="AnswerNext"/>
/// makes the next request fail with a status, taking none of its events.
/// </summary>
internal sealed class EventServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _loop;
    private readonly object _lock = new();
    private readonly List<JsonElement> _events = [];
    private readonly HashSet<string> _ids = [];
    private readonly System.Collections.Concurrent.ConcurrentQueue<int> _failures = new();
    private TaskCompletionSource _release = CompletedGate();

    public EventServer(int port)
    {
        BaseUrl = new Uri($"http://127.0.0.1:{port}/game");
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    public Uri BaseUrl { get; }

    /// <summary>Each batch received, as its path, content type, body length and number of events.</summary>
    public List<(string Path, string? ContentType, long Bytes, int Count)> Batches { get; } = [];

    /// <summary>Set when a request has arrived and is being held.</summary>
    public TaskCompletionSource Holding { get; private set; } = new();

    /// <summary>The distinct events received, in the order first seen.</summary>
    public IReadOnlyList<JsonElement> Events
    {
        get
        {
            lock (_lock)
            {
                return [.. _events];
            }
        }
    }

    public int Received
    {
        get
        {
            lock (_lock)
            {
                return Batches.Sum(b => b.Count);
            }
        }
    }

    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public static Uri UrlOnPort(int port) => new($"http://127.0.0.1:{port}/game");

    public void Hold()
    {
        Holding = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public void Release() => _release.TrySetResult();

    public void AnswerNext(int status) => _failures.Enqueue(status);

    /// <summary>Waits, within a minute, until the server has seen <paramref name="count"/> distinct events.</summary>
    public void WaitForEvents(int count)
    {
        var deadline = DateTime.UtcNow.AddMinutes(1);
        while (Events.Count < count)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the server has {Events.Count} of {count} events");
            Thread.Sleep(20);
        }
    }

    public void Dispose()
    {
        Release();
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }

    private static TaskCompletionSource CompletedGate()
    {
        var gate = new TaskCompletionSource();
        gate.SetResult();
        return gate;
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            Holding.TrySetResult();
            await _release.Task;
            if (_failures.TryDequeue(out int status))
            {
                context.Response.StatusCode = status;
                context.Response.Close();
                continue;
            }
            using JsonDocument body = await JsonDocument.ParseAsync(context.Request.InputStream);
            int accepted = 0;
            lock (_lock)
            {
                JsonElement events = body.RootElement.GetProperty("events");
                Batches.Add((context.Request.Url!.AbsolutePath, context.Request.ContentType, context.Request.ContentLength64, events.GetArrayLength()));
                foreach (JsonElement e in events.EnumerateArray())
                {
                    if (_ids.Add(e.GetProperty("id").GetString()!))
                    {
                        _events.Add(e.Clone());
                        accepted++;
                    }
                }
            }
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(JsonSerializer.SerializeToUtf8Bytes(new { accepted }));
            context.Response.Close();
        }
    }
}
