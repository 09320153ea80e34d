namespace Platform.Services.Store;

/// <summary>What a stand-in receipt says: one order of one product by one player at one time.</summary>
public sealed record ReceiptClaims(string OrderId, string ProductId, string Uid, long PurchasedAt);
