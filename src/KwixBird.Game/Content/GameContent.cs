using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>
/// Every picture, animation, sound and font of the game, made by code, by name. A scene asks for content by
/// name; a name that does not exist is an error naming it.
/// </summary>
public sealed class GameContent
{
    private static readonly Lock s_sharing = new();
    private static GameContent? s_shared;
    // Generation allocates about 150 MB in a burst of short-lived buffers; collecting during it only costs time.
    private const long AllocationEstimate = 256L * 1024 * 1024;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> _animations = new(StringComparer.Ordinal);
    [ThreadStatic] private static ContentRequests? t_recording;

    private GameContent(Sprite[] sprites, AudioClip[] clips, BitmapFont? font)
    {
        Font = font;
        foreach (Sprite sprite in sprites) _sprites.Add(sprite.Name, sprite);
        foreach (AudioClip clip in clips) _clips.Add(clip.Name, clip);
        foreach (AnimationClip animation in AnimationCatalog.Build(Sprite)) _animations.Add(animation.Name, animation);
    }

    /// <summary>The content of this process: taken from the cache by <see cref="ShareCached"/>, else made on first use.</summary>
    public static GameContent Shared => Volatile.Read(ref s_shared) ?? MakeShared();

    /// <summary>
    /// Takes <paramref name="cached"/> as the content of this process unless it has its content already; true when
    /// the content is there now, false when it is still to be made.
    /// </summary>
    public static bool ShareCached(CachedContent cached)
    {
        ArgumentNullException.ThrowIfNull(cached);
        lock (s_sharing)
        {
            s_shared ??= cached.Content;
            return s_shared is not null;
        }
    }

    private static GameContent MakeShared()
    {
        lock (s_sharing)
        {
            return s_shared ??= Make();
        }
    }

    internal static GameContent From(Sprite[] sprites, AudioClip[] clips, BitmapFont? font) => new(sprites, clips, font);

    private static GameContent Make()
    {
        IReadOnlyList<SoundRecipe> soundRecipes = SoundCatalog.All;
        var clips = new AudioClip[soundRecipes.Count];
        Sprite[] sprites = [];
        BitmapFont? font = null;
        // The sounds come first: the catalogue lists its slowest first, and the pictures are quick to fill in.
        Action[] jobs =
        [
            .. soundRecipes.Select((recipe, i) => (Action)(() => clips[i] = recipe.Build())),
            () => sprites = BuildSprites(),
            () => font = PixelFontBuilder.Build(),
        ];
        using (new CollectionPause(AllocationEstimate))
        {
            RunAll(jobs);
        }
        return new GameContent(sprites, clips, font);
    }

    /// <summary>Bytes of pixels and samples held.</summary>
    internal int ByteSize => _sprites.Values.Sum(s => s.Texture.Pixels.Length * 4) + _clips.Values.Sum(c => c.Data.Length * sizeof(float)) + (Font?.Atlas.Pixels.Length * 4 ?? 0);

    public BitmapFont? Font { get; }

    public IEnumerable<string> SpriteNames => _sprites.Keys;
    public IEnumerable<string> ClipNames => _clips.Keys;
    public IEnumerable<string> AnimationNames => _animations.Keys;

    public Sprite Sprite(string name) => Lookup(_sprites, name, "picture");

    public AudioClip Clip(string name) => Lookup(_clips, name, "sound");

    public AnimationClip Animation(string name) => Lookup(_animations, name, "animation");

    /// <summary>
    /// The names <paramref name="build"/> asks for on this thread (building a scene, say), with the pictures the
    /// animations it asks for are made of.
    /// </summary>
    public ContentRequests Record(Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var requests = new ContentRequests();
        ContentRequests? outer = t_recording;
        t_recording = requests;
        try
        {
            build();
        }
        finally
        {
            t_recording = outer;
        }
        foreach (string animation in requests.Animations)
        {
            foreach (ClipCurve curve in _animations[animation].Curves)
            {
                requests.Sprites.UnionWith(curve.Sprites.Select(key => key.Value.Name));
            }
        }
        return requests;
    }

    private static Sprite[] BuildSprites()
    {
        IReadOnlyList<SpriteRecipe> recipes = SpriteCatalog.All;
        var sprites = new Sprite[recipes.Count];
        Parallel.For(0, recipes.Count, i => sprites[i] = recipes[i].Build());
        return sprites;
    }

    /// <summary>
    /// Runs the jobs on every core, each worker taking the next job in list order, so the slow jobs listed first
    /// start first and the quick ones fill in around them.
    /// </summary>
    private static void RunAll(Action[] jobs)
    {
        int next = -1;
        Parallel.For(0, Environment.ProcessorCount, _ =>
        {
            for (int i = Interlocked.Increment(ref next); i < jobs.Length; i = Interlocked.Increment(ref next))
            {
                jobs[i]();
            }
        });
    }

    private static T Lookup<T>(Dictionary<string, T> table, string name, string kind)
    {
        if (!table.TryGetValue(name, out T? value))
        {
            throw new KeyNotFoundException($"The game has no {kind} named '{name}'.");
        }
        t_recording?.Add(value!, name);
        return value;
    }
}
