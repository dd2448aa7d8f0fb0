namespace KwixBird.Game.Content;

/// <summary>Every picture of the game, in the order the gallery shows them.</summary>
internal static class SpriteCatalog
{
    public static IReadOnlyList<SpriteRecipe> All { get; } =
    [
        .. BirdArt.Recipes(),
        .. SceneryArt.Recipes(),
        .. PipeArt.Recipes(),
        .. PickupArt.Recipes(),
        .. EffectArt.Recipes(),
        .. RunnerArt.Recipes(),
        .. MedalArt.Recipes(),
        .. WearableArt.Recipes(),
        .. WheelArt.Recipes(),
        .. InterfaceArt.Recipes(),
        .. LogoArt.Recipes(),
        .. OverlayArt.Recipes(),
        .. MemePictureArt.Recipes(),
    ];
}
