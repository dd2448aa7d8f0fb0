using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace KwixBird.Bench;

/// <summary>
/// The yardstick of the server benchmark: a bare ASP.NET Core minimal API on the same routes, parsing the same
/// score body and answering a board of the same size, with no store, no index and no checks. Serves until killed.
/// Options: --port N.
/// </summary>
internal sealed class BareApi : IBenchmark
{
    private static readonly byte[] s_board = JsonSerializer.SerializeToUtf8Bytes(new
    {
        leaderboard = "highed_scores",
        total = 1_000_000,
        rows = Enumerable.Range(1, 11).Select(i => new { rank = i, player_id = i, display_name = $"Player{i}", score = 100 - i, achieved_at = "2026-06-01T12:00:00.000Z" }),
    });

    public string Name => "bare-api";

    public int Run(string[] args)
    {
        int port = int.Parse(args[Array.IndexOf(args, "--port") + 1], CultureInfo.InvariantCulture);
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        WebApplication app = builder.Build();
        app.MapPost("/v1/leaderboards/{leaderboard}/scores", async (string leaderboard, HttpRequest request) =>
        {
            using JsonDocument body = await JsonDocument.ParseAsync(request.Body);
            long score = body.RootElement.GetProperty("score").GetInt64();
            return Results.Json(new { leaderboard, best = score, achieved_at = "2026-06-01T12:00:00.000Z", improved = false });
        });
        app.MapGet("/v1/leaderboards/{leaderboard}/around-me", () => Results.Bytes(s_board, "application/json"));
        app.MapGet("/v1/leaderboards/{leaderboard}/top", () => Results.Bytes(s_board, "application/json"));
        app.MapGet("/allocated", () => GC.GetTotalAllocatedBytes(precise: false));
        app.Run();
        return 0;
    }
}
