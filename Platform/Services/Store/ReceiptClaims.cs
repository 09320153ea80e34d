namespace Platform.Services.Store;

/// <summary>What a stand-in receipt says: one order of one product by one player at one time, with the game's
/// payload for it (null in receipts issued before purchases carried one).</summary>
public sealed record ReceiptClaims(string OrderId, string ProductId, string Uid, long PurchasedAt, string? Payload = null);
