/*
 * Asks a running TestServer for its two health paths over HTTP. With a working store both answer
 * healthy; with Redis out of reach the live path still answers 200 while the ready path answers
 * 503.
 */
using System.Net;

namespace KwixBird.Server.Tests;

public class HealthTests
{
    [SkippableTheory]
    [MemberData(nameof(Services.All), MemberType = typeof(Services))]
    public async Task Live_and_ready_answer_healthy_once_the_store_answers(Backend backend)
    {
        await using TestServer server = await TestServer.StartAsync(backend);
        // The rank index fills in the background after the start, and ready waits for it: on a busy machine the
        // first ask may come before it is filled.
        DateTime until = DateTime.UtcNow.AddSeconds(10);
        // Running out of time does not fail here; the assertions below then report the status that
        // was found.
        while ((await server.Http.GetAsync("health/ready")).StatusCode != HttpStatusCode.OK && DateTime.UtcNow < until)
        {
            await Task.Delay(20);
        }
        foreach (string path in new[] { "health/live", "health/ready" })
        {
            using HttpResponseMessage answer = await server.Http.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal("Healthy", await answer.Content.ReadAsStringAsync());
        }
    }

    [Fact]
    public async Task With_Redis_unreachable_the_server_is_live_but_not_ready()
    {
        // Nothing is expected to listen on port 1. With abortConnect=false the Redis client is
        // created even without a connection, so the server can start, and the short timeouts keep
        // the test quick.
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite,
            new Launch(Args: ["--ConnectionStrings:Redis=127.0.0.1:1,abortConnect=false,connectTimeout=200,syncTimeout=500,asyncTimeout=500"]));
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("health/live")).StatusCode);
        using HttpResponseMessage ready = await server.Http.GetAsync("health/ready");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
        Assert.Equal("Unhealthy", await ready.Content.ReadAsStringAsync());
    }
}
