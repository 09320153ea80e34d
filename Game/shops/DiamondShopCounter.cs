using System.Globalization;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.time;
using Game.shops.mall;
using Game.shops.packs;
using Game.shops.stock;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;

namespace Game.shops;

/// <summary>
/// The player's shop counters by period, kept in the user's "store" record: how often each limited card was
/// bought in the current day, week or period, which mall bundles were bought, and how many coin-shop buys
/// and free-diamond videos are left today.
/// <para>
/// The limited counters, the mall's bought flags, the coin shop's buys and the free-diamond videos are the database server's to raise (a
/// purchase is one trusted operation): each count is stored with the start of the period it was counted in,
/// and a count of an older period reads as none. So the period resets only clear this copy and redraw; they remove nothing, and the
/// access rules refuse every write of the game to those keys.
/// </para>
/// </summary>
public class DiamondShopCounter : Behaviour
{
    public const int DailyCoinBuys = 3;
    public const int DailyFreeDiamonds = 10;

    public static DiamondShopCounter? instance;

    [NonSerialized]
    public int[] fenlo = new int[60];

    [NonSerialized]
    public int[] weekly = new int[30];

    [NonSerialized]
    public int[] montly = new int[30];

    [NonSerialized]
    public int[] fenlo_coin = new int[30];

    [NonSerialized]
    public int[] mall_fenlo = new int[30];

    [NonSerialized]
    public int[] mall_weekly = new int[30];

    [NonSerialized]
    public int[] mall_resell = new int[10];
    public int daily_free_diamond = DailyFreeDiamonds;

    /// <summary>The start of the day <see cref="daily_free_diamond"/> was counted on (0: never).</summary>
    public long daily_free_diamond_start;

    public int daily_coin_buy = DailyCoinBuys;

    /// <summary>The start of the day <see cref="daily_coin_buy"/> was counted on (0: never).</summary>
    public long daily_coin_buy_start;

    /// <summary>The period start of each limited counter's entry, as stored beside its count.</summary>
    readonly Dictionary<ShopResetType, long[]> starts = LimitedTabs.All.ToDictionary(t => t, t => new long[LimitedTabs.Length(t)]);

    /// <summary>The period start of each mall flag, as stored beside it, by the flags' key.</summary>
    readonly Dictionary<string, long[]> mallStarts = new(StringComparer.Ordinal)
    {
        [StoreKeys.MallResell] = new long[10],
        [StoreKeys.MallFenlo] = new long[30],
        [StoreKeys.MallWeekly] = new long[30],
    };

    /// <summary>Goods of limited purchases still to be put into the bag, by purchase key (read with the record).</summary>
    [NonSerialized]
    public Dictionary<string, string> pendingGoods = [];

    protected override void OnCreate() => Singleton.FirstWins(ref instance, this);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- saving ----

    /// <summary>Sets one key (or a path such as "mall_fenlo/3") of the store record, not awaited; with
    /// <paramref name="waitLoaded"/> nothing is written before the data load has finished.</summary>
    public void SaveValueToDatabase(string status, object? value, bool waitLoaded)
    {
        if (waitLoaded && !Online_LoadData.isLoadData) return;
        if (Online_LoadData.storeRef is not { } store) return;
        var at = store.Child(status);
        Online_LoadData.Observe(at.SetValue(value), at.Path);
    }

    /// <summary>Writes several keys of the store record in one update, once the data load has finished.</summary>
    public void SaveMultipleValueToDatabase(Dictionary<string, object?> value)
    {
        if (!Online_LoadData.isLoadData || Online_LoadData.storeRef is not { } store) return;
        Online_LoadData.Observe(store.UpdateChildren(value), store.Path);
    }

    // ---- loading ----

    /// <summary>The defaults, in memory only (the record reader calls it before it reads the record).</summary>
    public void ResetAll()
    {
        fenlo = new int[60];
        weekly = new int[30];
        montly = new int[30];
        fenlo_coin = new int[30];
        mall_fenlo = new int[30];
        mall_weekly = new int[30];
        mall_resell = new int[10];
        daily_free_diamond = DailyFreeDiamonds;
        daily_free_diamond_start = 0;
        daily_coin_buy = DailyCoinBuys;
        daily_coin_buy_start = 0;
        pendingGoods = [];
        ResetStarts();
    }

