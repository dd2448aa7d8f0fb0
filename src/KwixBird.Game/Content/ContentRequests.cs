/*
 * Keeps three sets of names, which GameContent fills through Add while Record runs a build; a
 * repeated name is stored once.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>The names of the pictures, sounds and animations something asked the content for.</summary>
public sealed class ContentRequests
{
    public HashSet<string> Sprites { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Clips { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Animations { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The type of the value picks the set; a value that is neither Sprite nor AudioClip counts as
    /// an animation.
    /// </summary>
    internal void Add(object value, string name) => (value switch
    {
        Sprite => Sprites,
        AudioClip => Clips,
        _ => Animations,
    }).Add(name);

    public void UnionWith(ContentRequests other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Sprites.UnionWith(other.Sprites);
        Clips.UnionWith(other.Clips);
        Animations.UnionWith(other.Animations);
    }
}
