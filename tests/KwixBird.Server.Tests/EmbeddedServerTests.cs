/*
 * Runs the server in two ways: inside the test process through EmbeddedServer, and as a separate
 * dotnet process that can be killed without an orderly shutdown. Both tests work in
 * _dataDirectory, which is new for each test because xUnit creates an instance of the class per
 * test, and which Dispose deletes. For a separate process, StartServerProcess takes a port from
 * FreePort, and WaitUntilUpAsync must succeed before requests are sent.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using KwixBird.Server.Operations;

namespace KwixBird.Server.Tests;

public sealed class EmbeddedServerTests : IDisposable
{
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "kb-embedded-" + Guid.NewGuid().ToString("N")[..8]);

    [Fact]
    public async Task It_serves_on_a_loopback_port_from_its_data_directory_and_stops()
    {
        Uri url;
        await using (EmbeddedServer server = await EmbeddedServer.StartAsync(_dataDirectory))
        {
            // Kept outside the block, so that the same address can be tried after the server has
            // stopped.
            url = server.BaseUrl;
            Assert.Equal("127.0.0.1", url.Host);
            Assert.NotEqual(0, url.Port);
            using var http = new HttpClient { BaseAddress = url };
            (await http.PostAsync("cloud/register_gcm.php", new FormUrlEncodedContent([new("regId", "embedded-token")]))).EnsureSuccessStatusCode();
            // Inside the game there is nothing for operators: no health, no metrics, no moderation.
            foreach (string path in new[] { "health/ready", "metrics", "ops/leaderboards/highed_scores/top" })
            {
                Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(path)).StatusCode);
            }
        }
        Assert.True(File.Exists(Path.Combine(_dataDirectory, "kwixbird-server.db")));
        using var after = new HttpClient();
        // An HttpRequestException, rather than an answer with an error status, shows that nothing
        // listens there any more.
        await Assert.ThrowsAsync<HttpRequestException>(() => after.GetAsync(new Uri(url, "v1/leaderboards/highed_scores/top")));
    }

    [Fact]
    public async Task An_answered_write_survives_a_hard_kill()
    {
        var events = new { events = new[] { new { id = "kill-1", name = "Shop", key = "item", value = "Cap", time = "2026-06-01T12:00:00Z", engine = false } } };
        using (Process first = StartServerProcess(out Uri url))
        {
            using var http = new HttpClient { BaseAddress = url };
            await WaitUntilUpAsync(http);
            (await http.PostAsJsonAsync("v1/analytics/events", events)).EnsureSuccessStatusCode();
            // The kill follows the successful answer directly, so the event must already be stored
            // by then. Waiting for the exit keeps the second process from opening the data
            // directory while the first still holds it.
            first.Kill(entireProcessTree: true);
            await first.WaitForExitAsync();
        }
        using Process second = StartServerProcess(out Uri again);
        try
        {
            using var http = new HttpClient { BaseAddress = again };
            http.DefaultRequestHeaders.Add(OperatorAccess.Header, TestServer.OperatorKey);
            await WaitUntilUpAsync(http);
            JsonElement counts = await http.GetFromJsonAsync<JsonElement>("v1/analytics/counts?day=2026-06-01");
            // A count of one shows that the event outlived the kill and was counted once.
            Assert.Equal(1, counts.GetProperty("counts")[0].GetProperty("count").GetInt64());
        }
        finally
        {
            second.Kill(entireProcessTree: true);
            await second.WaitForExitAsync();
        }
    }

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, which is what a test that failed early may
        // leave.
        if (Directory.Exists(_dataDirectory)) Directory.Delete(_dataDirectory, recursive: true);
    }

    private Process StartServerProcess(out Uri url)
    {
        int port = FreePort();
        url = new Uri($"http://127.0.0.1:{port}/");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "kwixbird-server.dll"), "--urls", $"http://127.0.0.1:{port}", "--data-dir", _dataDirectory, "--KwixBird:OperatorKey", TestServer.OperatorKey })
        {
            start.ArgumentList.Add(arg);
        }
        Process process = Process.Start(start)!;
        // Both redirected pipes must be drained, or the server would block once one of them is
        // full.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task WaitUntilUpAsync(HttpClient http)
    {
        // 200 tries with 50 ms between them make 10 s of waiting, plus the time of the requests.
        // An answer other than 200 also leads to another try.
        for (int i = 0; i < 200; i++)
        {
            try
            {
                if ((await http.GetAsync("v1/leaderboards/highed_scores/top")).StatusCode == HttpStatusCode.OK) return;
            }
            catch (HttpRequestException)
            {
                // not listening yet
            }
            await Task.Delay(50);
        }
        throw new TimeoutException("The server process did not come up within 10 s.");
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. It is read before the listener is disposed,
        // which releases it for the server process.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
