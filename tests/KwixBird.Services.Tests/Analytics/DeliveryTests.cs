/*
 * Runs the analytics pipeline against a local EventServer and checks which events arrive, in what
 * order and how often. A test starts the pipeline through the fixture, records events whose values
 * are consecutive numbers and flushes, so a lost, repeated or reordered event shows up as a wrong
 * sequence. The journal file is checked beside the server, because delivered and dropped events
 * keep their lines there. The pipeline is class-wide, so the test that needs several runs stops
 * one before it starts the next.
 */
using KwixBird.Platform;
using KwixBird.Services.Analytics;
using KwixBird.Services.Tests.Support;

namespace KwixBird.Services.Tests.Analytics;

public sealed class DeliveryTests : IDisposable
{
    private readonly AnalyticsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The two limits are tried apart: with int.MaxValue only the count of 500 can split the 1200
    /// events, while 2000 bytes forces smaller batches.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(2000)]
    public async Task Events_go_to_the_server_in_batches_of_at_most_500_within_the_body_bound_each_once(int maxBatchBytes)
    {
        using var server = new EventServer(EventServer.FreePort());
        AnalyticsPipeline pipeline = _f.Start(server.BaseUrl, maxBatchBytes: maxBatchBytes);

        AnalyticsFixture.Record(1200);
        await pipeline.FlushAsync();
        server.WaitForEvents(1200);

        Assert.Equal(1200, server.Received);
        Assert.All(server.Batches, b => Assert.Equal(("/game/v1/analytics/events", "application/json; charset=utf-8"), (b.Path, b.ContentType)));
        Assert.All(server.Batches, b => Assert.InRange(b.Count, 1, 500));
        // The limit covers the events but not the 13 characters of the envelope, so 2000 allows a
        // body of 2013 bytes. The cast to long keeps int.MaxValue + 13 from overflowing.
        Assert.All(server.Batches, b => Assert.True(b.Bytes <= (long)maxBatchBytes + "{\"events\":[]}".Length, $"a batch of {b.Bytes} bytes"));
        Assert.Equal(Enumerable.Range(0, 1200).Select(i => $"{i}"), server.Events.Select(e => e.GetProperty("value").GetString()));
    }

    [Fact]
    public async Task A_server_that_is_down_loses_nothing_and_gets_everything_once_it_is_up()
    {
        int port = EventServer.FreePort();
        AnalyticsPipeline pipeline = _f.Start(EventServer.UrlOnPort(port));
        AnalyticsFixture.Record(5);
        await pipeline.FlushAsync();
        await pipeline.FlushAsync();
        Assert.Equal(5, _f.JournalLines().Length);
        Assert.Contains(_f.Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("5 event(s) wait in the journal", StringComparison.Ordinal));

        using var server = new EventServer(port);
        // No flush is called between the server's start and this wait, so the events have to come
        // from the pipeline's own retry; the two flushes after it must then send nothing more.
        server.WaitForEvents(5);
        await pipeline.FlushAsync();
        await pipeline.FlushAsync();

        Assert.Equal(5, server.Received);
        Assert.Contains(_f.Log.Recent, l => l.Level == LogLevel.Info && l.Text.Contains("again", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(400, true)]
    [InlineData(404, true)]
    [InlineData(413, true)]
    [InlineData(422, true)]
    [InlineData(408, false)]
    [InlineData(429, false)]
    [InlineData(500, false)]
    [InlineData(503, false)]
    public async Task A_batch_the_server_refuses_for_good_is_dropped_once_and_one_it_may_take_later_is_sent_again(int status, bool dropped)
    {
        using var server = new EventServer(EventServer.FreePort());
        server.AnswerNext(status);
        AnalyticsPipeline pipeline = _f.Start(server.BaseUrl);
        // Event 0 is flushed alone so that the prepared answer hits a batch of one; a final
        // refusal then costs only that event, and 1 and 2 still arrive.
        AnalyticsFixture.Record(1);
        await pipeline.FlushAsync();

        AnalyticsFixture.Record(2, from: 1);
        await pipeline.FlushAsync();
        server.WaitForEvents(dropped ? 2 : 3);
        await pipeline.FlushAsync();

        Assert.Equal(dropped ? ["1", "2"] : ["0", "1", "2"], server.Events.Select(e => e.GetProperty("value").GetString()));
        Assert.Equal(dropped ? 1 : 0, _f.Log.Recent.Count(l => l.Level == LogLevel.Warning && l.Text.Contains($"refused a batch of 1 event(s) (the server answered {status}", StringComparison.Ordinal)));
        // A dropped batch is passed over, not erased: its line stays in the journal, so the count
        // is 3 in both cases.
        Assert.Equal(3, _f.JournalLines().Length);
    }

    [Fact]
    public async Task What_one_run_could_not_send_the_next_run_sends_and_what_was_sent_is_not_sent_again()
    {
        int port = EventServer.FreePort();
        _f.Start(EventServer.UrlOnPort(port));
        AnalyticsFixture.Record(3);
        // Nothing was flushed, so these three events reach the second run only if stopping leaves
        // them in the journal.
        AnalyticsPipeline.Stop();
        using var server = new EventServer(port);

        AnalyticsPipeline second = _f.Start(server.BaseUrl);
        AnalyticsFixture.Record(2, from: 3);
        await second.FlushAsync();
        server.WaitForEvents(5);
        AnalyticsPipeline.Stop();
        AnalyticsPipeline third = _f.Start(server.BaseUrl);
        AnalyticsFixture.Record(1, from: 5);
        await third.FlushAsync();
        server.WaitForEvents(6);

        Assert.Equal(6, server.Received);
        Assert.Equal(["0", "1", "2", "3", "4", "5"], server.Events.Select(e => e.GetProperty("value").GetString()));
    }

    [Fact]
    public async Task Recording_goes_on_at_once_while_the_server_holds_a_request()
    {
        using var server = new EventServer(EventServer.FreePort());
        server.Hold();
        AnalyticsPipeline pipeline = _f.Start(server.BaseUrl);
        AnalyticsFixture.Record(1);
        await server.Holding.Task.WaitAsync(TimeSpan.FromSeconds(30));

        // Recording runs on another thread so that, if it blocked behind the held request, the
        // timed wait would fail the test instead of hanging it.
        Task more = Task.Run(() => AnalyticsFixture.Record(100, from: 1));

        await more.WaitAsync(TimeSpan.FromSeconds(30));
        Task flush = pipeline.FlushAsync();
        Assert.False(flush.IsCompleted);
        server.Release();
        await flush;
        server.WaitForEvents(101);
        Assert.Equal(101, _f.JournalLines().Length);
    }
}
