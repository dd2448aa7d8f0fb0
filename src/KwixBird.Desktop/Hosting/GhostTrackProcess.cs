using System.Diagnostics;
using KwixBird.Game;

namespace KwixBird.Desktop.Hosting;

/// <summary>
/// Makes a ghost's track the way the game alone may: this very program plays the recording back headless in a
/// process of its own (<c>--replay - --headless --track</c>), so nothing of the player's run is touched and no track
/// is taken from anyone else.
/// </summary>
internal static class GhostTrackProcess
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    /// <summary>Tracks are made one after another: each playback uses a whole core while the player's run goes on.</summary>
    private static readonly SemaphoreSlim s_oneAtATime = new(1, 1);

    /// <summary>Runs the track process on <paramref name="recordingJson"/>; faults with the process's own reason when it gives no track.</summary>
    public static async Task<GhostTrack> MakeAsync(string recordingJson)
    {
        ArgumentNullException.ThrowIfNull(recordingJson);
        await s_oneAtATime.WaitAsync().ConfigureAwait(false);
        try
        {
            return await RunAsync(recordingJson).ConfigureAwait(false);
        }
        finally
        {
            s_oneAtATime.Release();
        }
    }

    private static async Task<GhostTrack> RunAsync(string recordingJson)
    {
        IReadOnlyList<string> command = OwnProgram.Command();
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string part in command.Skip(1).Concat(["--replay", ReplayArgument.StandardInput, "--headless", "--track"]))
        {
            start.ArgumentList.Add(part);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the track process did not start");
        using var timeout = new CancellationTokenSource(Bound);
        try
        {
            Task<string> output = process.StandardOutput.ReadToEndAsync(timeout.Token);
            Task<string> errors = process.StandardError.ReadToEndAsync(timeout.Token);
            await process.StandardInput.WriteAsync(recordingJson.AsMemory(), timeout.Token).ConfigureAwait(false);
            process.StandardInput.Close();
            await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
            if (process.ExitCode != 0)
            {
                string reason = (await errors.ConfigureAwait(false)).Trim();
                throw new InvalidOperationException(reason.Length > 0 ? reason : $"the track process ended with {process.ExitCode}");
            }
            return GhostTrackText.Parse(await output.ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the track process gave no track within {Bound.TotalSeconds} s");
        }
    }
}
