/*
 * Starts the server with particular command-line settings and checks what they bring about: the
 * address it listens on, the configurations it refuses, the log format and the request log. Two
 * tests call ServerApp.StartAsync directly, because they concern the bare start-up, and manage
 * their own data directory. The others go through TestServer and look into its services or into a
 * LogCapture registered as an extra logger provider. FreePort supplies a port number where the
 * setting cannot be left to the system.
 */
using System.Net;
using System.Net.Sockets;
using KwixBird.Server.Operations;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;
using Microsoft.Extensions.Options;

namespace KwixBird.Server.Tests;

public class ConfigurationTests
{
    [Fact]
    public async Task The_http_ports_setting_of_container_images_listens_on_every_interface()
    {
        int port = FreePort();
        string dir = Path.Combine(Path.GetTempPath(), "kbports" + Guid.NewGuid().ToString("N")[..8]);
        // ASPNETCORE_HTTP_PORTS in the environment reaches the same key as this argument.
        await using (WebApplication app = await ServerApp.StartAsync(["--http_ports", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir, "--Logging:LogLevel:Default=Warning"]))
        {
            string address = Assert.Single(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses);
            // [::] is the IPv6 form of "every interface". The request below goes to the IPv4
            // loopback address, so it also shows that this one binding accepts IPv4.
            Assert.Equal($"http://[::]:{port}", address);
            using var http = new HttpClient();
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync($"http://127.0.0.1:{port}/health/live")).StatusCode);
        }
        // Comes after the block that disposes the app, since the server keeps its store in this
        // directory while it runs.
        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData("--ConnectionStrings:Postgres=Host=db;Database=kwixbird")]
    [InlineData("--ConnectionStrings:Redis=redis:6379")]
    public async Task The_server_library_without_PostgreSQL_and_Redis_refuses_a_configuration_that_names_them(string connection)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kbscale" + Guid.NewGuid().ToString("N")[..8]);
        InvalidOperationException refused = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            ServerApp.StartAsync(["--urls", "http://127.0.0.1:0", "--data-dir", dir, connection]));
        Assert.Contains("kwixbird-server", refused.Message, StringComparison.Ordinal);
        // The refusal has to come before the store is created; otherwise a mistaken configuration
        // would leave an empty SQLite store behind.
        Assert.False(Directory.Exists(dir), "the refused server made its store");
    }

    [Fact]
    public async Task The_standard_console_settings_choose_the_log_format()
    {
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite, new Launch(
            Args: ["--Logging:Console:FormatterName=json", "--Logging:Console:FormatterOptions:TimestampFormat=HH:mm:ss "]));
        Assert.Equal("json", server.Services.GetRequiredService<IOptionsMonitor<ConsoleLoggerOptions>>().CurrentValue.FormatterName);
        // The trailing space belongs to the format and must survive the configuration, so it is
        // part of the expected value.
        Assert.Equal("HH:mm:ss ", server.Services.GetRequiredService<IOptionsMonitor<JsonConsoleFormatterOptions>>().CurrentValue.TimestampFormat);
    }

    [Fact]
    public async Task Each_request_is_one_information_line_with_route_status_time_and_the_problem_documents_trace_id_and_no_secret()
    {
        var capture = new LogCapture();
        // Sets the level of the request log's own category, so that its Information lines reach
        // the capture whatever the default level is.
        await using TestServer server = await TestServer.StartAsync(Backend.Sqlite, new Launch(
            Args: ["--Logging:LogLevel:KwixBird.Server.Telemetry.RequestLog=Information"],
            Services: s => s.AddSingleton<ILoggerProvider>(capture)));
        Player player = await server.SignInAsync("logged");
        using HttpResponseMessage queued = await server.SendAsync(HttpMethod.Post, "v1/leaderboards/highed_scores/scores", player.AccessToken,
            new { score = 7, replay = Recordings.Claiming(7) });
        Assert.Equal(System.Net.HttpStatusCode.Accepted, queued.StatusCode);
        using HttpResponseMessage refused = await server.SendAsync(HttpMethod.Get, "v1/leaderboards/highed_scores/around-me", null);
        string traceId = (await refused.JsonAsync()).GetProperty("traceId").GetString()!;
        (await server.OperatorAsync(HttpMethod.Get, "metrics")).EnsureSuccessStatusCode();

        string[] lines = [.. capture.Lines.Where(l => l.Category.EndsWith("RequestLog", StringComparison.Ordinal)).Select(l => l.Text)];
        // One line each, in the order sent: the sign-in, the queued score, the refused request and
        // the operator's metrics request. The indexes below depend on that order.
        Assert.Equal(4, lines.Length);
        // The line has the route's template, not the board's name from the address, so requests
        // for different boards read alike. The trace is in the W3C form: version 00, then 32
        // hexadecimal digits.
        Assert.Matches(@"^POST /v1/leaderboards/\{leaderboard\}/scores answered 202 in \d+\.\d\d ms, trace 00-[0-9a-f]{32}-", lines[1]);
        Assert.StartsWith("GET /v1/leaderboards/{leaderboard}/around-me answered 401", lines[2], StringComparison.Ordinal);
        // The trace id in the problem document ends the log line too, so a client's report can be
        // matched with its request.
        Assert.EndsWith("trace " + traceId, lines[2], StringComparison.Ordinal);
        // Joins the captured lines of all categories, not just the request log, because a token or
        // key could leak through another logger.
        string all = string.Join('\n', capture.Lines.Select(l => l.Text));
        Assert.DoesNotContain(player.AccessToken, all, StringComparison.Ordinal);
        Assert.DoesNotContain(player.RefreshToken, all, StringComparison.Ordinal);
        Assert.DoesNotContain(TestServer.OperatorKey, all, StringComparison.Ordinal);
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. DualMode has to be set before Start
    /// binds the socket, so that the port is free for IPv4 as well as IPv6, as the server will use
    /// both. The listener is closed on return, which lets the server take the port.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.IPv6Any, 0);
        probe.Server.DualMode = true;
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
