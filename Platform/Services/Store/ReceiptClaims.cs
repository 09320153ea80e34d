namespace Platform.Services.Store;

/// <summary>What a stand-in receipt says: one order of one product at one time.</summary>
public sealed record ReceiptClaims(string OrderId, string ProductId, long PurchasedAt);
