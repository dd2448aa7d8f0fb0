using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using KwixBird.Platform;
using KwixBird.Services.Analytics;
using KwixBird.Services.Tests.KillTarget;
using KwixBird.Services.Tests.Support;

namespace KwixBird.Services.Tests.Analytics;

public sealed class JournalTests : IDisposable
{
    private readonly AnalyticsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public async Task Every_event_of_the_game_and_of_the_engine_becomes_a_line_with_the_fields_the_server_takes()
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            AnalyticsPipeline pipeline = _f.Start();
            Assert.False(AnalyticsAggregator.HasInstance);
            AnalyticsAggregator.Instance.CustomEvent("Shop", new Dictionary<string, object> { ["item"] = "hat_cowboy" });
            _f.Clock.Utc = _f.Clock.Utc.AddMinutes(1);
            AnalyticsAggregator.Instance.CustomEvent("Shop", new Dictionary<string, object> { ["buks"] = 1488, ["share"] = 0.5 });
            Assert.Equal(AnalyticsResult.Ok, EngineAnalytics.CustomEvent("Banner", new Dictionary<string, object> { ["game"] = "Ünïcode \"Racer\"" }));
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
        Assert.Equal(4, lines.Select(e => e.GetProperty("id").GetString()).Distinct().Count());
    }

    [Fact]
    public async Task Without_options_the_first_event_starts_analytics_in_the_data_directory_of_the_running_program()
    {
        using (var host = new HeadlessHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960, DataDirectory = _f.Data.Path, DateTime = _f.Clock }))
        {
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
        Assert.Equal(RecordAndExit.Events, _f.JournalLines().Length);
    }

    [Fact]
    public async Task The_journal_stays_within_its_bound_by_dropping_the_oldest_events()
    {
        AnalyticsPipeline pipeline = _f.Start(maxJournalBytes: 4096);

        AnalyticsFixture.Record(300);
        await pipeline.FlushAsync();

        Assert.InRange(new FileInfo(_f.JournalPath).Length, 2048, 4096);
        int[] kept = [.. _f.JournalLines().Select(l => int.Parse(JsonDocument.Parse(l).RootElement.GetProperty("value").GetString()!, CultureInfo.InvariantCulture))];
        Assert.Equal(Enumerable.Range(300 - kept.Length, kept.Length), kept);
    }

    [Fact]
    public async Task Damaged_lines_are_set_aside_with_the_file_and_the_readable_events_are_still_sent()
    {
        string[] good = [.. Enumerable.Range(0, 2).Select(i => AnalyticsEvent.New("Test", "n", $"{i}", AnalyticsFixture.Noon, engine: false).ToJson())];
        string damaged = $"{good[0]}\nnot json\n{good[1]}\n{{\"id\":\"ab";
        File.WriteAllText(_f.JournalPath, damaged);
        using var server = new EventServer(EventServer.FreePort());

        AnalyticsPipeline pipeline = _f.Start();
        pipeline.SetServer(server.BaseUrl);
        server.WaitForEvents(2);
        await pipeline.FlushAsync();

        Assert.Equal(good, _f.JournalLines());
        string aside = Assert.Single(Directory.GetFiles(_f.Data.Path, "analytics.jsonl.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(_f.Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("2 damaged line(s)", StringComparison.Ordinal));
    }
}