    /// <summary>After the record was read: every list at its fixed length, loaded entries kept, new ones 0.</summary>
    public void SetupAfterLoad()
    {
        Array.Resize(ref fenlo, 60);
        Array.Resize(ref weekly, 30);
        Array.Resize(ref montly, 30);
        Array.Resize(ref mall_fenlo, 30);
        Array.Resize(ref mall_weekly, 30);
        Array.Resize(ref mall_resell, 10);
        Array.Resize(ref fenlo_coin, 30);
        foreach (var type in LimitedTabs.All)
            if (!starts.TryGetValue(type, out var s) || s.Length != Counts(type).Length) starts[type] = new long[Counts(type).Length];
        foreach (var key in MallKeys)
            if (!mallStarts.TryGetValue(key, out var s) || s.Length != MallFlags(key).Length) mallStarts[key] = new long[MallFlags(key).Length];
    }

    /// <summary>
    /// Reads the limited counters' entries (each a count with its period's start; an entry of another form
    /// counts for no period) and the goods still to deliver. Entries whose key is no index of the list are
    /// left out with a log line.
    /// </summary>
    public void ReadStoredEntries(DataSnapshot record)
    {
        foreach (var type in LimitedTabs.All) ReadEntries(record, LimitedTabs.StoreKey(type), Counts(type), starts[type]);
        foreach (var key in MallKeys) ReadEntries(record, key, MallFlags(key), mallStarts[key]);
        foreach (var pending in record.Child(StoreKeys.PendingGoods).Children)
            if (pending.Key is { } buyKey) pendingGoods[buyKey] = pending.AsString() ?? "";
    }

    /// <summary>
    /// Once the server clock is known (after the data load's resets): counts of an earlier period than the one
    /// server second <paramref name="now"/> lies in are none, and the coin shop's buys of an earlier day are
    /// all back.
    /// </summary>
    public void DropPastPeriods(long now)
    {
        foreach (var type in LimitedTabs.All)
        {
            var counts = Counts(type);
            var current = LimitedTabs.PeriodStart(type, now);
            for (var i = 0; i < counts.Length; i++)
                if (counts[i] != 0 && starts[type][i] != current) (counts[i], starts[type][i]) = (0, 0);
        }
        if (daily_coin_buy_start != LimitedTabs.PeriodStart(ShopResetType.Day, now)) (daily_coin_buy, daily_coin_buy_start) = (DailyCoinBuys, 0);
        if (daily_free_diamond_start != LimitedTabs.PeriodStart(ShopResetType.Day, now)) (daily_free_diamond, daily_free_diamond_start) = (DailyFreeDiamonds, 0);
        for (var page = MallBundles.ResalePage; page <= MallBundles.WeeklyPage; page++)
        {
            var key = MallBundles.FlagKey(page)!;
            var (flags, current) = (MallFlags(key), MallBundles.PeriodStart(page, now));
            for (var i = 0; i < flags.Length; i++)
                if (flags[i] != 0 && mallStarts[key][i] != current) (flags[i], mallStarts[key][i]) = (0, 0);
        }
    }

