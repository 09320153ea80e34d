namespace Game.shell.data;

/// <summary>
/// The keys of a player's "store" record (<see cref="DatabasePaths.Store"/>) that the game reads or writes by
/// name in more than one place, with their stored spellings. The limited tabs' counters hold one entry per
/// card, each a count with the start of the period it was counted in; the database server raises them.
/// </summary>
public static class StoreKeys
{
    public const string Fenlo = "fenlo";
    public const string FenloCoin = "fenlo_coin";
    public const string Weekly = "weekly";
    public const string Montly = "montly";

    /// <summary>The keys of a limited counter's entry: the count and the start of its period (server seconds).</summary>
    public const string Count = "count";
    public const string Start = "start";

    /// <summary>The coin shop's buys left today, and the start of the day they were counted on.</summary>
    public const string DailyCoinBuy = "daily_coin_buy";
    public const string DailyCoinBuyStart = "daily_coin_buy_start";

    /// <summary>The free-diamond videos left today, the start of the day they were counted on, and the shows
    /// paid that day (their ids joined by ","): the database server writes all three with each paid video.</summary>
    public const string DailyFreeDiamond = "daily_free_diamond";
    public const string DailyFreeDiamondStart = "daily_free_diamond_start";
    public const string DailyFreeDiamondShows = "daily_free_diamond_shows";

    public const string MallFenlo = "mall_fenlo";
    public const string MallWeekly = "mall_weekly";
    public const string MallResell = "mall_resell";

    /// <summary>Goods a limited purchase paid for that the game has not yet put into the bag, by purchase key.</summary>
    public const string PendingGoods = "pending_goods";
}
