using System.Security.Cryptography;
using Platform.Core;
using Platform.Services.Store;

namespace Platform.Cloud.Server;

/// <summary>
/// The store stand-in's receipts, beside the sign-in service on the server, as a platform's store servers
/// would keep them: each confirmed purchase is an order, recorded here and answered with a receipt signed
/// with the store key (which no game holds). Whatever grants a purchase checks the receipt here with
/// <see cref="Consume"/>: genuine, for that product, bought by that player, and not granted before; a valid
/// receipt is consumed in the same step, so it grants once only. A player's game gets at most
/// <see cref="PerMinute"/> receipts a minute ("store.receipts_per_minute", counted by <see cref="TakeTurn"/>),
/// so that no game fills the store's file with orders.
/// </summary>
public sealed class StoreReceipts
{
    const string Purpose = "store-receipt";
    const int MaxProductIdLength = 64;

    public const string TooManyText = "Too many purchases in a short time. Please try again in a minute.";

    readonly AccountStore store;
    readonly ServerKeys keys;
    readonly TimeProvider clock;
    readonly Dictionary<string, Queue<long>> recent = new(StringComparer.Ordinal);

    internal StoreReceipts(AccountStore store, ServerKeys keys, TimeProvider clock, int perMinute = 10)
    {
        this.store = store;
        this.keys = keys;
        this.clock = clock;
        PerMinute = Math.Max(1, perMinute);
    }

    /// <summary>Receipts one player may get in a minute.</summary>
    public int PerMinute { get; }

    /// <summary>A receipt for one new order of a product by a player.</summary>
    public string Issue(string uid, string productId)
    {
        if (productId.Length is 0 or > MaxProductIdLength || productId.Any(char.IsControl)) throw new OperationRefusal("The product is not available.");
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var order = RandomNumberGenerator.GetHexString(24, lowercase: true);
        store.AddOrder(order, uid, productId, now);
        Log.Info($"Store order {order} of {productId} for {uid}.");
        return SignedPayload.Seal(keys.Store, Purpose, new ReceiptClaims(order, productId, uid, now));
    }

    /// <summary>Whether a player may get another receipt now (fewer than <see cref="PerMinute"/> in the last minute), counting this one.</summary>
    internal bool TakeTurn(string uid)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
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

    /// <summary>Checks a receipt before its product is granted to a player, and consumes it when valid.</summary>
    public ReceiptCheck Consume(string? receipt, string productId, string uid) => Consume(receipt, productId, uid, out _);

    /// <summary>
    /// <see cref="Consume(string?, string, string)"/>, also giving the receipt's order (null for a forged
    /// receipt), which the grant's logs name in place of the receipt itself.
    /// </summary>
    public ReceiptCheck Consume(string? receipt, string productId, string uid, out string? orderId)
    {
        var claims = SignedPayload.Open<ReceiptClaims>(keys.Store, Purpose, receipt);
        orderId = claims?.OrderId;
        var verdict = claims == null ? ReceiptCheck.Forged
            : claims.ProductId != productId ? ReceiptCheck.WrongProduct
            : claims.Uid != uid ? ReceiptCheck.WrongBuyer
            : store.ConsumeOrder(claims.OrderId, clock.GetUtcNow().ToUnixTimeSeconds()) ? ReceiptCheck.Valid
            : ReceiptCheck.AlreadyConsumed;
        if (verdict == ReceiptCheck.Valid) Log.Info($"Receipt of order {claims!.OrderId} for {productId} accepted.");
        else Log.Warning($"A receipt for {Log.Escape(productId)} was refused: {verdict}.");
        return verdict;
    }

    /// <summary>
    /// Makes a consumed order unused again, when the grant it paid for could not be written: the player's
    /// game can then send the same receipt once more.
    /// </summary>
    public void Restore(string orderId)
    {
        if (store.RestoreOrder(orderId)) Log.Warning($"Order {orderId} was not granted; its receipt can be used again.");
    }
}
