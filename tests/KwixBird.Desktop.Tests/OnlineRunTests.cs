/*
 * Runs the program headless with the autoplay through ProgramProcess and judges it by the JSON
 * summary on its standard output. One run uses the embedded server and must sign in, register for
 * push and show the banner; the other is started with --offline and must do none of it.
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
        // The program's error output becomes the failure message, so a failed start can be
        // understood from the test log.
        Assert.True(status == 0, stderr);
        // Clone detaches the element from its JsonDocument, so it can be returned and read on its
        // own.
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

        // Both runs use the same data directory, so these fields have to describe the present run
        // and not anything the online one left on disk.
        JsonElement offline = Summary("--frames", "240", "--offline");
        foreach (string field in (string[])["signedIn", "pushRegistered", "bannerShown"])
        {
            // The field's name is passed as the message to show which of the three failed.
            Assert.False(offline.GetProperty(field).GetBoolean(), field);
        }
        Assert.Equal(0, offline.GetProperty("scorePosts").GetInt32());
        Assert.Equal(0, offline.GetProperty("achievementsUnlocked").GetInt32());
    }
}
