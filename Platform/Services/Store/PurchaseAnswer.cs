namespace Platform.Services.Store;

/// <summary>
/// The store's answer to a purchase. A success carries the product and a receipt, which the database
/// server checks (and consumes) before it grants anything: the game hands the receipt on, never grants itself.
/// The payload is the text the game gave with the purchase, as the store kept it.
/// </summary>
public sealed record PurchaseAnswer(PurchaseStatus Status, string Message, StoreProduct? Product = null, string? Receipt = null, string? Payload = null);
