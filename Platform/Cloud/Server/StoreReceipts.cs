using System.Security.Cryptography;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Services.Store;

namespace Platform.Cloud.Server;

/// <summary>
/// The store stand-in's receipts, beside the sign-in service on the server, as a platform's store servers
/// would keep them: each confirmed purchase is an order, recorded here and answered with a receipt signed
/// with the store key (which no game holds). Whatever grants a purchase checks the receipt here with
/// <see cref="Check"/> (genuine, for that product, bought by that player) and marks its order used with
/// <see cref="Use"/> inside the very transaction that writes the grant, in the database beside it: the receipt
/// is used exactly when its grant is stored, so it grants once, and a crash can neither use it without the
/// grant nor grant it twice. A player's game gets at most <see cref="PerMinute"/> receipts a minute
/// ("store.receipts_per_minute", counted by <see cref="TakeTurn"/>, in the store when several server processes
/// share it), so that no game fills the store with orders.
/// </summary>
public sealed class StoreReceipts
{
    const string Purpose = "store-receipt";
    const int MaxProductIdLength = 64;

    /// <summary>The longest payload a game may give a purchase.</summary>
    public const int MaxPayloadLength = 256;

    /// <summary>The most unfinished purchases handed over at once.</summary>
    public const int UnfinishedLimit = 20;

    public const string TooManyText = "Too many purchases in a short time. Please try again in a minute.";

    readonly AccountStore store;
    readonly ServerKeys keys;
    readonly TimeProvider clock;
    readonly Dictionary<string, Queue<long>> recent = new(StringComparer.Ordinal);
    long lastSweep;

    internal StoreReceipts(AccountStore store, ServerKeys keys, TimeProvider clock, int perMinute = 10, int refundDays = 3)
    {
        this.store = store;
        this.keys = keys;
        this.clock = clock;
        PerMinute = Math.Max(1, perMinute);
        RefundDays = Math.Max(0, refundDays);
    }

    /// <summary>Days an unfinished purchase is handed over again ("store.refund_days"); older ones count as refunded.</summary>
    public int RefundDays { get; }

    /// <summary>Receipts one player may get in a minute.</summary>
    public int PerMinute { get; }

    /// <summary>A receipt for one new order of a product by a player, with the game's payload for it sealed in.</summary>
    public string Issue(string uid, string productId, string payload = "")
    {
        if (productId.Length is 0 or > MaxProductIdLength || productId.Any(char.IsControl)) throw new OperationRefusal("The product is not available.");
        if (payload.Length > MaxPayloadLength || payload.Any(char.IsControl)) throw new OperationRefusal("The purchase's payload is not one the store keeps.");
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var order = RandomNumberGenerator.GetHexString(24, lowercase: true);
        store.AddOrder(order, uid, productId, now, payload);
        Log.Info($"Store order {order} of {productId} for {uid}.");
        return Seal(new ReceiptClaims(order, productId, uid, now, payload));
    }

    string Seal(ReceiptClaims claims) => SignedPayload.Seal(keys.Store, Purpose, claims);

    /// <summary>What a genuine receipt of this store says; null for any other text.</summary>
    public ReceiptClaims? Open(string? receipt) => SignedPayload.Open<ReceiptClaims>(keys.Store, Purpose, receipt);

    /// <summary>
    /// A player's paid purchases that their game has not finished, from the last <see cref="RefundDays"/> days,
    /// oldest first (at most <see cref="UnfinishedLimit"/>): each with its receipt, sealed again as it was issued,
    /// and its payload.
    /// </summary>
    public IReadOnlyList<(string ProductId, string Receipt, string Payload)> Unfinished(string uid)
    {
        var since = clock.GetUtcNow().ToUnixTimeSeconds() - RefundDays * 86_400L;
        return [.. store.UnfinishedOrders(uid, UnfinishedLimit, since).Select(o => (o.Product, Seal(new ReceiptClaims(o.OrderId, o.Product, o.Uid, o.Issued, o.Payload)), o.Payload))];
    }

    /// <summary>Finishes the purchase of a genuine receipt of this player: it is handed over no more. False for any other.</summary>
    public bool Finish(string uid, string? receipt) => Open(receipt) is { } claims && claims.Uid == uid && store.FinishOrder(claims.OrderId, uid);

    /// <summary>Whether a player may get another receipt now (fewer than <see cref="PerMinute"/> in the last minute), counting this one.</summary>
    internal bool TakeTurn(string uid)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (store.Shared)
        {
            if (now - Interlocked.Read(ref lastSweep) >= 60_000)
            {
                Interlocked.Exchange(ref lastSweep, now);
                store.SweepReceiptTurns(now - 60_000);
            }
            return store.TakeReceiptTurn(uid, now, PerMinute);
        }
        lock (recent)
        {
            if (recent.Count > 10_000)
                foreach (var quiet in recent.Where(kv => kv.Value.All(t => now - t >= 60_000)).Select(kv => kv.Key).ToList()) recent.Remove(quiet);
            if (!recent.TryGetValue(uid, out var times)) recent[uid] = times = new Queue<long>();
            while (times.Count > 0 && now - times.Peek() >= 60_000) times.Dequeue();
            if (times.Count >= PerMinute) return false;
            times.Enqueue(now);
            return true;
        }
    }

    /// <summary>
    /// Checks a receipt before its product is granted to a player: genuine, issued by this store, for that
    /// product and bought by that player; gives its order (null for a forged receipt), which the grant marks
    /// used with <see cref="Use"/> and whose logs name it in place of the receipt itself. Whether the order was
    /// used is the grant's transaction's to find; orders used before their uses were kept with the grants are
    /// marked in the accounts file and refused here.
    /// </summary>
    public ReceiptCheck Check(string? receipt, string productId, string uid, out string? orderId)
    {
        var claims = SignedPayload.Open<ReceiptClaims>(keys.Store, Purpose, receipt);
        orderId = claims?.OrderId;
        var verdict = claims == null ? ReceiptCheck.Forged
            : claims.ProductId != productId ? ReceiptCheck.WrongProduct
            : claims.Uid != uid ? ReceiptCheck.WrongBuyer
            : store.OrderConsumed(claims.OrderId) switch
            {
                null => ReceiptCheck.Forged,
                true => ReceiptCheck.AlreadyConsumed,
                false => ReceiptCheck.Valid,
            };
        if (verdict != ReceiptCheck.Valid) Log.Warning($"A receipt for {Log.Escape(productId)} was refused: {verdict}.");
        return verdict;
    }

    /// <summary>
    /// In the transaction that writes an order's grant, with <paramref name="use"/> the node where the order's
    /// use is kept (one node per order, which only the server writes): false when the order was used before;
    /// otherwise marks it used by this grant, and the transaction writes the mark with the grant.
    /// </summary>
    public static bool Use(MutableData use, string productId, long now)
    {
        if (use.Exists) return false;
        use.Value = new Dictionary<string, object> { ["product"] = productId, ["used"] = now };
        return true;
    }
}
