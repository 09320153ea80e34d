namespace Game.shops.store;

/// <summary>
/// Where a store purchase becomes what it buys. The store's answer alone grants nothing: the receipt is
/// checked (signed by the store, for this product, never granted before), and only then are the product's
/// values written, with the purchase log, as one change. The answer completes on any thread; callers wait
/// for it on the main thread and take over the values it carries.
/// </summary>
public interface IPurchaseGrant
{
    Task<PurchaseGrant> Grant(PurchaseRequest request);
}
