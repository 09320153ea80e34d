using Game.player;
using Game.shell.data;
using Game.shell.server;
using Game.shell.time;
using Game.shops.stock;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Game.shops.packs;

/// <summary>
/// The server's side of a limited-pack purchase. The caller names only the tab, the card's position and a
/// purchase key; the card, its price and its stock come from the server's own copy of the tab's list. In one
/// trusted change, after the single-device check against the stored login code, it reads the card's count
/// (a count of an earlier period is none), the stored balance and the spend counter, and when the stock and
/// the balance allow it takes the price, raises the count and the spend, and leaves the card's goods under
/// the purchase key until the game has put them into the bag. A key already used answers what that purchase
/// left, without a second charge, so a call whose answer was lost can be sent again.
/// </summary>
public static class LimitedPackOperation
{
    public const string Operation = "shop.limited_pack";

    public static void Register(DatabaseHost host) =>
        host.Operations.Register<BuyArgs, LimitedPackAnswer>(Operation, OperationAccess.SignedIn, Buy);

    /// <summary>Asks the server to sell the signed-in player the card at <paramref name="index"/> of a limited tab.</summary>
    public static Task<LimitedPackAnswer> Call(DatabaseClient database, string server, ShopResetType tab, int index, string buyKey, string loginCode) =>
        database.CallAsync<LimitedPackAnswer>(Operation, new { server, tab = (int)tab, index, buyKey, loginCode });

    static async Task<LimitedPackAnswer> Buy(OperationCall call, BuyArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        if (args.Tab is not { } tabNumber || !Enum.IsDefined((ShopResetType)tabNumber)) throw new OperationRefusal(StockTexts.NoSuchCard);
        var tab = (ShopResetType)tabNumber;
        var cards = LimitedTabs.Shipped(tab);
        if (args.Index is not { } index || index < 0 || index >= cards.Count) throw new OperationRefusal(StockTexts.NoSuchCard);
        if (!DataPath.IsValidKey(args.BuyKey ?? "")) throw new OperationRefusal(StockTexts.BadBuyKey);
        var card = cards[index];
        var coins = LimitedTabs.PaysCoins(tab);
        var now = TrustedOperations.NowSeconds(call.Host);
        var start = LimitedTabs.PeriodStart(tab, Online_Time.ServerSeconds(call.Host.Engine.NowMs));
        var user = DatabasePaths.User(player.Server, player.Uid);
        var store = user + "/" + DatabasePaths.Store + "/";
        string[] paths =
        [
            user + "/" + DatabasePaths.Status + "/" + (coins ? StatusKeys.Coin : StatusKeys.Diamond),
            user + "/" + DatabasePaths.Counter + "/" + (coins ? CounterKeys.CoinSpend : CounterKeys.DiamondSpend),
            store + LimitedTabs.StoreKey(tab) + "/" + index,
            store + StoreKeys.PendingGoods + "/" + args.BuyKey,
            user + "/" + DatabasePaths.LoginCode,
        ];
        LimitedPackAnswer? answer = null;
        await call.Host.RunTransaction(paths, node =>
        {
            var (balance, spend, entry, pending, code) = (node[0], node[1], node[2], node[3], node[4]);
            var bought = entry.Child(StoreKeys.Start).AsLong() == start ? entry.Child(StoreKeys.Count).AsInt() : 0;
            if (pending.Exists)
            {
                // This purchase was made already: its answer was lost on the way.
                answer = new LimitedPackAnswer(balance.AsLong(), bought, start, StockSlots.Read(spend), pending.AsString() ?? "");
                return false;
            }
            if (code.AsString() is { Length: > 0 } stored && stored != args.LoginCode) throw new OperationRefusal(StockTexts.OtherDevice);
            if (bought >= card.storeCount) throw new OperationRefusal(StockTexts.SoldOut);
            var left = balance.AsLong() - card.diamond_cost;
            if (left < 0) throw new OperationRefusal(coins ? StockTexts.NotEnoughGold : StockTexts.NotEnoughDiamonds);
            balance.Value = coins ? left : (int)left;
            var slots = StockSlots.Read(spend);
            GameCounter.AddToRunningPeriods(slots, card.diamond_cost, Online_Time.MonthDistanceAt(now));
            spend.Value = slots;
            entry.Value = new Dictionary<string, object> { [StoreKeys.Count] = bought + 1, [StoreKeys.Start] = start };
            var goods = card.GoodsText();
            pending.Value = goods;
            answer = new LimitedPackAnswer(left, bought + 1, start, slots, goods);
            return true;
        }).ConfigureAwait(false);
        return answer!;
    }

    sealed record BuyArgs(string? Server, int? Tab, int? Index, string? BuyKey, string? LoginCode);
}
