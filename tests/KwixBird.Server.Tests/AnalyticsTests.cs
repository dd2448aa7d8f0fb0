/*
 * Posts batches of analytics events and reads the operator's daily counts to see what was kept.
 * The counts group events by UTC day, name, key, value and the engine flag, and event ids make a
 * resent batch harmless. Bad batches must be refused whole, so those tests look at the counts
 * after the refusal as well as at the status. Event builds the well-formed items, while the
 * malformed ones are written as raw JSON.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace KwixBird.Server.Tests;

public class AnalyticsTests
{
    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task Events_are_counted_per_day_entry_and_sender_and_a_resent_batch_counts_once(Backend backend)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        // a1 and a2 sit one second apart on either side of midnight UTC, so they belong to
        // different days. a3 has fractional seconds and a5 writes UTC as +00:00, both of which
        // must be accepted. a4 differs from a3 by its engine flag and needs a row of its own.
        object[] batch =
        [
            Event("a1", "Shop", "item", "Cap", "2026-05-31T23:59:59Z"),
            Event("a2", "Shop", "item", "Cap", "2026-06-01T00:00:00Z"),
            Event("a3", "Shop", "item", "Cap", "2026-06-01T10:00:00.123Z"),
            Event("a4", "Shop", "item", "Cap", "2026-06-01T11:00:00Z", engine: true),
            Event("a5", "Banner", "game", "Doge Dash", "2026-06-01T12:00:00+00:00"),
        ];
        // The second pass sends the same ids; the answer still says 5 accepted, and the counts
        // below show that nothing was added twice.
        for (int send = 0; send < 2; send++)
        {
            JsonElement answer = await (await server.Http.PostAsJsonAsync("v1/analytics/events", new { events = batch })).JsonAsync();
            Assert.Equal(5, answer.GetProperty("accepted").GetInt32());
        }

        JsonElement day = await (await server.OperatorAsync(HttpMethod.Get, "v1/analytics/counts?day=2026-06-01")).JsonAsync();
        Assert.Equal("2026-06-01", day.GetProperty("day").GetString());
        // The comparison includes row order: Banner before Shop, then engine false before true.
        // The 2 is a2 plus a3; a1 is missing because it falls on the day before.
        Assert.Equal(
            [("Banner", "game", "Doge Dash", false, 1L), ("Shop", "item", "Cap", false, 2L), ("Shop", "item", "Cap", true, 1L)],
            day.GetProperty("counts").EnumerateArray().Select(c => (
                c.GetProperty("name").GetString(), c.GetProperty("key").GetString(), c.GetProperty("value").GetString(),
                c.GetProperty("engine").GetBoolean(), c.GetProperty("count").GetInt64())));
        JsonElement before = await (await server.OperatorAsync(HttpMethod.Get, "v1/analytics/counts?day=2026-05-31")).JsonAsync();
        Assert.Equal(1, before.GetProperty("counts")[0].GetProperty("count").GetInt64());
    }

    /// <summary>
    /// The first string names the fault and serves as the failure message; the second is the
    /// request body. The 501 generated events are one more than the full batch of 500 accepted in
    /// the test below.
    /// </summary>
    public static TheoryData<string, string> BadBatches => new()
    {
        { "no events", """{"events":[]}""" },
        { "not UTC", """{"events":[{"id":"x1","name":"Shop","key":"item","value":"v","time":"2026-06-01T12:00:00+02:00","engine":false}]}""" },
        { "not a time", """{"events":[{"id":"x1","name":"Shop","key":"item","value":"v","time":"yesterday","engine":false}]}""" },
        { "no key", """{"events":[{"id":"x1","name":"Shop","value":"v","time":"2026-06-01T12:00:00Z","engine":false}]}""" },
        { "bad id", """{"events":[{"id":"x 1","name":"Shop","key":"item","value":"v","time":"2026-06-01T12:00:00Z","engine":false}]}""" },
        { "engine not a bool", """{"events":[{"id":"x1","name":"Shop","key":"item","value":"v","time":"2026-06-01T12:00:00Z","engine":"no"}]}""" },
        { "bad JSON", """{"events":[{"id":"x1",""" },
        { "501 events", "{\"events\":[" + string.Join(",", Enumerable.Range(0, 501).Select(i => $$"""{"id":"b{{i}}","name":"S","key":"k","value":"v","time":"2026-06-01T12:00:00Z","engine":false}""")) + "]}" },
    };

    [Theory]
    [MemberData(nameof(BadBatches))]
    public async Task A_bad_batch_gets_a_problem_and_stores_nothing_of_it(string fault, string body)
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        // A good event first in the batch: it must not be stored either.
        string withGood = body.Replace("""{"events":[""", """{"events":[{"id":"good","name":"Shop","key":"item","value":"v","time":"2026-06-01T12:00:00Z","engine":false},""", StringComparison.Ordinal);
        using HttpResponseMessage response = await server.Http.PostAsync("v1/analytics/events", new StringContent(withGood, Encoding.UTF8, "application/json"));
        // Either status passes, since a batch may be refused for its content or for its size.
        Assert.True((int)response.StatusCode is 400 or 413, fault);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        // The good event put in front is dated 2026-06-01, so an empty list for that day proves
        // that it was dropped with the rest.
        JsonElement counts = await (await server.OperatorAsync(HttpMethod.Get, "v1/analytics/counts?day=2026-06-01")).JsonAsync();
        Assert.Empty(counts.GetProperty("counts").EnumerateArray());
    }

    [Fact]
    public async Task A_full_batch_passes_the_general_body_cap_and_bad_requests_get_problems()
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite);
        // At about 140 bytes an event this comes to roughly 70 KB, far above the 20,000-character
        // body that the sign-in route refuses with 413.
        object[] events = Enumerable.Range(0, 500).Select(i => Event($"full-{i}", "Hats", "hat", new string('h', 40), "2026-06-01T12:00:00Z")).ToArray();
        JsonElement answer = await (await server.Http.PostAsJsonAsync("v1/analytics/events", new { events })).JsonAsync();
        Assert.Equal(500, answer.GetProperty("accepted").GetInt32());

        await (await server.Http.PostAsync("v1/analytics/events", new StringContent("events=1", Encoding.UTF8, "text/plain"))).AssertProblemAsync(415);
        // A day in another date format and a missing day are both refused, so the route falls back
        // on no default day.
        await (await server.OperatorAsync(HttpMethod.Get, "v1/analytics/counts?day=01.06.2026")).AssertProblemAsync(400);
        await (await server.OperatorAsync(HttpMethod.Get, "v1/analytics/counts")).AssertProblemAsync(400);
    }

    /// <summary>
    /// The parameter names become the JSON field names, so renaming one changes the request that is
    /// sent.
    /// </summary>
    private static object Event(string id, string name, string key, string value, string time, bool engine = false) =>
        new { id, name, key, value, time, engine };
}
