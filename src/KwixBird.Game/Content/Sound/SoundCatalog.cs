namespace KwixBird.Game.Content;

/// <summary>Every sound of the game, the longest to make first.</summary>
internal static class SoundCatalog
{
    public static IReadOnlyList<SoundRecipe> All { get; } =
    [
        .. SceneMusic.Recipes(),
        .. PowerUpMusic.Recipes(),
        .. MemeSounds.Recipes(),
        .. EffectSounds.Recipes(),
    ];
}
