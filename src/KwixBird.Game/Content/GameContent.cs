using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>
/// Every picture, animation, sound and font of the game, made by code, by name. A scene asks for content by
/// name; a name that does not exist is an error naming it.
/// </summary>
public sealed class GameContent
{
    private static readonly Lazy<GameContent> s_shared = new(() => new GameContent(), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> _animations = new(StringComparer.Ordinal);

    private GameContent()
    {
    }

    /// <summary>The content of this process, generated on first use.</summary>
    public static GameContent Shared => s_shared.Value;

    public BitmapFont? Font { get; private set; }

    public IEnumerable<string> SpriteNames => _sprites.Keys;
    public IEnumerable<string> ClipNames => _clips.Keys;
    public IEnumerable<string> AnimationNames => _animations.Keys;

    public Sprite Sprite(string name) => Lookup(_sprites, name, "picture");

    public AudioClip Clip(string name) => Lookup(_clips, name, "sound");

    public AnimationClip Animation(string name) => Lookup(_animations, name, "animation");

    private static T Lookup<T>(Dictionary<string, T> table, string name, string kind) =>
        table.TryGetValue(name, out T? value) ? value : throw new KeyNotFoundException($"The game has no {kind} named '{name}'.");
}
