namespace KwixBird.Services.Shop;

/// <summary>The game's side of the shop: told the outcome of every purchase and selection, after it has been stored.</summary>
public interface IPurchaseListener
{
    void OnPurchaseSucceeded(string itemId);

    /// <summary>A purchase was refused; <paramref name="message"/> is the shop's own text for the player.</summary>
    void OnPurchaseFailed(string message);

    /// <summary>The catalogue held entries the shop cannot sell; they are left out.</summary>
    void OnCatalogueRequestFailed(string message);

    void OnItemSelected(string itemId);

    void OnItemDeselected(string itemId);
}
