namespace KwixBird.Game.Content;

/// <summary>
/// Content that is made but that no scene asks for yet, each group with the windows it waits for. A scene that
/// starts to use a name takes it off this list; a name on neither is content nobody needs.
/// </summary>
internal static class ReservedContent
{
    /// <summary>Nothing waits for a window now.</summary>
    public static readonly string[] Menus = [];

    public static readonly string[] Sprites = [.. Menus];

    /// <summary>The buttons' click.</summary>
    public static readonly string[] Clips = ["click"];

    public static readonly string[] Animations = [];
}
