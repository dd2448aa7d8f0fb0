using System.Reflection;
using System.Runtime.Loader;
using System.Text.Json;
using KwixBird.Game;

namespace KwixBird.Server.Daily;

/// <summary>
/// Plays runs back inside the server's process. The game runs in an assembly load context of its own, loaded from
/// the game's assembly files beside the server, so its class-wide state (the engine's current runtime among it)
/// stays apart from a game that hosts this server in its process. One playback at a time: the engine runs one host
/// at a time. A build without those files (single-file, trimmed) uses <see cref="WorkerConfirmer"/> instead.
/// </summary>
internal sealed class InProcessConfirmer : IReplayConfirmer, IDisposable
{
    private readonly SemaphoreSlim _turn = new(1, 1);
    private readonly Lazy<Func<string, string>> _verify = new(LoadVerifier);

    public async Task<ReplayVerdict> ConfirmAsync(string recordingJson, CancellationToken cancel)
    {
        await _turn.WaitAsync(cancel);
        try
        {
            Func<string, string> verify = _verify.Value;
            string answer = await Task.Run(() => verify(recordingJson), cancel);
            return JsonSerializer.Deserialize<ReplayVerdict>(answer, ReplayVerifier.Options)!;
        }
        finally
        {
            _turn.Release();
        }
    }

    public void Dispose() => _turn.Dispose();

    /// <summary>
    /// Without the game's files the load context would quietly fall back on the game already loaded in this process,
    /// whose class-wide state a game hosting the server is using: that is refused.
    /// </summary>
    private static Func<string, string> LoadVerifier()
    {
        string directory = AppContext.BaseDirectory;
        if (!File.Exists(Path.Combine(directory, "KwixBird.Game.dll")))
        {
            throw new ReplayCheckUnavailableException($"This build keeps no game assembly files in {directory} to play runs back with; set KwixBird:ReplayWorker to the game's program.");
        }
        Assembly game = new GameLoadContext(directory).LoadFromAssemblyName(new AssemblyName("KwixBird.Game"));
        MethodInfo verify = game.GetType(typeof(ReplayVerifier).FullName!, throwOnError: true)!.GetMethod(nameof(ReplayVerifier.Verify))!;
        return verify.CreateDelegate<Func<string, string>>();
    }

    /// <summary>Loads the game's own assemblies afresh from the program's folder; everything else is shared with the default context.</summary>
    private sealed class GameLoadContext(string directory) : AssemblyLoadContext("kwixbird-replays")
    {
        protected override Assembly? Load(AssemblyName name)
        {
            string path = Path.Combine(directory, $"{name.Name}.dll");
            return name.Name is { } n && n.StartsWith("KwixBird.", StringComparison.Ordinal) && File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
