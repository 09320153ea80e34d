namespace Platform.Services.Store;

/// <summary>The stand-in store's confirmation: pay for the product, decline, or (to try the failure path) fail the payment.</summary>
public sealed class PurchaseDialog(StoreProduct product) : PlayerQuestion<PurchaseStatus>
{
    public StoreProduct Product { get; } = product;

    public void Confirm() => Settle(PurchaseStatus.Success);

    public void Decline() => Settle(PurchaseStatus.Cancelled);

    public void FailPayment() => Settle(PurchaseStatus.Failed);
}
