using Game.player;
using Game.shell.data;
using Game.shell.server;
using Game.shell.time;
using Game.shops.cards;
using Game.shops.packs;
using Game.shops.stock;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Game.shops.coinshop;

/// <summary>
/// The server's side of a coin-shop trade: in one trusted change, after the single-device check, it reads the
/// trades left today (those of an earlier day are all back), the stored diamonds, coins and level, and when a
/// trade is left and the diamonds pay its price it takes the price, adds the coins the level gives, lowers the
/// trades left and raises the diamond spend. A purchase key already used answers the record as it stands,
/// without a second trade.
/// </summary>
public static class CoinShopOperation
{
    public const string Operation = "shop.coin_shop";

    public static void Register(DatabaseHost host) =>
        host.Operations.Register<TradeArgs, CoinShopAnswer>(Operation, OperationAccess.SignedIn, Trade);

    public static Task<CoinShopAnswer> Call(DatabaseClient database, string server, string buyKey, string loginCode) =>
        database.CallAsync<CoinShopAnswer>(Operation, new { server, buyKey, loginCode });

    /// <summary>The price of the day's trade when <paramref name="left"/> trades are left: 100, 150, then 200 diamonds.</summary>
    public static int Price(int left) => 100 + 50 * (DiamondShopCounter.DailyCoinBuys - left);

    /// <summary>The coins a trade gives at a level: 5 × L³ + 5000, L³ taken in floating point and cut to a whole number.</summary>
    public static long Coins(int level) => 5L * (int)Math.Pow(level, 3) + 5000;

    static async Task<CoinShopAnswer> Trade(OperationCall call, TradeArgs args)
    {
        var player = await TrustedPlayer.Require(call, args.Server).ConfigureAwait(false);
        if (!DataPath.IsValidKey(args.BuyKey ?? "")) throw new OperationRefusal(StockTexts.BadBuyKey);
        var now = TrustedOperations.NowSeconds(call.Host);
        var today = LimitedTabs.PeriodStart(ShopResetType.Day, Online_Time.ServerSeconds(call.Host.Engine.NowMs));
        var user = DatabasePaths.User(player.Server, player.Uid);
        var status = user + "/" + DatabasePaths.Status + "/";
        var store = user + "/" + DatabasePaths.Store + "/";
        string[] paths =
        [
            status + StatusKeys.Diamond,
            status + StatusKeys.Coin,
            status + StatusKeys.Level,
            user + "/" + DatabasePaths.Counter + "/" + CounterKeys.DiamondSpend,
            store + StoreKeys.DailyCoinBuy,
            store + StoreKeys.DailyCoinBuyStart,
            store + StoreKeys.PendingGoods + "/" + args.BuyKey,
            user + "/" + DatabasePaths.LoginCode,
        ];
        CoinShopAnswer? answer = null;
        await call.Host.RunTransaction(paths, node =>
        {
            var (diamond, coin, level, spend, buys, day, pending, code) = (node[0], node[1], node[2], node[3], node[4], node[5], node[6], node[7]);
            var left = buys.Exists && day.AsLong() == today ? buys.AsInt() : DiamondShopCounter.DailyCoinBuys;
            if (pending.Exists)
            {
                answer = new CoinShopAnswer(diamond.AsInt(), coin.AsLong(), left, today, StockSlots.Read(spend));
                return false;
            }
            if (code.AsString() is { Length: > 0 } stored && stored != args.LoginCode) throw new OperationRefusal(StockTexts.OtherDevice);
            if (left < 1) throw new OperationRefusal(StockTexts.NoCoinBuysLeft);
            var price = Price(left);
            if (diamond.AsLong() < price) throw new OperationRefusal(StockTexts.NotEnoughDiamonds);
            var diamonds = (int)(diamond.AsLong() - price);
            var coins = coin.AsLong() + Coins(Math.Clamp(level.AsInt(1), 1, PlayerStatus.MaxLevel));
            diamond.Value = diamonds;
            coin.Value = coins;
            buys.Value = left - 1;
            day.Value = today;
            var slots = StockSlots.Read(spend);
            GameCounter.AddToRunningPeriods(slots, price, Online_Time.MonthDistanceAt(now));
            spend.Value = slots;
            pending.Value = ShopGoods.TradeMark;
            answer = new CoinShopAnswer(diamonds, coins, left - 1, today, slots);
            return true;
        }).ConfigureAwait(false);
        return answer!;
    }

    sealed record TradeArgs(string? Server, string? BuyKey, string? LoginCode);
}
