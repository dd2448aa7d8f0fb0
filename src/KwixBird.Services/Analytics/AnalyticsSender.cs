using System.Diagnostics;
using KwixBird.Platform;

namespace KwixBird.Services.Analytics;

/// <summary>
/// Decides when the journal's unsent events go out and sends them batch by batch; after a failure it waits, longer
/// after each further one, and reports the trouble once until delivery works again. A batch the server refuses for
/// good is dropped with a log line, so it never holds back the events after it. Runs on the pipeline's task.
/// </summary>
internal sealed class AnalyticsSender
{
    private readonly AnalyticsJournal _journal;
    private readonly AnalyticsUploader _uploader;
    private readonly AnalyticsOptions _options;
    private readonly Action<LogLevel, string> _note;
    private readonly List<string> _batch = [];
    private TimeSpan? _dueAt;
    private TimeSpan _retryDelay;
    private bool _failing;

    public AnalyticsSender(AnalyticsJournal journal, AnalyticsUploader uploader, AnalyticsOptions options, Action<LogLevel, string> note)
    {
        _journal = journal;
        _uploader = uploader;
        _options = options;
        _note = note;
        _retryDelay = options.FirstRetryDelay;
        _dueAt = journal.Unsent > 0 ? Now : null;
    }

    private static TimeSpan Now => Stopwatch.GetElapsedTime(0);

    /// <summary>New events are in the journal: they go out after the send delay, unless a send is due earlier.</summary>
    public void Recorded() => _dueAt ??= Now + _options.SendDelay;

    public TimeSpan TimeUntilDue() => _dueAt is { } due ? (due > Now ? due - Now : TimeSpan.Zero) : Timeout.InfiniteTimeSpan;

    public async Task SendAsync(Uri endpoint, CancellationToken stop)
    {
        while (_journal.Unsent > 0)
        {
            _journal.TakeUnsent(_options.MaxBatchEvents, _options.MaxBatchBytes, _batch);
            if (_batch.Count == 0)
            {
                break;
            }
            (UploadOutcome outcome, string? problem) = await _uploader.SendAsync(endpoint, _batch, stop).ConfigureAwait(false);
            if (stop.IsCancellationRequested)
            {
                return;
            }
            if (outcome == UploadOutcome.Refused)
            {
                // Sending it again would be refused again and hold back every later event: it is passed over.
                _note(LogLevel.Warning, $"Analytics server {endpoint} refused a batch of {_batch.Count} event(s) ({problem}); they are dropped.");
            }
            else if (outcome == UploadOutcome.Failed)
            {
                if (!_failing)
                {
                    _note(LogLevel.Warning, $"Analytics could not be sent to {endpoint} ({problem}); {_journal.Unsent} event(s) wait in the journal.");
                }
                _failing = true;
                _dueAt = Now + _retryDelay;
                _retryDelay = TimeSpan.FromTicks(Math.Min(_retryDelay.Ticks * 2, _options.MaxRetryDelay.Ticks));
                return;
            }
            _journal.MarkSent();
            if (_failing)
            {
                _note(LogLevel.Info, $"Analytics reach {endpoint} again.");
                _failing = false;
            }
            _retryDelay = _options.FirstRetryDelay;
        }
        _dueAt = null;
    }
}
