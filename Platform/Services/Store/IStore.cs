namespace Platform.Services.Store;

/// <summary>
/// The in-app store. The game gives the catalogue; a purchase is answered once on the main thread, or never
/// when the player leaves the store's dialog open.
/// </summary>
public interface IStore
{
    IReadOnlyList<StoreProduct> Catalogue { get; }

    void SetCatalogue(IEnumerable<StoreProduct> products);

    StoreProduct? Find(string productId);

    /// <summary>The product's localized price, or "" for a product the catalogue lacks.</summary>
    string PriceText(string productId);

    void Purchase(string productId, Action<PurchaseAnswer> answered);
}
