using System.Diagnostics;
using System.Text.Json;
using KwixBird.Game;

namespace KwixBird.Server.Daily;

/// <summary>
/// Plays runs back in worker processes: the game's own program, run as "PROGRAM --replay - --headless" with the
/// recording on its standard input, prints one line of JSON with the score it reached. Works in every build of the
/// game (single-file and trimmed among them), keeps the game's class-wide state out of the server's process, and
/// lets the check run elsewhere (the command may be a wrapper that runs the program on another machine). The
/// recording's header is read here first, so that a recording that cannot be played costs no process.
/// </summary>
internal sealed class WorkerConfirmer(IReadOnlyList<string> command, int workers, TimeSpan patience) : IReplayConfirmer, IDisposable
{
    private const int FailedCheck = 1;

    private readonly SemaphoreSlim _turns = new(Math.Max(1, workers), Math.Max(1, workers));

    public async Task<ReplayVerdict> ConfirmAsync(string recordingJson, CancellationToken cancel)
    {
        RecordingRead read = RunRecordingFile.Parse(recordingJson, "the replay");
        if (read.Recording is not { } recording)
        {
            return new ReplayVerdict(false, 0, 0, 0, null, null, read.Problem);
        }
        await _turns.WaitAsync(cancel);
        try
        {
            WorkerAnswer answer = await PlayAsync(recordingJson, cancel);
            return new ReplayVerdict(answer.ReplayMatches, answer.ReplayScore, answer.Frames, recording.Seed, recording.Daily, recording.Scene, answer.ReplayError);
        }
        finally
        {
            _turns.Release();
        }
    }

    public void Dispose() => _turns.Dispose();

    private async Task<WorkerAnswer> PlayAsync(string recordingJson, CancellationToken cancel)
    {
        using Process worker = Start();
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(patience);
        try
        {
            Task<string> stdout = worker.StandardOutput.ReadToEndAsync(timeout.Token);
            Task<string> stderr = worker.StandardError.ReadToEndAsync(timeout.Token);
            await worker.StandardInput.WriteAsync(recordingJson.AsMemory(), timeout.Token);
            worker.StandardInput.Close();
            await worker.WaitForExitAsync(timeout.Token);
            return AnswerOf(worker.ExitCode, await stdout, await stderr);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new ReplayCheckUnavailableException($"The replay worker gave no answer within {patience.TotalSeconds:0} s.");
        }
        catch (IOException ex)
        {
            throw new ReplayCheckUnavailableException($"The replay worker could not be given the recording: {ex.Message}");
        }
        finally
        {
            if (!worker.HasExited) worker.Kill(entireProcessTree: true);
        }
    }

    private Process Start()
    {
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in command.Skip(1).Concat(["--replay", "-", "--headless"]))
        {
            start.ArgumentList.Add(arg);
        }
        try
        {
            return Process.Start(start) ?? throw new ReplayCheckUnavailableException($"The replay worker {command[0]} did not start.");
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new ReplayCheckUnavailableException($"The replay worker {command[0]} cannot be started: {ex.Message}");
        }
    }

    /// <summary>A check that ran ends 0 (the run plays back to its score) or 1 (it does not) with its line of JSON; anything else is the worker's own failure.</summary>
    private static WorkerAnswer AnswerOf(int status, string stdout, string stderr)
    {
        string? line = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        WorkerAnswer? answer = status is 0 or FailedCheck && line is not null ? Read(line) : null;
        if (answer is null || answer.ReplayMatches != (status == 0))
        {
            string said = stderr.Trim() is { Length: > 0 } error ? error : line ?? "nothing";
            throw new ReplayCheckUnavailableException($"The replay worker failed (exit status {status}): {said[..Math.Min(said.Length, 500)]}");
        }
        return answer;
    }

    private static WorkerAnswer? Read(string line)
    {
        try
        {
            using JsonDocument json = JsonDocument.Parse(line);
            JsonElement o = json.RootElement;
            return new WorkerAnswer(
                o.GetProperty("replayMatches").GetBoolean(),
                o.GetProperty("replayScore").GetInt32(),
                o.GetProperty("frames").GetInt32(),
                o.TryGetProperty("replayError", out JsonElement error) && error.ValueKind == JsonValueKind.String ? error.GetString() : null);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private sealed record WorkerAnswer(bool ReplayMatches, int ReplayScore, int Frames, string? ReplayError);
}
