/*
 * Runs the whole program headless on autoplay and judges it by the JSON summary it prints. One
 * test compares a short online run with an offline one, and the other plays long enough for
 * advertisements to appear. Runs within a test share one temporary data directory.
 */
using System.Text.Json;
using KwixBird.Desktop.Tests.Support;

namespace KwixBird.Desktop.Tests;

/// <summary>The headless program's online path: its own embedded server, or none with --offline.</summary>
public sealed class OnlineRunTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("kwixbird-online-").FullName;

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);

    private JsonElement Summary(params string[] args)
    {
        (int status, string stdout, string stderr) = ProgramProcess.Run(null, [.. args, "--headless", "--autoplay", "--data-dir", _dataDirectory]);
        // Standard error becomes the failure message, so a crash explains itself.
        Assert.True(status == 0, stderr);
        // The clone stays readable independently of the document it was parsed from.
        return JsonDocument.Parse(stdout.Trim()).RootElement.Clone();
    }

    [Fact]
    public void Autoplay_on_the_embedded_server_signs_in_registers_for_push_and_shows_the_banner_and_offline_does_none()
    {
        JsonElement online = Summary("--frames", "240");
        Assert.True(online.GetProperty("signedIn").GetBoolean());
        Assert.True(online.GetProperty("pushRegistered").GetBoolean());
        Assert.True(online.GetProperty("bannerShown").GetBoolean());
        Assert.Equal(0, online.GetProperty("errors").GetInt32());

        // Reuses the directory of the online run, so a sign-in left there must not make the
        // offline run report one.
        JsonElement offline = Summary("--frames", "240", "--offline");
        foreach (string field in (string[])["signedIn", "pushRegistered", "bannerShown"])
        {
            Assert.False(offline.GetProperty(field).GetBoolean(), field);
        }
        Assert.Equal(0, offline.GetProperty("scorePosts").GetInt32());
        Assert.Equal(0, offline.GetProperty("achievementsUnlocked").GetInt32());
    }

    [Fact]
    public void Half_an_hour_of_autoplay_on_the_default_embedded_server_shows_interstitials_and_pays_for_finished_videos()
    {
        // 108000 frames are half an hour at 60 a second.
        JsonElement soak = Summary("--frames", "108000");
        Assert.Equal(0, soak.GetProperty("errors").GetInt32());
        // Lower bounds only, as the test needs each event to happen and not an exact count.
        Assert.True(soak.GetProperty("deaths").GetInt32() >= 3, soak.ToString());
        Assert.True(soak.GetProperty("interstitials").GetInt32() >= 1, soak.ToString());
        Assert.True(soak.GetProperty("videosFinished").GetInt32() >= 1, soak.ToString());
    }
}
