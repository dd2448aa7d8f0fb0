/*
 * Finds out which content the scenes request by loading each registered scene in a temporary host
 * while GameContent.Shared records the lookups. The result is kept and served as name lists, with
 * the reserved names appended, and Data turns a list into theory rows. Further lists filter the
 * sounds by their recipe's Loops flag or by name prefix.
 */
using KwixBird.Game.Content;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Content;

/// <summary>The names the scenes ask for when they are built and woken, and the content reserved for windows to come.</summary>
internal static class ContentNames
{
    /// <summary>
    /// Runs the recording on first use and keeps its outcome; an exception is kept too, so one
    /// scene that fails to load fails each later reader.
    /// </summary>
    private static readonly Lazy<ContentRequests> s_asked = new(AskedByTheScenes);

    /// <summary>What the play scenes ask for, without the reserved content.</summary>
    public static ContentRequests Asked => s_asked.Value;

    /// <summary>
    /// Ordinal sorting keeps the order of test cases the same under any culture.
    /// </summary>
    public static IReadOnlyList<string> Sprites => [.. Asked.Sprites.Order(StringComparer.Ordinal), .. ReservedContent.Sprites];

    public static IReadOnlyList<string> Clips => [.. Asked.Clips.Order(StringComparer.Ordinal), .. ReservedContent.Clips];

    public static IReadOnlyList<string> Animations => [.. Asked.Animations.Order(StringComparer.Ordinal), .. ReservedContent.Animations];

    public static IReadOnlyList<string> LoopingClips => [.. Clips.Where(Loops)];

    public static IReadOnlyList<string> OneShotClips => [.. Clips.Where(n => !Loops(n))];

    public static IReadOnlyList<string> ScoreClips => [.. Clips.Where(n => n.StartsWith("score_", StringComparison.Ordinal))];

    public static TheoryData<string> Data(IEnumerable<string> names) => [.. names];

    /// <summary>
    /// Single throws for a name without a recipe, or with two.
    /// </summary>
    private static bool Loops(string clip) => SoundCatalog.All.Single(r => r.Name == clip).Loops;

    private static ContentRequests AskedByTheScenes()
    {
        var asked = new ContentRequests();
        string dataDir = Directory.CreateTempSubdirectory("kwixbird-names-").FullName;
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its data directory.
            using var host = new HeadlessHost(new HostOptions
            {
                DataDirectory = dataDir,
                RegisterScenes = GameApp.RegisterScenes,
                ScreenWidth = GameApp.ScreenWidth,
                ScreenHeight = GameApp.ScreenHeight,
            });
            foreach (string scene in host.Runtime.SceneNames.ToList())
            {
                // Records what is asked for while LoadScene runs; no Step follows, so a name first
                // requested in a later frame doesn't get in.
                asked.UnionWith(GameContent.Shared.Record(() => host.LoadScene(scene)));
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
        return asked;
    }
}