    static void ReadEntries(DataSnapshot record, string key, int[] counts, long[] starts)
    {
        foreach (var entry in record.Child(key).Children)
        {
            if (!int.TryParse(entry.Key, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= counts.Length)
            {
                Log.Warning($"{key}/{entry.Key}: not an entry of the {counts.Length} of the list; left out.");
                continue;
            }
            var count = entry.HasChildren ? entry.Child(StoreKeys.Count).AsInt() : entry.AsInt();
            if (count <= 0) continue;
            counts[index] = count;
            starts[index] = entry.HasChildren ? entry.Child(StoreKeys.Start).AsLong() : 0;
        }
    }

    /// <summary>Delivers the goods of purchases whose answer never reached the game (the data load calls it).</summary>
    public void DeliverPendingGoods()
    {
        foreach (var (buyKey, goods) in pendingGoods.ToList()) ShopDelivery.Deliver(buyKey, goods);
    }

    // ---- the limited counters ----

    /// <summary>The counter list of a limited tab.</summary>
    public int[] Counts(ShopResetType type) => type switch
    {
        ShopResetType.Day => fenlo,
        ShopResetType.Week => weekly,
        ShopResetType.Month => montly,
        _ => fenlo_coin,
    };

    /// <summary>How often the card at <paramref name="index"/> was bought in the current period; 0 outside the list.</summary>
    public int Bought(ShopResetType type, int index)
    {
        var counts = Counts(type);
        if (index < 0 || index >= counts.Length) return 0;
        // A count of an earlier period that no reset has cleared yet (the day has just turned) is none.
        if (Online_Time.IsClockSet(Online_Time.Start_Day_Time) && starts[type][index] != LimitedTabs.PeriodStart(type, Online_Time.GetDummyTime()))
            return 0;
        return counts[index];
    }

    /// <summary>Takes over a count the server wrote, with the start of its period.</summary>
    public void AdoptCount(ShopResetType type, int index, int count, long start)
    {
        var counts = Counts(type);
        if (index < 0 || index >= counts.Length) return;
        counts[index] = count;
        starts[type][index] = start;
    }

    /// <summary>Takes over the coin shop's buys left that the server wrote, with the start of their day.</summary>
    public void AdoptCoinBuys(int left, long dayStart) => (daily_coin_buy, daily_coin_buy_start) = (left, dayStart);

    /// <summary>Takes over the free-diamond videos left that the server wrote, with the start of their day.</summary>
    public void AdoptFreeDiamonds(int left, long dayStart) => (daily_free_diamond, daily_free_diamond_start) = (left, dayStart);

    // ---- the mall's bought flags ----

    static readonly string[] MallKeys = [StoreKeys.MallResell, StoreKeys.MallFenlo, StoreKeys.MallWeekly];

    /// <summary>The bought flags under a key of the store record ("mall_fenlo").</summary>
    public int[] MallFlags(string key) => key switch
    {
        StoreKeys.MallResell => mall_resell,
        StoreKeys.MallFenlo => mall_fenlo,
        _ => mall_weekly,
    };

    /// <summary>Whether the bundle at <paramref name="index"/> of a mall page was bought in its current period (never for the soul page).</summary>
    public bool MallBought(int page, int index)
    {
        if (MallBundles.FlagKey(page) is not { } key) return false;
        var flags = MallFlags(key);
        if (index < 0 || index >= flags.Length || flags[index] == 0) return false;
        // A flag of an earlier period that no reset has cleared yet (the day has just turned) is none.
        return !Online_Time.IsClockSet(Online_Time.Start_Day_Time) || mallStarts[key][index] == MallBundles.PeriodStart(page, Online_Time.GetDummyTime());
    }

    /// <summary>Takes over a mall flag the server wrote, with the start of its period.</summary>
    public void AdoptMallFlag(string key, int index, long start)
    {
        var flags = MallFlags(key);
        if (index < 0 || index >= flags.Length) return;
        flags[index] = 1;
        mallStarts[key][index] = start;
    }

    // ---- the period resets ----

    /// <summary>The day's reset: the day pack, coin pack and daily mall counters clear, the coin shop's and
    /// the videos' daily uses come back; the open limited tab and the open mall redraw.</summary>
    public void Reset_Fenlo(bool waitLoaded)
    {
        Clear(ShopResetType.Day);
        Clear(ShopResetType.Day_Coin);
        (daily_free_diamond, daily_free_diamond_start) = (DailyFreeDiamonds, 0);
        (daily_coin_buy, daily_coin_buy_start) = (DailyCoinBuys, 0);
        ClearMall(StoreKeys.MallFenlo);
        RedrawPackTab();
        RedrawMall();
    }

    /// <summary>The week's reset: the week pack and the weekly and resale mall counters clear (in this copy:
    /// a stored flag of the past week reads as none).</summary>
    public void Reset_Weekly(bool waitLoaded)
    {
        Clear(ShopResetType.Week);
        ClearMall(StoreKeys.MallWeekly);
        ClearMall(StoreKeys.MallResell);
        RedrawPackTab();
        RedrawMall();
    }

    /// <summary>The period's reset: the month pack's counters clear.</summary>
    public void Reset_Montly(bool waitLoaded)
    {
        Clear(ShopResetType.Month);
        RedrawPackTab();
    }

    void Clear(ShopResetType type)
    {
        Array.Clear(Counts(type));
        Array.Clear(starts[type]);
    }

    void ClearMall(string key)
    {
        Array.Clear(MallFlags(key));
        if (mallStarts.TryGetValue(key, out var s)) Array.Clear(s);
    }

    void ResetStarts()
    {
        foreach (var type in LimitedTabs.All) starts[type] = new long[Counts(type).Length];
        foreach (var key in MallKeys) mallStarts[key] = new long[MallFlags(key).Length];
    }

    /// <summary>The mall redraws its current page while it shows.</summary>
    static void RedrawMall()
    {
        if (MallWindow.instance is { IsAlive: true, window.ActiveInHierarchy: true } mall) mall.UpdateWindow(mall.currentPage);
    }

    /// <summary>The limited tab drawn last redraws while it shows.</summary>
    static void RedrawPackTab()
    {
        if (FrameFenloPack.instance is { IsAlive: true } tab && tab.Owner.ActiveInHierarchy) tab.UpdateWindow();
    }
}
