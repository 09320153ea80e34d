using Game.player;
using Game.progression.vip;
using Game.shell.data;
using Game.shell.server;
using Game.shell.time;
using Game.shops.stock;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Data;
using Platform.Services.Store;

namespace Game.shops.purchases;

/// <summary>
/// The server's side of a store purchase. The receipt is checked (genuine, for this product, bought by this
/// player); then one change marks its order used and writes the grant with its logs: the diamonds, the
/// purchase counter and the VIP level it reaches, the product's flags, the user's purchase log and the
/// server's under "complete", and the server's purchase total. So the receipt is used exactly when its grant
/// is stored: it grants once, and a change that cannot be written (or a crash before it is) leaves it unused,
/// for the game to send again. The logs name the store's order, never the receipt.
/// <para>
/// A product that sells several bundles is granted as the bundle the purchase names, from the server's own
/// tables, and only when that bundle is sold at the receipt's product (and is the one the store kept with
/// the purchase): its credits, its goods and its marks (a bought flag, an offer's record) are part of the same
/// change, and a bundle that cannot be sold now (bought already, no longer on sale) is refused in it, which
/// leaves the receipt unused. Coins and items are left under the purchase's key in "store/pending_goods"
/// until the game has put them into the bag (or the mailbox), as a limited shop's goods are.
/// </para>
/// </summary>
public static class StorePurchaseOperation
{
    public const string UnknownProductText = "The product is not available.";
    public const string BadLogKeyText = "The purchase log key is not a database key.";
    public const string NoSuchBundleText = "This pack is not on sale.";
    public const string OtherBundleText = "The receipt is for another pack.";

    /// <summary>Added to a bundle's refusal at the grant: the receipt was left as it was.</summary>
    public const string ReceiptKeptText = "Your receipt was not used.";

    /// <summary>The roll of a draw at the grant, uniform in [0, 1); tests put their own in its place.</summary>
    internal static Func<double> Roll = Random.Shared.NextDouble;

    public static void Register(DatabaseHost host)
    {
        host.Operations.Register<PurchaseArgs, PurchaseGrant>(PurchaseClaim.Operation, OperationAccess.SignedIn, Grant);
        host.Operations.Register<OfferArgs, OfferAnswer>(StoreOffer.Operation, OperationAccess.SignedIn, Offer);
    }

    /// <summary>What a refused receipt tells the player.</summary>
    public static string RefusalText(ReceiptCheck verdict) => verdict switch
    {
        ReceiptCheck.WrongProduct => "The receipt is for another product.",
        ReceiptCheck.WrongBuyer => "The receipt belongs to another player.",
        ReceiptCheck.AlreadyConsumed => "The receipt has been used already.",
        _ => "The receipt is not valid.",
    };

    /// <summary>The product and, for one that sells several, the named bundle sold at it; refuses anything else.</summary>
    static (StoreProductGrant Product, StoreBundle? Bundle) Resolve(string? productId, string? bundleName)
    {
        var product = StoreProductGrants.Find(productId) ?? throw new OperationRefusal(UnknownProductText);
        if (!product.bundled) return string.IsNullOrEmpty(bundleName) ? (product, null) : throw new OperationRefusal(NoSuchBundleText);
        var bundle = StoreBundles.Find(bundleName) ?? throw new OperationRefusal(NoSuchBundleText);
        if (bundle.Product != product.product) throw new OperationRefusal(OtherBundleText);
        return (product, bundle);
    }

    static async Task<PurchaseGrant> Grant(OperationCall call, PurchaseArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        var (product, bundle) = Resolve(args.ProductId, args.Bundle);
        var logKey = string.IsNullOrEmpty(args.LogKey) ? PushKey.Next() : DataPath.IsValidKey(args.LogKey) ? args.LogKey : throw new OperationRefusal(BadLogKeyText);
        var verdict = call.Host.Receipts.Check(args.Receipt, product.id, player.Uid, out var order);
        if (verdict != ReceiptCheck.Valid) throw new OperationRefusal(RefusalText(verdict));
        // What the store kept with the purchase names the bundle it was paid for.
        var (_, paidFor) = StoreBundles.ReadPayload(call.Host.Receipts.Open(args.Receipt)?.Payload);
        if (paidFor.Length > 0 && paidFor != (args.Bundle ?? "")) throw new OperationRefusal(OtherBundleText);
        var grant = await Write(call.Host, player, product, bundle, args.Bundle ?? "", logKey, order!).ConfigureAwait(false);
        Log.Info($"Order {order} of {product.id} granted to {player.Uid}.");
        return grant;
    }

