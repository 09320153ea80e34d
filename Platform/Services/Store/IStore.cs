namespace Platform.Services.Store;

/// <summary>
/// The in-app store. The game gives the catalogue; a purchase is answered once on the main thread, or never
/// when the player leaves the store's dialog open. A purchase stays unfinished with the store until the game
/// says it was delivered (<see cref="Finish"/>): a purchase whose answer the game never took (it closed, or
/// lost its connection) is handed over again by <see cref="Unfinished"/>, as a platform's store hands over
/// its pending transactions when the game starts.
/// </summary>
public interface IStore
{
    IReadOnlyList<StoreProduct> Catalogue { get; }

    void SetCatalogue(IEnumerable<StoreProduct> products);

    StoreProduct? Find(string productId);

    /// <summary>The product's localized price, or "" for a product the catalogue lacks.</summary>
    string PriceText(string productId);

    /// <summary>A purchase of a product; <paramref name="payload"/> is the game's own text, which the store keeps with
    /// the purchase, seals into its receipt and gives back with it (what the purchase was for).</summary>
    void Purchase(string productId, string payload, Action<PurchaseAnswer> answered);

    void Purchase(string productId, Action<PurchaseAnswer> answered) => Purchase(productId, "", answered);

    /// <summary>Answers, on the main thread and once each, the paid purchases of the signed-in player that were
    /// never finished; none for a store that keeps none.</summary>
    void Unfinished(Action<PurchaseAnswer> answered) { }

    /// <summary>Tells the store that the purchase of this receipt was delivered (or can never be): it is not handed over again.</summary>
    void Finish(string receipt) { }
}
