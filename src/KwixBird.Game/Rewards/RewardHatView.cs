using KwixBird.Game.Content;
using KwixBird.Platform;
using KwixBird.Services.Shop;

namespace KwixBird.Game;

/// <summary>
/// Shows the equipped reward hat on the bird, as soon as it is equipped, unless the player wears a hat from
/// the shop (the shop's hat shows instead).
/// </summary>
public sealed class RewardHatView : Component
{
    public SpriteRenderer Renderer = null!;

    private RewardManager.CurrentHat? _shown;

    protected override void Update()
    {
        RewardManager.CurrentHat hat = RewardManager.Hat;
        if (_shown == hat)
        {
            return;
        }
        _shown = hat;
        string? sprite = HatKinds.Of(hat)?.Picture;
        Renderer.Enabled = sprite is not null && !WearsShopHat();
        if (sprite is not null)
        {
            Renderer.Sprite = GameContent.Shared.Sprite(sprite);
        }
    }

    /// <summary>Apart from <see cref="Update"/>, which runs every frame: the look-up's closure is made only when the hat changes.</summary>
    private static bool WearsShopHat() => ShopManager.Instance is { } shop && HatKinds.All.Any(h => shop.IsSelected(h.Id));
}

/// <summary>The confirmation panel's picture of the hat on offer.</summary>
public sealed class OfferPreview : Component
{
    public Image Picture = null!;

    protected override void Update()
    {
        string? sprite = HatKinds.Of(RewardManager.Reward)?.Picture;
        Picture.Enabled = sprite is not null;
        if (sprite is not null)
        {
            Picture.Sprite = GameContent.Shared.Sprite(sprite);
        }
    }
}
