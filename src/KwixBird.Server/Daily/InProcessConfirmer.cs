using System.Diagnostics.CodeAnalysis;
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
    private const string GameFilesSwitch = "KwixBird.Server.PlayRunsFromGameFiles";
    private readonly SemaphoreSlim _turn = new(1, 1);
    private readonly Lazy<Func<string, string>> _verify = new(LoadVerifier);

    public async Task<ReplayVerdict> ConfirmAsync(string recordingJson, CancellationToken cancel)
    {
        await _turn.WaitAsync(cancel);
        try
        {
            Func<string, string> verify = _verify.Value;
            string answer = await Task.Run(() => verify(recordingJson), cancel);
            return JsonSerializer.Deserialize(answer, RecordingJson.Default.ReplayVerdict)!;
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
        if (!GameFilesLoadable || !File.Exists(Path.Combine(directory, "KwixBird.Game.dll")))
        {
            throw new ReplayCheckUnavailableException($"This build keeps no game assembly files in {directory} to play runs back with; set KwixBird:ReplayWorker to the game's program.");
        }
        return LoadVerifierFrom(directory);
    }

    /// <summary>
    /// Off in a trimmed build: the game's files loaded afresh would need members that trimming took out of the
    /// assemblies they share with this process.
    /// </summary>
    [FeatureSwitchDefinition(GameFilesSwitch)]
    [FeatureGuard(typeof(RequiresUnreferencedCodeAttribute))]
    [UnconditionalSuppressMessage("Trimming", "IL4000", Justification = "A trimmed game sets the switch off (KwixBird.Desktop.csproj), and the trimmer then takes out the calls it guards.")]
    private static bool GameFilesLoadable => !AppContext.TryGetSwitch(GameFilesSwitch, out bool loadable) || loadable;

    [RequiresUnreferencedCode("Loads the game's assemblies from files, whose needs trimming does not see.")]
    private static Func<string, string> LoadVerifierFrom(string directory)
    {
        Assembly game = new GameLoadContext(directory).LoadFromAssemblyName(new AssemblyName("KwixBird.Game"));
        MethodInfo verify = game.GetType(typeof(ReplayVerifier).FullName!, throwOnError: true)!.GetMethod(nameof(ReplayVerifier.Verify))!;
        return verify.CreateDelegate<Func<string, string>>();
    }

    /// <summary>Loads the game's own assemblies afresh from the program's folder; everything else is shared with the default context.</summary>
    private sealed class GameLoadContext : AssemblyLoadContext
    {
        private readonly string _directory;

        [RequiresUnreferencedCode("Loads the game's assemblies from files, whose needs trimming does not see.")]
        public GameLoadContext(string directory)
            : base("kwixbird-replays") => _directory = directory;

        [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The context is only made through its constructor, which requires unreferenced code.")]
        protected override Assembly? Load(AssemblyName name)
        {
            string path = Path.Combine(_directory, $"{name.Name}.dll");
            return name.Name is { } n && n.StartsWith("KwixBird.", StringComparison.Ordinal) && File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
