/*
 * Follows a recorded daily run from the pending file to the board of a real embedded server. The
 * test opens a GameServerLink, waits for its address, signs in, and then lets
 * PendingDailyRun.SendAsync deliver the file in the data directory. It covers the outcomes in
 * order: stored, nothing waiting, refused.
 */
using System.Net.Http.Json;
using System.Text.Json;
using KwixBird.Desktop.Cli;
using KwixBird.Desktop.Hosting;
using KwixBird.Game;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests;

public sealed class PendingDailyRunTests
{
    [Fact]
    public async Task The_waiting_daily_run_reaches_the_game_servers_board_once_and_a_forged_one_is_set_aside()
    {
        string data = Directory.CreateTempSubdirectory("kb-daily-").FullName;
        string pending = Path.Combine(data, DailyChallenge.PendingFileName);
        RunRecording run = AutopilotRecording.DailyRun(DateTime.UtcNow, letGoAfter: 600);
        var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        using (GameServerLink link = GameServerLink.Open(new ShellOptions(), data, runtime.Log, runtime.Settings))
        {
            // The server comes up in the background, so the loop keeps calling AfterFrame as a
            // running game would. It gives up after 400 waits of 25 ms, about ten seconds, and a
            // missing address then fails the test at the Uri below.
            for (int frame = 0; frame < 400 && GameServerLink.Address is null; frame++)
            {
                link.AfterFrame();
                await Task.Delay(25);
            }
            var server = new Uri(GameServerLink.Address!);
            using var http = new HttpClient();
            string token = await SignInAsync(http, server);

            RunRecordingFile.Write(pending, run);
            Assert.Equal(DailySendOutcome.Stored, await PendingDailyRun.SendAsync(http, server, token, data, runtime.Log, CancellationToken.None));
            Assert.False(File.Exists(pending));
            // The stored run's file is gone, so a second send finds nothing and the same run is
            // not posted twice.
            Assert.Equal(DailySendOutcome.NothingWaiting, await PendingDailyRun.SendAsync(http, server, token, data, runtime.Log, CancellationToken.None));
            JsonElement board = await http.GetFromJsonAsync<JsonElement>(new Uri(server, $"v1/daily/{run.Daily}/top"));
            Assert.Equal(run.Score, board.GetProperty("rows")[0].GetProperty("score").GetInt32());

            // The total and the score at each mark go up by the same 9, so they still agree with
            // each other while the inputs stay as recorded. The refusal therefore cannot rest on a
            // simple mismatch between total and marks.
            RunRecordingFile.Write(pending, run with { Score = run.Score + 9, Marks = [.. run.Marks.Select(m => m with { Score = m.Score + 9 })] });
            Assert.Equal(DailySendOutcome.Refused, await PendingDailyRun.SendAsync(http, server, token, data, runtime.Log, CancellationToken.None));
            Assert.False(File.Exists(pending));
            // A refused run is kept under a new name instead of being deleted, and it no longer
            // waits to be sent.
            Assert.Single(Directory.EnumerateFiles(data, DailyChallenge.PendingFileName + ".corrupt-*"));
        }
        // Comes after the using block, once the link that works in this directory is closed.
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Signs in as a device and returns the access token that SendAsync needs. An unsuccessful
    /// status throws here, before the body is read.
    /// </summary>
    private static async Task<string> SignInAsync(HttpClient http, Uri server)
    {
        using HttpResponseMessage answer = await http.PostAsJsonAsync(new Uri(server, "v1/auth/device"), new { device_id = "daily-desk", device_secret = "a-long-device-secret-0001" });
        answer.EnsureSuccessStatusCode();
        return (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("access_token").GetString()!;
    }
}
