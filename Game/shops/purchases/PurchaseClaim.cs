using System.Collections;
using Game.player;
using Game.shell.data;
using Game.shell.signin;
using Game.shops.mall;
using Game.shops.stock;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.Services.Store;

namespace Game.shops.purchases;

/// <summary>
/// The game's side of a store purchase once the store has answered with a receipt: the receipt goes to the
/// database server, which checks it and writes the grant with its logs, and the game then takes over the
/// values the server wrote before anything saves them again. The game keeps the player's values in memory
/// and saves them whole (the diamonds, the purchase counter), so a grant it did not take over would be
/// written back over by its next save. Coins and items bought go into the bag, or the mailbox when the bag
/// is full, in the change that clears the goods the server left under the purchase's key. A product that
/// sells several bundles is claimed as the bundle it was bought for.
/// </summary>
public sealed class PurchaseClaim(string productId, string receipt, string logKey, string bundle = "")
{
    public const string Operation = "store.purchase";
    public const string NoAnswerText = "The server cannot be reached. Your purchase is kept: try again later.";

    /// <summary>What the server granted (already taken over); null until it has, or when it refused.</summary>
    public PurchaseGrant? Grant { get; private set; }

    /// <summary>Why nothing was granted: the server's answer as it stands, or that it could not be reached.</summary>
    public string? Refusal { get; private set; }

    /// <summary>Asks the server to grant a purchase of the signed-in player on <paramref name="server"/>;
    /// <paramref name="logKey"/> is the key of the purchase's "logsNew" line, which the grant rewrites.</summary>
    public static Task<PurchaseGrant> Call(DatabaseClient database, string server, string productId, string receipt, string logKey, string bundle = "") =>
        database.CallAsync<PurchaseGrant>(Operation, new { productId, receipt, server, logKey, bundle });

    /// <summary>How long the claim waits before sending the receipt again after a call that got no answer.</summary>
    public static readonly float[] RetryDelays = [1f, 3f];

    /// <summary>How a claim reaches the server; tests put a connection that loses answers in its place.</summary>
    internal static Func<DatabaseClient, string, string, string, string, string, Task<PurchaseGrant>> Send = Call;

    /// <summary>True when no call got an answer: the server may or may not have granted the purchase.</summary>
    public bool AnswerLost { get; private set; }

    /// <summary>
    /// The routine a purchase window waits for; afterwards <see cref="Grant"/> or <see cref="Refusal"/> says how it went.
    /// A call without an answer is sent again with the same receipt: the server may have granted it before the
    /// answer was lost, and then says the receipt is used; the grant is then read back from the player's record,
    /// where the server wrote it under the purchase's log key, so the game neither loses what was paid for
    /// nor saves its older values over it.
    /// </summary>
    public IEnumerator Run()
    {
        var unanswered = 0;
        while (true)
        {
            var call = Send(Online_LoadData.Database, Online_Login.server, productId, receipt, logKey, bundle);
            yield return Wait.For(call);
            if (call.IsCompletedSuccessfully)
            {
                AnswerLost = false;
                Grant = call.Result;
                Adopt(Grant, logKey);
                yield break;
            }
            var error = call.Exception?.GetBaseException();
            if (error is DatabaseException { IsServerAnswer: true })
            {
                AnswerLost = false;
                if (unanswered > 0 && error.Message == StorePurchaseOperation.RefusalText(ReceiptCheck.AlreadyConsumed))
                {
                    var read = ReadBack();
                    yield return Wait.For(read);
                    if (read.IsCompletedSuccessfully && read.Result is { } kept)
                    {
                        Grant = kept;
                        Adopt(kept, logKey);
                        yield break;
                    }
                }
                Refusal = error.Message;
                Log.Warning("The purchase of " + productId + " was not granted: " + error.Message);
                yield break;
            }
            AnswerLost = true;
            Log.Warning("The purchase of " + productId + " got no answer: " + (error?.Message ?? "cancelled"));
            if (unanswered == RetryDelays.Length)
            {
                Refusal = NoAnswerText;
                PlayerStatus.instance?.StartRoutine(KeepReadingBack());
                yield break;
            }
            yield return Wait.Seconds(RetryDelays[unanswered++]);
        }
    }

