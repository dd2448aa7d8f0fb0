using System.Text.Json;
using System.Text.Json.Nodes;
using KwixBird.Desktop.Tests.Support;
using KwixBird.Desktop.Tests.Window;
using KwixBird.Game;
using KwixBird.Server;

namespace KwixBird.Desktop.Tests;

/// <summary>The published build plays back as the development build does, and its embedded server confirms a real daily run.</summary>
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
    public async Task A_daily_run_plays_back_alike_in_both_builds_and_the_published_builds_embedded_server_confirms_it()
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

        // The game's own server has it played back by the published program, as the shipped game does.
        Assert.Equal([(long)run.Score], await DayBoardAsync(run.Daily!));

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
    /// The scores on the day's board the game's own server keeps in the data directory, once its queue has played
    /// back what waits there, with the published program as its worker.
    /// </summary>
    private async Task<List<long>> DayBoardAsync(string day)
    {
        await using EmbeddedServer server = await EmbeddedServer.StartAsync(Path.Combine(_data, "server"), $"ReplayWorker:0={published.ProgramPath}");
        using var http = new HttpClient { BaseAddress = server.BaseUrl };
        DateTime until = DateTime.UtcNow.AddSeconds(90);
        while (true)
        {
            using JsonDocument top = JsonDocument.Parse(await http.GetStringAsync(new Uri($"v1/daily/{day}/top", UriKind.Relative)));
            List<long> scores = [.. top.RootElement.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("score").GetInt64())];
            if (scores.Count > 0 || DateTime.UtcNow > until)
            {
                return scores;
            }
            await Task.Delay(100);
        }
    }
}
