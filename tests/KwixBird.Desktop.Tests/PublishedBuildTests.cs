using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using KwixBird.Desktop.Tests.Support;
using KwixBird.Desktop.Tests.Window;
using KwixBird.Game;
using KwixBird.Server;

namespace KwixBird.Desktop.Tests;

/// <summary>The published build plays back as the development build does, and its embedded server confirms a real daily run and a real best.</summary>
public sealed class PublishedBuildTests(PublishedGame published) : IClassFixture<PublishedGame>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kwixbird-shipped-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string Pending => Path.Combine(_data, "daily-pending.json");

    private JsonObject Run(string program, params string[] args)
    {
        (int status, string stdout, string stderr) = ProgramProcess.Wait(System.Diagnostics.Process.Start(ProgramProcess.StartInfo(program, args))!);
        Assert.True(status == 0, stderr);
        return JsonNode.Parse(stdout.Trim().Split('\n')[^1])!.AsObject();
    }

    [Fact]
    public async Task A_daily_run_plays_back_alike_in_both_builds_and_the_published_builds_embedded_server_confirms_it_and_the_best_run()
    {
        RunRecording run = AutopilotRecording.DailyRun(DateTime.UtcNow, letGoAfter: 600);
        RunRecordingFile.Write(Pending, run);

        JsonObject shipped = Run(published.ProgramPath, "--replay", Pending, "--headless");
        JsonObject development = Run("dotnet", ProgramProcess.ProgramPath, "--replay", Pending, "--headless");
        Assert.True(shipped["replayMatches"]!.GetValue<bool>(), shipped.ToJsonString());
        Assert.Equal(development.ToJsonString(), shipped.ToJsonString());

        // The waiting run is sent at sign-in, and the game plays on beside the check.
        JsonObject sent = Run(published.ProgramPath, "--headless", "--autoplay", "--frames", "600", "--data-dir", _data);
        Assert.True(sent["signedIn"]!.GetValue<bool>() && sent["errors"]!.GetValue<int>() == 0, sent.ToJsonString());
        Assert.DoesNotContain(" WARN", File.ReadAllText(Path.Combine(_data, "kwixbird.log")), StringComparison.Ordinal);

        // The game's own server has it played back by the published program, as the shipped game does; the same run
        // reported as a player's best reaches the all-time board the same way.
        (List<long> day, List<long> allTime) = await BoardsAsync(run);
        Assert.Equal([(long)run.Score], day);
        Assert.Equal([(long)run.Score], allTime);

        // The next launch learns that the run is on the board, and lets go of it.
        Run(published.ProgramPath, "--headless", "--frames", "300", "--data-dir", _data);
        Assert.False(File.Exists(Pending), "the daily run was not let go once confirmed");
    }

    [Fact]
    public void The_published_build_names_the_version_of_the_development_build()
    {
        (int status, string shipped, string stderr) = ProgramProcess.Wait(System.Diagnostics.Process.Start(ProgramProcess.StartInfo(published.ProgramPath, ["--version"]))!);
        Assert.True(status == 0, stderr);
        Assert.Equal(ProgramProcess.Run(null, "--version").Stdout, shipped);
    }

    [WindowFact]
    public void The_published_build_opens_its_window_and_shows_the_first_scene_frame()
    {
        string shot = Path.Combine(_data, "shot.png");
        (int status, _, string stderr) = ProgramProcess.Wait(System.Diagnostics.Process.Start(ProgramProcess.StartInfo(published.ProgramPath,
            ["--screenshot", shot, "--frames", "30", "--mute", "--offline", "--data-dir", _data]))!);

        Assert.True(status == 0, stderr);
        Assert.Contains("First scene frame shown", File.ReadAllText(Path.Combine(_data, "kwixbird.log")), StringComparison.Ordinal);
        Picture picture = Picture.FromPng(File.ReadAllBytes(shot));
        Assert.True(picture.Width > 0 && picture.Height > picture.Width, $"{picture.Width}x{picture.Height}");
    }

    /// <summary>
    /// The scores on the day's board and on the all-time board that the game's own server keeps in the data
    /// directory, with the published program as its worker: once its queue has played back the day's run that waits
    /// there, and <paramref name="run"/> sent by another player as an all-time best.
    /// </summary>
    private async Task<(List<long> Day, List<long> AllTime)> BoardsAsync(RunRecording run)
    {
        await using EmbeddedServer server = await EmbeddedServer.StartAsync(Path.Combine(_data, "server"), $"ReplayWorker:0={published.ProgramPath}");
        using var http = new HttpClient { BaseAddress = server.BaseUrl };
        using HttpResponseMessage signIn = await http.PostAsJsonAsync("v1/auth/device", new { device_id = "shipped-best", device_secret = "a-long-device-secret-0001" });
        string token = (await signIn.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("access_token").GetString()!;
        using var report = new HttpRequestMessage(HttpMethod.Post, "v1/leaderboards/highed_scores/scores")
        {
            Content = JsonContent.Create(new { score = run.Score, replay = JsonDocument.Parse(RunRecordingFile.ToJson(run)).RootElement }),
        };
        report.Headers.Authorization = new("Bearer", token);
        using HttpResponseMessage queued = await http.SendAsync(report);
        Assert.Equal(System.Net.HttpStatusCode.Accepted, queued.StatusCode);
        DateTime until = DateTime.UtcNow.AddSeconds(90);
        while (true)
        {
            List<long> days = await ScoresAsync(http, $"v1/daily/{run.Daily}/top");
            List<long> allTime = await ScoresAsync(http, "v1/leaderboards/highed_scores/top");
            if ((days.Count > 0 && allTime.Count > 0) || DateTime.UtcNow > until)
            {
                return (days, allTime);
            }
            await Task.Delay(100);
        }
    }

    private static async Task<List<long>> ScoresAsync(HttpClient http, string path)
    {
        using JsonDocument top = JsonDocument.Parse(await http.GetStringAsync(new Uri(path, UriKind.Relative)));
        return [.. top.RootElement.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("score").GetInt64())];
    }
}
