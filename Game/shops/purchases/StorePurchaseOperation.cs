using Game.player;
using Game.progression.vip;
using Game.shell.data;
using Game.shell.server;
using Game.shell.time;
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
/// for the game to send again. The logs name the store's order, never the receipt. Items are not placed here:
/// the game puts them into the bag (or the mail).
/// </summary>
public static class StorePurchaseOperation
{
    public const string UnknownProductText = "The product is not available.";
    public const string BadLogKeyText = "The purchase log key is not a database key.";

    public static void Register(DatabaseHost host) =>
        host.Operations.Register<PurchaseArgs, PurchaseGrant>(PurchaseClaim.Operation, OperationAccess.SignedIn, Grant);

    /// <summary>What a refused receipt tells the player.</summary>
    public static string RefusalText(ReceiptCheck verdict) => verdict switch
    {
        ReceiptCheck.WrongProduct => "The receipt is for another product.",
        ReceiptCheck.WrongBuyer => "The receipt belongs to another player.",
        ReceiptCheck.AlreadyConsumed => "The receipt has been used already.",
        _ => "The receipt is not valid.",
    };

    static async Task<PurchaseGrant> Grant(OperationCall call, PurchaseArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        var product = StoreProductGrants.Find(args.ProductId) ?? throw new OperationRefusal(UnknownProductText);
        var logKey = string.IsNullOrEmpty(args.LogKey) ? PushKey.Next() : DataPath.IsValidKey(args.LogKey) ? args.LogKey : throw new OperationRefusal(BadLogKeyText);
        var verdict = call.Host.Receipts.Check(args.Receipt, product.id, player.Uid, out var order);
        if (verdict != ReceiptCheck.Valid) throw new OperationRefusal(RefusalText(verdict));
        var grant = await Write(call.Host, player, product, logKey, order!).ConfigureAwait(false);
        Log.Info($"Order {order} of {product.id} granted to {player.Uid}.");
        return grant;
    }

    static async Task<PurchaseGrant> Write(DatabaseHost host, TrustedPlayer player, StoreProductGrant product, string logKey, string order)
    {
        var now = TrustedOperations.NowSeconds(host);
        var moment = DateTimeOffset.FromUnixTimeSeconds(now);
        var counter = DatabasePaths.UserRecord(player.Server, player.Uid, DatabasePaths.Counter);
        var tiers = VipTiers.Shipped;
        var paths = new List<string>
        {
            DatabasePaths.UserRecord(player.Server, player.Uid, DatabasePaths.Status) + "/" + StatusKeys.Diamond,
            counter + "/" + ServerRaisedFields.PurchasedDiamonds,
            counter + "/" + ServerRaisedFields.VipLevel,
            DatabasePaths.UserRecord(player.Server, player.Uid, DatabasePaths.PurchaseLogs) + "/" + logKey,
            DatabasePaths.ServerPurchaseLogs(moment, player.Server, "complete") + "/" + PurchaseLogLine.ServerLogKey(now, player.Uid),
            DatabasePaths.PurchaseTotal(player.Server),
        };
        var vipCounted = Add(paths, counter + "/" + tiers.CounterName);
        var flags = product.flags.Distinct().Select(f => Add(paths, counter + "/" + f)).ToList();
        var use = Add(paths, DatabasePaths.StoreOrderUse(player.Uid, order));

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
            int? diamond = null;
            if (product.diamonds > 0) node[0].Value = diamond = (int)Math.Min(int.MaxValue, node[0].AsLong() + product.diamonds);
            var purchased = Slots(node[1]);
            if (product.vipPoints > 0)
            {
                GameCounter.AddToRunningPeriods(purchased, product.vipPoints, Online_Time.MonthDistanceAt(now));
                node[1].Value = purchased;
            }
            var counted = vipCounted == 1 ? purchased : Slots(node[vipCounted]);
            var vip = Math.Max(node[2].AsInt(), tiers.LevelOf(counted[(int)tiers.Period]));
            if (vip != node[2].AsInt() || !node[2].Exists) node[2].Value = vip;
            foreach (var f in flags) node[f].Value = true;
            node[3].Value = PurchaseLogLine.UserLog(DeviceInfo.Platform, product.id, now, order);
            // The line's key names the second and the player: a second purchase in the same second joins the
            // line rather than replacing it.
            var complete = product.id + " " + DeviceInfo.Platform + " : " + order + " " + player.CharacterName;
            node[4].Value = node[4].AsString() is { Length: > 0 } earlier ? earlier + " | " + complete : complete;
            if (product.total > 0) node[5].Value = node[5].AsLong() + product.total;
            grant = new PurchaseGrant(order, product.id, diamond, purchased, vip, product.flags, product.items);
            return true;
        }
    }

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

    sealed record PurchaseArgs(string? ProductId, string? Receipt, string? Server, string? LogKey);
}
