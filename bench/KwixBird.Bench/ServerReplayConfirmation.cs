using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using KwixBird.Game;
using KwixBird.Protocol;

namespace KwixBird.Bench;

/// <summary>
/// How long the server takes to confirm a daily score by playing its replay back: today's daily run as the autopilot
/// plays it (let go after ten minutes at most), reported by several players; the figure is the server's own time
/// (its Server-Timing header), the first report (which loads the game's rules) apart. The time is also given per
/// ten minutes of play, since the autopilot's run may end sooner.
/// </summary>
internal static class ServerReplayConfirmation
{
    private const int TenMinutes = 36_000;
    private const int Reports = 9;

    public static async Task<(double FirstMs, double MedianMs, int Frames)> MeasureAsync(HttpClient http, string store)
    {
        var timer = Stopwatch.StartNew();
        RunRecording run = AutopilotRecording.DailyRun(DateTime.UtcNow, TenMinutes);
        Console.Error.WriteLine($"recorded today's daily run in {timer.Elapsed.TotalSeconds:F1} s");
        string day = run.Daily!;
        var times = new List<double>();
        for (int i = 0; i < Reports; i++)
        {
            using HttpResponseMessage signIn = await http.PostAsJsonAsync(Routes.Relative(Routes.DeviceSignIn), new DeviceSignIn($"daily-bench-{i}", $"daily-bench-secret-{i}-0123456789"), ProtocolJson.Default.DeviceSignIn);
            signIn.EnsureSuccessStatusCode();
            string token = (await signIn.Content.ReadFromJsonAsync(ProtocolJson.Default.SessionAnswer))!.AccessToken;
            using var request = new HttpRequestMessage(HttpMethod.Post, Routes.Relative(Routes.DailyScoresOf(day)))
            {
                Content = JsonContent.Create(new DailyScoreReport(JsonDocument.Parse(RunRecordingFile.ToJson(run)).RootElement), ProtocolJson.Default.DailyScoreReport),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using HttpResponseMessage response = await http.SendAsync(request);
            response.EnsureSuccessStatusCode();
            string timing = response.Headers.GetValues("Server-Timing").First();
            times.Add(double.Parse(timing.AsSpan(timing.IndexOf('=') + 1), CultureInfo.InvariantCulture));
        }
        double first = times[0];
        double median = times.Skip(1).Order().ElementAt((times.Count - 1) / 2);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{store}: daily replay of {run.EndFrame} frames ({run.Seconds:F0} s of play, score {run.Score}) confirmed in {median:F1} ms median ({median * TenMinutes / run.EndFrame:F1} ms per ten minutes of play); the first, loading the game, {first:F0} ms"));
        return (first, median, run.EndFrame);
    }
}