    static async Task<PurchaseGrant> Write(DatabaseHost host, TrustedPlayer player, StoreProductGrant product, StoreBundle? bundle, string bundleName, string logKey, string order)
    {
        var now = TrustedOperations.NowSeconds(host);
        var moment = DateTimeOffset.FromUnixTimeSeconds(now);
        var user = DatabasePaths.User(player.Server, player.Uid);
        var counter = user + "/" + DatabasePaths.Counter;
        var tiers = VipTiers.Shipped;
        var paths = new List<string>
        {
            user + "/" + DatabasePaths.Status + "/" + StatusKeys.Diamond,
            counter + "/" + ServerRaisedFields.PurchasedDiamonds,
            counter + "/" + ServerRaisedFields.VipLevel,
            user + "/" + DatabasePaths.PurchaseLogs + "/" + logKey,
            DatabasePaths.ServerPurchaseLogs(moment, player.Server, "complete") + "/" + PurchaseLogLine.ServerLogKey(now, player.Uid),
            DatabasePaths.PurchaseTotal(player.Server),
            user + "/" + ShopDelivery.PendingPath(logKey),
        };
        var vipCounted = Add(paths, counter + "/" + tiers.CounterName);
        var flags = product.flags.Distinct().Select(f => Add(paths, counter + "/" + f)).ToList();
        var use = Add(paths, DatabasePaths.StoreOrderUse(player.Uid, order));
        var marks = (bundle?.Keys ?? []).Select(k => Add(paths, user + "/" + k)).ToList();

        var credited = product.diamonds + (bundle?.Diamonds ?? 0) + (bundle?.CountedDiamonds ?? 0);
        var points = product.vipPoints + (bundle?.VipPoints ?? 0) + (bundle?.CountedDiamonds ?? 0);
        var goods = Join(product.goods, bundle?.Goods(Roll) ?? "");
        PurchaseGrant? grant = null;
        var usedBefore = false;
        try
        {
            await host.RunTransaction(paths, Grant).ConfigureAwait(false);
        }
        catch (OperationRefusal) when (usedBefore)
        {
            Log.Warning($"The receipt of order {order} was sent again after its grant; nothing more was granted.");
            throw;
        }
        return grant!;

        bool Grant(IReadOnlyList<MutableData> node)
        {
            usedBefore = !StoreReceipts.Use(node[use], product.id, now);
            if (usedBefore) throw new OperationRefusal(RefusalText(ReceiptCheck.AlreadyConsumed));
            var bundleNodes = marks.Select(i => node[i]).ToList();
            // Refused here, the change is not written: the order stays unused.
            if (bundle?.Refusal(bundleNodes, now) is { } why) throw new OperationRefusal(why + " " + ReceiptKeptText);
            var start = bundle?.Mark(bundleNodes, now) ?? 0;
            int? diamond = null;
            if (credited > 0) node[0].Value = diamond = (int)Math.Min(int.MaxValue, node[0].AsLong() + credited);
            var purchased = Slots(node[1]);
            if (points > 0)
            {
                GameCounter.AddToRunningPeriods(purchased, points, Online_Time.MonthDistanceAt(now));
                node[1].Value = purchased;
            }
            var counted = vipCounted == 1 ? purchased : Slots(node[vipCounted]);
            var vip = Math.Max(node[2].AsInt(), tiers.LevelOf(counted[(int)tiers.Period]));
            if (vip != node[2].AsInt() || !node[2].Exists) node[2].Value = vip;
            foreach (var f in flags) node[f].Value = true;
            node[3].Value = PurchaseLogLine.UserLog(DeviceInfo.Platform, product.id + (bundle?.UserLogLabel ?? ""), now, order);
            // The line's key names the second and the player: a second purchase in the same second joins the
            // line rather than replacing it.
            var complete = product.id + " " + DeviceInfo.Platform + (bundle?.ServerLogLabel ?? "") + " : " + order + " " + player.CharacterName;
            node[4].Value = node[4].AsString() is { Length: > 0 } earlier ? earlier + " | " + complete : complete;
            if (product.total > 0) node[5].Value = node[5].AsLong() + product.total;
            // Goods still waiting under this key (a key given twice) are kept beside the new ones.
            if (goods.Length > 0) node[6].Value = Join(node[6].AsString() ?? "", goods);
            grant = new PurchaseGrant(order, product.id, diamond, purchased, vip, product.flags, goods, bundleName, start);
            return true;
        }
    }

    /// <summary>The pre-check before the store is asked: refuses what the grant would refuse now, so nobody pays for it.</summary>
    static async Task<OfferAnswer> Offer(OperationCall call, OfferArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        var (_, bundle) = Resolve(args.ProductId, args.Bundle);
        if (bundle == null || bundle.Keys.Count == 0) return new OfferAnswer(true);
        var now = TrustedOperations.NowSeconds(call.Host);
        var user = DatabasePaths.User(player.Server, player.Uid);
        string? refusal = null;
        await call.Host.RunTransaction([.. bundle.Keys.Select(k => user + "/" + k)], node =>
        {
            refusal = bundle.Refusal(node, now);
            return false;
        }).ConfigureAwait(false);
        return refusal == null ? new OfferAnswer(true) : throw new OperationRefusal(refusal);
    }

    static string Join(string a, string b) => a.Length == 0 ? b : b.Length == 0 ? a : a + "," + b;

    /// <summary>Adds a path once; its index among the paths.</summary>
    static int Add(List<string> paths, string path)
    {
        var i = paths.IndexOf(path);
        if (i >= 0) return i;
        paths.Add(path);
        return paths.Count - 1;
    }

    /// <summary>An activity array as stored (a list, or an object keyed by slot): its eight slots, missing ones 0.</summary>
    static int[] Slots(MutableData array) =>
        [.. Enumerable.Range(0, 8).Select(i => array.Child(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).AsInt())];

    sealed record PurchaseArgs(string? ProductId, string? Receipt, string? Server, string? LogKey, string? Bundle);

    sealed record OfferArgs(string? Server, string? ProductId, string? Bundle);
}
