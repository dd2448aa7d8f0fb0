using System.Net.Http.Headers;

namespace KwixBird.Platform;

/// <summary>
/// The runtime's web requests: each runs off the main thread, bounded in time and size, and completes on the main
/// thread at the start of a frame. Paths starting with "/" go to the game server whose base URL
/// <see cref="ServerAddress"/> gives (null while it is not known yet; <see cref="Offline"/> or no provider: there is
/// none, and every request fails at once).
/// </summary>
public sealed class WebClient
{
    public const string Offline = "offline";
    public const string NoServerError = "No game server is configured";
    public const int TextLimitBytes = 1 << 20;
    public const int PictureLimitBytes = 4 << 20;

    private static readonly HttpClient s_http = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
    private static readonly TimeSpan s_addressPoll = TimeSpan.FromMilliseconds(20);

    private readonly MainThreadQueue _mainThread;
    private int _inFlight;
    private int _unanswered;

    internal WebClient(MainThreadQueue mainThread) => _mainThread = mainThread;

    /// <summary>The game server's base URL; called from any thread.</summary>
    public Func<string?>? ServerAddress { get; set; }

    public TimeSpan TimeLimit { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Requests started and not yet completed on the main thread.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Whether requests to the game server can succeed at all (it may still be starting).</summary>
    public bool HasServer => ServerAddress is { } address && address() != Offline;

    /// <summary>Waits on the calling thread until every request started has its answer queued for the main thread.</summary>
    public void WaitForAnswers()
    {
        if (Volatile.Read(ref _unanswered) > 0)
        {
            SpinWait.SpinUntil(() => Volatile.Read(ref _unanswered) == 0);
        }
    }

    internal WebRequest Start(WebRequest request, Func<HttpRequestMessage> message, ResponseKind kind, string url)
    {
        if (!HasServer)
        {
            request.Finish(0, NoServerError, null, null);
            return request;
        }
        Interlocked.Increment(ref _inFlight);
        Interlocked.Increment(ref _unanswered);
        _ = Task.Run(async () =>
        {
            (int status, string error, byte[]? body) answer;
            try
            {
                answer = await FetchAsync(message, kind, url).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                // Whatever went wrong, the request completes: a sequence waiting for it must never wait forever.
                answer = (0, $"The request failed: {ex.GetType().Name}", null);
            }
            (int status, string error, byte[]? body) = answer;
            _mainThread.Post(() =>
            {
                Interlocked.Decrement(ref _inFlight);
                request.Complete(status, error, body, kind);
            });
            Interlocked.Decrement(ref _unanswered);
        });
        return request;
    }

    private async Task<(int Status, string Error, byte[]? Body)> FetchAsync(Func<HttpRequestMessage> make, ResponseKind kind, string url)
    {
        using var limit = new CancellationTokenSource(TimeLimit);
        try
        {
            Uri target = await ResolveAsync(url, limit.Token).ConfigureAwait(false);
            using HttpRequestMessage message = make();
            message.RequestUri = target;
            using HttpResponseMessage response = await s_http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            int cap = kind == ResponseKind.Picture ? PictureLimitBytes : TextLimitBytes;
            byte[]? body = await ReadCappedAsync(response.Content, cap, limit.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (body is null)
            {
                return (status, $"The answer is larger than {cap} bytes", null);
            }
            return response.IsSuccessStatusCode ? (status, string.Empty, body) : (status, $"HTTP {status}", body);
        }
        catch (OperationCanceledException)
        {
            return (0, $"No answer within {TimeLimit.TotalSeconds:0.#} s", null);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or UriFormatException or InvalidOperationException or NotSupportedException)
        {
            return (0, $"Cannot connect: {ex.Message}", null);
        }
    }

    private async Task<Uri> ResolveAsync(string url, CancellationToken cancel)
    {
        if (!url.StartsWith('/'))
        {
            return new Uri(url, UriKind.Absolute);
        }
        string? address;
        while ((address = ServerAddress?.Invoke()) is null)
        {
            await Task.Delay(s_addressPoll, cancel).ConfigureAwait(false);
        }
        if (address == Offline)
        {
            throw new InvalidOperationException(NoServerError);
        }
        return new Uri(new Uri(address, UriKind.Absolute), url.TrimStart('/'));
    }

    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, int cap, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > cap)
        {
            return null;
        }
        await using Stream stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > cap)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    internal static void Authorize(HttpRequestMessage message, string? bearer)
    {
        if (bearer is not null)
        {
            message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }
    }
}
