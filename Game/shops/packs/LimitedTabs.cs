using Game.shell.data;
using Game.shell.time;
using Game.shops.cards;

namespace Game.shops.packs;

/// <summary>
/// The four limited-pack tabs as the game and the database server both know them: each reset type's card
/// list (an asset of the "diamondshop" bundle), its counters' key in the "store" record and their fixed
/// length, its currency, and the start of the period a moment lies in.
/// </summary>
public static class LimitedTabs
{
    public static readonly IReadOnlyList<ShopResetType> All = [ShopResetType.Day, ShopResetType.Week, ShopResetType.Month, ShopResetType.Day_Coin];

    /// <summary>The card list's asset name.</summary>
    public static string Asset(ShopResetType type) => type switch
    {
        ShopResetType.Day => "Pack_Day",
        ShopResetType.Week => "Pack_Week",
        ShopResetType.Month => "Pack_Month",
        _ => "Pack_Coin",
    };

    /// <summary>The counters' key in the player's "store" record.</summary>
    public static string StoreKey(ShopResetType type) => type switch
    {
        ShopResetType.Day => StoreKeys.Fenlo,
        ShopResetType.Week => StoreKeys.Weekly,
        ShopResetType.Month => StoreKeys.Montly,
        _ => StoreKeys.FenloCoin,
    };

    /// <summary>How many cards the tab counts (its counters' fixed length).</summary>
    public static int Length(ShopResetType type) => type == ShopResetType.Day ? 60 : 30;

    /// <summary>True for the tab that charges coins; the others charge diamonds.</summary>
    public static bool PaysCoins(ShopResetType type) => type == ShopResetType.Day_Coin;

    /// <summary>The start of the period that server second <paramref name="t"/> lies in (the day, or the
    /// game's week and 32-day period keys), as every client and the server compute it.</summary>
    public static long PeriodStart(ShopResetType type, long t) => type switch
    {
        ShopResetType.Week => Online_Time.WeekKey(t),
        ShopResetType.Month => Online_Time.MonthKey(t),
        _ => Online_Time.DayStart(t),
    };

    /// <summary>The server's own copy of each tab's cards (built into the game), read once; a refused list is empty.</summary>
    public static IReadOnlyList<DiamondItemRecord> Shipped(ShopResetType type) => shipped.Value[type];

    static readonly Lazy<Dictionary<ShopResetType, IReadOnlyList<DiamondItemRecord>>> shipped = new(() =>
        All.ToDictionary(t => t, t => (IReadOnlyList<DiamondItemRecord>?)DiamondShopTables.Records(DiamondShopTables.BuiltIn(Asset(t)), Asset(t), Length(t)) ?? []));
}