    /// <summary>How often, and how many times, a claim left without any answer looks for its grant in the record.</summary>
    public const float ReadBackEvery = 5f;
    public const int ReadBackTimes = 120;

    /// <summary>
    /// After the last unanswered call the grant may still have been written: once the record can be read
    /// again, a grant found there is taken over, so the game's next saves start from it.
    /// </summary>
    IEnumerator KeepReadingBack()
    {
        for (var i = 0; i < ReadBackTimes; i++)
        {
            yield return Wait.Seconds(ReadBackEvery);
            var read = ReadBack();
            yield return Wait.For(read);
            if (!read.IsCompletedSuccessfully) continue;
            if (read.Result is { } kept)
            {
                Grant = kept;
                Adopt(kept, logKey);
                Log.Info("The purchase of " + productId + " was granted before its answer was lost; the game took it over.");
            }
            yield break;
        }
    }

    /// <summary>
    /// The grant as the server wrote it, when the purchase's log line names a store order: the player's
    /// diamonds, purchase counter and VIP level as they stand, the product's flags, and the goods still
    /// waiting under the purchase's key. Null when the line shows no grant (the receipt was used by another claim).
    /// </summary>
    async Task<PurchaseGrant?> ReadBack()
    {
        var product = StoreProductGrants.Find(productId);
        if (product == null || Online_LoadData.userRef is not { } user) return null;
        var line = (await user.Child(DatabasePaths.PurchaseLogs).Child(logKey).GetValueAsync().ConfigureAwait(false)).AsString();
        // The product field is the store's id, after which a bundle's name may stand in brackets.
        var order = line?.Split(',') is { Length: > 4 } fields && (fields[1] == productId || fields[1].StartsWith(productId + "(", StringComparison.Ordinal)) ? fields[^1] : null;
        if (order is null or "Waiting" or "Fail") return null;
        var diamond = await user.Child(DatabasePaths.Status).Child(StatusKeys.Diamond).GetValueAsync().ConfigureAwait(false);
        var counter = await user.Child(DatabasePaths.Counter).GetValueAsync().ConfigureAwait(false);
        var goods = await user.Child(ShopDelivery.PendingPath(logKey)).GetValueAsync().ConfigureAwait(false);
        var purchased = counter.Child(ServerRaisedFields.PurchasedDiamonds);
        int[] slots = [.. Enumerable.Range(0, 8).Select(i => purchased.Child(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).AsInt())];
        var start = MallBundles.FlagPath(bundle) is { } flag ? (await user.Child(flag).Child(StoreKeys.Start).GetValueAsync().ConfigureAwait(false)).AsLong() : 0;
        var b = StoreBundles.Find(bundle);
        return new PurchaseGrant(order, productId, product.diamonds > 0 || (b?.Diamonds ?? 0) + (b?.CountedDiamonds ?? 0) > 0 ? diamond.AsInt() : null, slots,
            counter.Child(ServerRaisedFields.VipLevel).AsInt(), product.flags, goods.AsString() ?? "", bundle, start);
    }

    /// <summary>
    /// Takes over what the server wrote: the diamonds (the setter shows the change on the currency bar and
    /// saves the same count), the purchase counter, the VIP level, the flags and a mall bundle's bought flag;
    /// then puts the goods into the bag (the mailbox taking what does not fit), clearing their key with them.
    /// </summary>
    public static void Adopt(PurchaseGrant grant, string logKey)
    {
        if (grant.Diamond is { } diamonds && PlayerStatus.instance is { } player) player.DIAMOND = diamonds;
        if (GameCounter.instance is { } counter)
        {
            if (grant.DiamondPurchase.Length == counter.diamond_purchase.Length) counter.diamond_purchase = [.. grant.DiamondPurchase];
            counter.currentVIP_level = Math.Max(counter.currentVIP_level, grant.CurrentVipLevel);
            if (grant.Flags.Contains(ServerRaisedFields.BattlePassPaid)) counter.battlePass_paid = true;
        }
        MallBundles.Adopt(grant);
        if (grant.Goods.Length > 0 && logKey.Length > 0) ShopDelivery.Deliver(logKey, grant.Goods);
    }
}
