/*
 * Checks how the game picks its server and how long a server of its own lives. CommandLine.Parse
 * gives the options, GameServerLink.Open takes them with the saved setting, and AfterFrame must be
 * called before the static GameServerLink.Address holds the result. Disposing the link ends it, so
 * the tests keep it in a using while they read the address.
 */
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Hosting;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests;

public class ServerLinkTests
{
    /// <summary>
    /// An option beats the saved setting in both directions, and the setting counts only without
    /// one. Text that is no URL falls back to offline, and an address without a path gains a final
    /// slash.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--offline" }, "", "offline")]
    [InlineData(new[] { "--server", "http://games.example:8080" }, "", "http://games.example:8080/")]
    [InlineData(new[] { "--server", "https://10.0.0.5/kwix/" }, "offline", "https://10.0.0.5/kwix/")]
    [InlineData(new[] { "--offline" }, "http://saved.example/", "offline")]
    [InlineData(new string[0], "http://saved.example/", "http://saved.example/")]
    [InlineData(new string[0], "offline", "offline")]
    [InlineData(new string[0], "not a url", "offline")]
    public void The_command_line_then_the_setting_pick_the_server_the_game_talks_to(string[] args, string saved, string address)
    {
        ShellOptions options = CommandLine.Parse(args).Options!;
        // No data directory: settings live in memory only, and there is nowhere for a server of the game's own.
        var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        // An empty string in the case data stands for no saved setting at all.
        if (saved.Length > 0) runtime.Settings.SetString(GameServerLink.Setting, saved);
        using GameServerLink link = GameServerLink.Open(options, null, runtime.Log, runtime.Settings);
        link.AfterFrame();
        Assert.Equal(address, GameServerLink.Address);
    }

    [Fact]
    public async Task Without_options_the_game_starts_its_own_server_after_the_first_frame_and_stops_it_at_exit()
    {
        string data = Path.Combine(Path.GetTempPath(), "kb-link-" + Guid.NewGuid().ToString("N")[..8]);
        string? address;
        var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        using (GameServerLink link = GameServerLink.Open(new ShellOptions(), data, runtime.Log, runtime.Settings))
        {
            // Opening the link alone gives no address yet; the server comes up only once frames
            // are being reported.
            Assert.Null(GameServerLink.Address);
            // Polls as the frame loop would, for at most 400 * 25 ms, about 10 seconds plus the
            // work itself, and stops at the first address.
            for (int frame = 0; frame < 400 && GameServerLink.Address is null; frame++)
            {
                link.AfterFrame();
                await Task.Delay(25);
            }
            address = GameServerLink.Address;
            Assert.StartsWith("http://127.0.0.1:", address, StringComparison.Ordinal);
            using var http = new HttpClient();
            (await http.PostAsync(new Uri(new Uri(address!), "cloud/register_gcm.php"), new FormUrlEncodedContent([new("regId", "desk-token")]))).EnsureSuccessStatusCode();
        }
        // Checked after the link is disposed: the database stays in the data directory for the
        // next launch.
        Assert.True(File.Exists(Path.Combine(data, "server", "kwixbird-server.db")));
        using var after = new HttpClient();
        // The same address must now refuse the connection, which shows that the server stopped
        // with the link. A new client is needed because the first was disposed with the block.
        await Assert.ThrowsAsync<HttpRequestException>(() => after.GetAsync(new Uri(new Uri(address!), "v1/leaderboards/highed_scores/top")));
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The expected error comes first because params must be last and takes all the remaining
    /// strings as the command line.
    /// </summary>
    [Theory]
    [InlineData("--server: 'ftp://x/' is not a valid URL", "--server", "ftp://x/")]
    [InlineData("--server: 'games.example' is not a valid URL", "--server", "games.example")]
    [InlineData("--offline and --server cannot be combined", "--offline", "--server", "http://x/")]
    public void Bad_server_options_are_refused(string error, params string[] args) =>
        Assert.Equal(error, CommandLine.Parse(args).Error);

    [Fact]
    public void The_game_is_built_without_the_PostgreSQL_and_Redis_clients()
    {
        string dependencies = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "KwixBird.Desktop.Tests.deps.json"));
        foreach (string client in new[] { "Npgsql", "StackExchange.Redis", "RedisRateLimiting" })
        {
            // The file lists a library as "name/version", so the quote and the slash match the
            // whole name and not part of a longer one.
            Assert.DoesNotContain($"\"{client}/", dependencies, StringComparison.Ordinal);
        }
    }
}
