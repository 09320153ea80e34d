namespace Platform.Services.Store;

/// <summary>
/// The store's answer to a purchase. A success carries the product and a receipt, which must pass the
/// <see cref="ReceiptVerifier"/> before anything is granted.
/// </summary>
public sealed record PurchaseAnswer(PurchaseStatus Status, string Message, StoreProduct? Product = null, string? Receipt = null);
