namespace Game.shops.store;

/// <summary>
/// What a game asks to be granted after the store answered a purchase with success: the product, the store's
/// id of what was bought, the store's receipt (a purchase token: it goes to the check and nowhere else) and
/// the key of the purchase's entry under the player's purchase log.
/// </summary>
public sealed record PurchaseRequest(StoreProduct Product, string StoreId, string Receipt, string LogKey)
{
    // A record prints its members; the receipt must never reach a log line that way.
    public override string ToString() => $"PurchaseRequest {{ Product = {Product}, StoreId = {StoreId}, LogKey = {LogKey} }}";
}
