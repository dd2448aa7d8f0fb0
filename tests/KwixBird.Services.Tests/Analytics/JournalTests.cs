/*
 * Exercises the analytics journal, a file with one JSON event per line, by three routes: the
 * running pipeline, AnalyticsJournal objects used directly, and child processes started through
 * ChildProgram. Events go in through the aggregators or Append; the tests then wait for a flush, a
 * stop or a process end and read the file back with JournalLines. Value turns a line into its
 * number, so loss and wrong order show up as plain integers. The pipeline and aggregator are
 * reached through static members, so each test works on a new fixture that is disposed after it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using KwixBird.Platform;
using KwixBird.Services.Analytics;
using KwixBird.Services.Tests.KillTarget;
using KwixBird.Services.Tests.Support;

namespace KwixBird.Services.Tests.Analytics;

public sealed class JournalTests : IDisposable
{
    /// <summary>
    /// An upper limit, not a delay: SpinUntil returns as soon as its condition holds, and only a
    /// stuck writer or stop uses up the ten seconds.
    /// </summary>
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(10);
    private readonly AnalyticsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public async Task Every_event_of_the_game_and_of_the_engine_becomes_a_line_with_the_fields_the_server_takes()
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        // German formatting would write 0.5 as "0,5"; the expected "0.5" holds only if values are
        // written independently of the current culture. The finally block puts the old culture
        // back.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            AnalyticsPipeline pipeline = _f.Start();
            Assert.False(AnalyticsAggregator.HasInstance);
            AnalyticsAggregator.Instance.CustomEvent("Shop", new Dictionary<string, object> { ["item"] = "hat_cowboy" });
            // The clock moves on between two calls that share one later flush, so the expected
            // 12:00 and 12:01 show that an event keeps the time at which it was recorded.
            _f.Clock.Utc = _f.Clock.Utc.AddMinutes(1);
            // One call with two parameters gives two lines, so the three accepted calls make four
            // lines: 1 + 2 + 1.
            AnalyticsAggregator.Instance.CustomEvent("Shop", new Dictionary<string, object> { ["buks"] = 1488, ["share"] = 0.5 });
            Assert.Equal(AnalyticsResult.Ok, EngineAnalytics.CustomEvent("Banner", new Dictionary<string, object> { ["game"] = "Ünïcode \"Racer\"" }));
            // An empty name is refused and must leave no trace, which the exact list of four lines
            // below confirms.
            Assert.Equal(AnalyticsResult.InvalidData, EngineAnalytics.CustomEvent("", new Dictionary<string, object> { ["game"] = "x" }));
            await pipeline.FlushAsync();
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        JsonElement[] lines = [.. _f.JournalLines().Select(l => JsonDocument.Parse(l).RootElement)];
        Assert.Equal(
            [
                ("Shop", "item", "hat_cowboy", "2026-12-23T12:00:00.000Z", false),
                ("Shop", "buks", "1488", "2026-12-23T12:01:00.000Z", false),
                ("Shop", "share", "0.5", "2026-12-23T12:01:00.000Z", false),
                ("Banner", "game", "Ünïcode \"Racer\"", "2026-12-23T12:01:00.000Z", true),
            ],
            lines.Select(e => (e.GetProperty("name").GetString(), e.GetProperty("key").GetString(), e.GetProperty("value").GetString(), e.GetProperty("time").GetString(), e.GetProperty("engine").GetBoolean())));
        // The ids must differ even between the two lines that came from a single call.
        Assert.Equal(4, lines.Select(e => e.GetProperty("id").GetString()).Distinct().Count());
    }

    [Fact]
    public async Task Without_options_the_first_event_starts_analytics_in_the_data_directory_of_the_running_program()
    {
        using (var host = new HeadlessHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960, DataDirectory = _f.Data.Path, DateTime = _f.Clock }))
        {
            // No pipeline was started here, so this call has to start it with the host's directory
            // and clock; only then can Current be flushed.
            AnalyticsAggregator.Instance.CustomEvent("Hats", new Dictionary<string, object> { ["hat"] = "Swag" });
            await AnalyticsPipeline.Current.FlushAsync();
        }

        string line = Assert.Single(_f.JournalLines());
        Assert.Contains("\"name\":\"Hats\",\"key\":\"hat\",\"value\":\"Swag\",\"time\":\"2026-12-23T12:00:00.000Z\"", line, StringComparison.Ordinal);
        Assert.True(AnalyticsAggregator.HasInstance);
    }

    [Fact]
    public void Events_recorded_just_before_the_program_ends_are_in_the_journal()
    {
        using Process child = ChildProgram.Start(RecordAndExit.Command, _f.Data.Path);
        Assert.True(child.WaitForExit(TimeSpan.FromSeconds(60)), "the child did not end");

        Assert.Equal(0, child.ExitCode);
        // The child returns from Main without a flush or a stop, so events its writer has not
        // reached by then must still be written while the process ends.
        Assert.Equal(RecordAndExit.Events, _f.JournalLines().Length);
    }

    /// <summary>
    /// Holding the journal's lock parks the writer in the middle of writing the first event; the second is recorded
    /// and the stop begins before the writer may go on.
    /// </summary>
    [Fact]
    public async Task An_event_recorded_while_the_writer_is_busy_and_the_stop_that_follows_leave_it_in_the_journal()
    {
        AnalyticsPipeline pipeline = _f.Start();
        await pipeline.FlushAsync();
        Task stopped;
        using (new StorageLock(_f.Data.File(AnalyticsJournal.LockFileName), _ => { }).Take())
        {
            AnalyticsFixture.Record(1);
            // An empty queue shows that the writer has taken event 0, which it cannot finish while
            // the lock is held. Recording event 1 any earlier could put both into the same round
            // of writing.
            Assert.True(SpinWait.SpinUntil(() => Field<ConcurrentQueue<AnalyticsEvent>>(pipeline, "_events").IsEmpty, s_patience), "the writer did not take the first event");
            AnalyticsFixture.Record(1, from: 1);
            // Runs on another thread because this one still has to release the lock that the
            // writer is waiting for.
            stopped = Task.Run(AnalyticsPipeline.Stop);
            // Leaving the block before the stop has begun would let the writer go on and store
            // event 1 in the ordinary way, and the test would prove nothing.
            Assert.True(SpinWait.SpinUntil(() => Field<CancellationTokenSource>(pipeline, "_stop").IsCancellationRequested, s_patience), "the stop did not begin");
        }
        await stopped;

        Assert.Equal([0, 1], _f.JournalLines().Select(Value));
    }

    [Fact]
    public async Task The_journal_stays_within_its_bound_by_dropping_the_oldest_events()
    {
        AnalyticsPipeline pipeline = _f.Start(maxJournalBytes: 4096);

        AnalyticsFixture.Record(300);
        await pipeline.FlushAsync();

        // The lower limit matters too: trimming may not throw away more than about half of the
        // allowed size.
        Assert.InRange(new FileInfo(_f.JournalPath).Length, 2048, 4096);
        int[] kept = [.. _f.JournalLines().Select(Value)];
        // The survivors must be the newest events without a gap: if 40 lines are kept, they are
        // 260 to 299.
        Assert.Equal(Enumerable.Range(300 - kept.Length, kept.Length), kept);
    }

    [Fact]
    public async Task Damaged_lines_are_set_aside_with_the_file_and_the_readable_events_are_still_sent()
    {
        string[] good = [.. Enumerable.Range(0, 2).Select(i => AnalyticsEvent.New("Test", "n", $"{i}", AnalyticsFixture.Noon, engine: false).ToJson())];
        // Two kinds of damage: a whole line that is not JSON, and a last line cut off in the
        // middle with no line break, as an interrupted write leaves it.
        string damaged = $"{good[0]}\nnot json\n{good[1]}\n{{\"id\":\"ab";
        File.WriteAllText(_f.JournalPath, damaged);
        using var server = new EventServer(EventServer.FreePort());

        AnalyticsPipeline pipeline = _f.Start();
        pipeline.SetServer(server.BaseUrl);
        server.WaitForEvents(2);
        await pipeline.FlushAsync();

        // The journal keeps just the readable lines, character for character, while the file set
        // aside holds the entire damaged text, good lines included.
        Assert.Equal(good, _f.JournalLines());
        string aside = Assert.Single(Directory.GetFiles(_f.Data.Path, "analytics.jsonl.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(_f.Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("2 damaged line(s)", StringComparison.Ordinal));
    }

    /// <summary>Two journals on one directory stand for two copies of the game; their turns are interleaved on purpose.</summary>
    [Fact]
    public void Copies_sharing_the_journal_keep_every_line_within_the_bound_in_order_of_writing()
    {
        AnalyticsJournal[] copies = [Journal(2048), Journal(2048)];

        for (int i = 0; i < 60; i++)
        {
            // Even numbers come from one copy and odd ones from the other, so each append meets a
            // file that the other copy has changed, and perhaps trimmed, since its own last turn.
            copies[i % 2].Append([Event(i)]);
        }

        int[] kept = [.. _f.JournalLines().Select(Value)];
        Assert.InRange(new FileInfo(_f.JournalPath).Length, 1024, 2048);
        Assert.Equal(Enumerable.Range(60 - kept.Length, kept.Length), kept);
    }

    [Fact]
    public void Copies_sharing_the_journal_send_what_either_wrote_and_the_sent_marker_never_moves_back()
    {
        // A bound of 1 MiB is far above what four events need, so nothing is trimmed and the
        // counts below stay exact.
        AnalyticsJournal first = Journal(1024 * 1024);
        AnalyticsJournal second = Journal(1024 * 1024);
        first.Append([Event(0)]);
        second.Append([Event(1)]);
        var batch = new List<string>();

        first.TakeUnsent(500, 15 * 1024, batch);
        Assert.Equal([0, 1], batch.Select(Value));
        second.TakeUnsent(500, 15 * 1024, batch);
        second.Append([Event(2)]);
        second.TakeUnsent(500, 15 * 1024, batch);
        second.MarkSent();
        // The order is the point: second has marked events 0 to 2 as sent, then first marks only
        // the 0 and 1 it took. Were the marker simply overwritten, event 2 would count as unsent
        // again and the next assertion would see 1 instead of 0.
        first.MarkSent();

        AnalyticsJournal later = Journal(1024 * 1024);
        Assert.Equal((3, 0), (later.Count, later.Unsent));
        first.Append([Event(3)]);
        later.TakeUnsent(500, 15 * 1024, batch);
        // The same list has served every take, so finding only event 3 also shows that TakeUnsent
        // replaces the old contents.
        Assert.Equal([3], batch.Select(Value));
    }

    [Fact]
    public void Two_running_copies_on_one_data_directory_deliver_every_event_and_leave_nothing_marked_unsent()
    {
        using var server = new EventServer(EventServer.FreePort());
        Process[] copies = [.. new[] { "A", "B" }.Select(name => ChildProgram.Start(RecordAndSend.Command, _f.Data.Path, name, server.BaseUrl.ToString()))];
        Assert.All(copies, copy => Assert.Equal("ready", copy.StandardOutput.ReadLine()));
        // Created only after both copies have said "ready", so neither can finish its work while
        // the other is still starting up.
        File.WriteAllText(_f.Data.File(RecordAndSend.GateFileName), "");
        foreach (Process copy in copies)
        {
            Assert.True(copy.WaitForExit(TimeSpan.FromSeconds(60)), "a copy did not end");
            Assert.Equal(0, copy.ExitCode);
            copy.Dispose();
        }

        // The server counts each id once, so this proves that all 800 events arrived, not that
        // none was sent twice.
        Assert.Equal(2 * RecordAndSend.Events, server.Events.Count);
        Assert.Equal(2 * RecordAndSend.Events, _f.JournalLines().Distinct().Count());
        // A newly opened journal takes its marker from disk, so this checks what the two copies
        // left behind rather than what either remembered.
        Assert.Equal(0, Journal(1024 * 1024).Unsent);
    }

    private AnalyticsJournal Journal(long maxBytes) => new(_f.Data.Path, maxBytes, (level, text) => _f.Log.Write(level, text));

    /// <summary>A private field of the pipeline, read to learn where its writer and its stop have got to.</summary>
    private static T Field<T>(AnalyticsPipeline pipeline, string name) =>
        (T)(typeof(AnalyticsPipeline).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(pipeline)
            ?? throw new MissingFieldException(nameof(AnalyticsPipeline), name));

    private static AnalyticsEvent Event(int n) =>
        AnalyticsEvent.New("Test", "n", n.ToString(CultureInfo.InvariantCulture), AnalyticsFixture.Noon, engine: false);

    /// <summary>
    /// The value is stored as a JSON string, hence the text is read first and then parsed; a line
    /// whose value is not a whole number throws.
    /// </summary>
    private static int Value(string line) =>
        int.Parse(JsonDocument.Parse(line).RootElement.GetProperty("value").GetString()!, CultureInfo.InvariantCulture);
}
