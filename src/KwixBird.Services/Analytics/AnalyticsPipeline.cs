using System.Collections.Concurrent;
using System.Globalization;
using KwixBird.Platform;

namespace KwixBird.Services.Analytics;

/// <summary>
/// Where every analytics event goes: recorded from the game's main thread without waiting, then written to the
/// journal and sent to the server in batches by a background task. A server that is down costs nothing but time:
/// what the journal holds is sent once it answers, in this run or a later one.
/// </summary>
public sealed class AnalyticsPipeline : IDisposable
{
    private static readonly object s_lock = new();
    private static AnalyticsPipeline? s_current;

    // The last write syncs the journal to disk, which a busy disk can hold up for seconds; an exit waits that long
    // rather than lose the events.
    private static readonly TimeSpan s_lastWriteWait = TimeSpan.FromSeconds(20);

    private readonly AnalyticsOptions _options;
    private readonly ConcurrentQueue<AnalyticsEvent> _events = new();
    private readonly Lock _recording = new();
    private readonly ConcurrentQueue<TaskCompletionSource> _flushes = new();
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _notes = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly HttpClient _http;
    private readonly Task _worker;
    private volatile Uri? _endpoint;
    private bool _disposed;

    static AnalyticsPipeline() => ProgramState.OnReset(static () => Stop());

    private AnalyticsPipeline(AnalyticsOptions options)
    {
        _options = options;
        _endpoint = options.ServerBaseUrl is null ? null : AnalyticsOptions.EventsEndpoint(options.ServerBaseUrl);
        _http = new HttpClient { Timeout = options.RequestTimeout };
        _worker = Task.Run(RunAsync);
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>The pipeline of the running program, started with <see cref="AnalyticsOptions.ForRunningProgram"/> on first use.</summary>
    public static AnalyticsPipeline Current
    {
        get
        {
            lock (s_lock)
            {
                return s_current ??= new AnalyticsPipeline(AnalyticsOptions.ForRunningProgram());
            }
        }
    }

    /// <summary>Starts the program's pipeline with these options; fails when one already runs.</summary>
    public static AnalyticsPipeline Start(AnalyticsOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        lock (s_lock)
        {
            if (s_current is not null)
            {
                throw new InvalidOperationException("The analytics pipeline already runs; set its server with SetServer.");
            }
            return s_current = new AnalyticsPipeline(options);
        }
    }

    /// <summary>Stops the program's pipeline, keeping in the journal whatever it had not sent.</summary>
    public static void Stop()
    {
        AnalyticsPipeline? current;
        lock (s_lock)
        {
            current = s_current;
            s_current = null;
        }
        current?.Dispose();
    }

    /// <summary>Starts sending to this server from now on (null: stop sending); nothing recorded so far is left out.</summary>
    public void SetServer(Uri? serverBaseUrl)
    {
        _endpoint = serverBaseUrl is null ? null : AnalyticsOptions.EventsEndpoint(serverBaseUrl);
        Wake();
    }

    /// <summary>Records one event per entry of <paramref name="entries"/> (one with an empty entry when there is none).</summary>
    public AnalyticsResult Record(string name, IReadOnlyDictionary<string, object> entries, bool engine)
    {
        PassNotesToLog();
        if (string.IsNullOrEmpty(name) || entries is null)
        {
            return AnalyticsResult.InvalidData;
        }
        DateTime now = _options.DateTime.UtcNow;
        // Under the same lock as the stop: an event is either refused or queued before the stop, never queued after it.
        lock (_recording)
        {
            if (_disposed)
            {
                return AnalyticsResult.InvalidData;
            }
            if (entries.Count == 0)
            {
                _events.Enqueue(AnalyticsEvent.New(name, "", "", now, engine));
            }
            foreach ((string key, object value) in entries)
            {
                _events.Enqueue(AnalyticsEvent.New(name, key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "", now, engine));
            }
        }
        Wake();
        return AnalyticsResult.Ok;
    }

    /// <summary>Completes once everything recorded so far is in the journal and, with a server set, one attempt to send it is over.</summary>
    public Task FlushAsync()
    {
        PassNotesToLog();
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Under the stop's lock: a flush queued before the stop is taken by the writer's last turn, which reads the
        // queue after it sees the stop; once stopped, there is nothing left to wait for.
        lock (_recording)
        {
            if (_disposed)
            {
                return Task.CompletedTask;
            }
            _flushes.Enqueue(done);
        }
        Wake();
        return _worker.IsCompleted ? Task.CompletedTask : done.Task;
    }

    public void Dispose() => Shut(passNotesToLog: true);

    /// <summary>Stops the task once it has put what is queued into the journal; the log is the main thread's, so a stop at process exit leaves it alone.</summary>
    private void Shut(bool passNotesToLog)
    {
        lock (_recording)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
        }
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        _stop.Cancel();
        Wake();
        bool ended = _worker.Wait(s_lastWriteWait);
        if (passNotesToLog)
        {
            PassNotesToLog();
        }
        if (ended)
        {
            _http.Dispose();
            _stop.Dispose();
        }
    }

    private void OnProcessExit(object? sender, EventArgs e) => Shut(passNotesToLog: false);

    private void Wake() => _wake.Release();

    private void Note(LogLevel level, string text) => _notes.Enqueue((level, text));

    private void PassNotesToLog()
    {
        while (_notes.TryDequeue(out (LogLevel Level, string Text) note))
        {
            _options.Log?.Write(note.Level, note.Text);
        }
    }

    private async Task RunAsync()
    {
        var journal = new AnalyticsJournal(_options.DataDirectory, _options.MaxJournalBytes, Note);
        var sender = new AnalyticsSender(journal, new AnalyticsUploader(_http), _options, Note);
        var fresh = new List<AnalyticsEvent>();
        var flushes = new List<TaskCompletionSource>();
        while (true)
        {
            TimeSpan wait = _endpoint is null ? Timeout.InfiniteTimeSpan : sender.TimeUntilDue();
            try
            {
                await _wake.WaitAsync(wait, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
            // Read before the queues are taken: an event queued while this turn writes is taken by the next one,
            // and a stop seen here comes after every event it lets in.
            bool stopping = _stop.IsCancellationRequested;
            while (_flushes.TryDequeue(out TaskCompletionSource? flush))
            {
                flushes.Add(flush);
            }
            while (_events.TryDequeue(out AnalyticsEvent e))
            {
                fresh.Add(e);
            }
            journal.Append(fresh);
            if (fresh.Count > 0)
            {
                sender.Recorded();
            }
            fresh.Clear();
            if (stopping)
            {
                break;
            }
            if (_endpoint is { } endpoint && (flushes.Count > 0 || sender.TimeUntilDue() == TimeSpan.Zero))
            {
                await sender.SendAsync(endpoint, _stop.Token).ConfigureAwait(false);
            }
            flushes.ForEach(static f => f.TrySetResult());
            flushes.Clear();
        }
        flushes.ForEach(static f => f.TrySetResult());
    }
}

/// <summary>What a recorded event's delivery looked like to the caller; only a missing name or map is refused.</summary>
public enum AnalyticsResult
{
    Ok,
    InvalidData,
}
