using Game.player;
using Game.shell.signin;
using Game.shell.time;

namespace Game.shell.data;

/// <summary>
/// The values that only the database server raises, in one place. They are granted from outside events (a
/// verified store receipt, a reward code, a fight's damage on the shared boss, a new character or install, a
/// friend's energy gift), so no player may choose them: the access rules (Content/database.rules.json, the
/// sections on values the server raises and on friends) refuse every raise from a client however it is
/// written, by the key itself, by its record or the whole player record rewritten, or by a removal that would
/// undo a grant, while the writes the game
/// itself makes that are not raises stay allowed (the month's reset of the premium pass, the period resets
/// of the purchase counter, saving a value as the server left it). The server writes them through its
/// operator connection, which the rules do not bind.
/// <para>
/// A shop's limited stock is counted here too (a sale past the stock is value from nowhere): the limited
/// cards' counts, the mall's bought flags, the coin shop's trades left and the free-diamond videos left, each with the start of its
/// period; and a level ticket's "buyed". A count of an earlier
/// period reads as none, so the period resets remove nothing; the game writes none of these keys at all.
/// </para>
/// </summary>
public static class ServerRaisedFields
{
    // ---- keys of the player's "counter" record ----

    public const string BattlePassPaid = CounterKeys.BattlePassPaid;
    public const string PurchasedDiamonds = CounterKeys.DiamondPurchase;
    public const string VipLevel = CounterKeys.CurrentVipLevel;
    public const string UsedRewardCodes = CounterKeys.RewardCodeList;
    public const string BoughtPacks = CounterKeys.PromotionList;

    /// <summary>The diamond combo events a player joined, by name: the baseline and the claims.</summary>
    public const string ComboEvents = "combo_event";

    /// <summary>The day's count of videos watched, which only a paid free-diamond video raises (quests count it).</summary>
    public const string VideosWatched = CounterKeys.DailyVideoAdsWatch;

    /// <summary>
    /// The reward codes the server gave a player's device but whose rewards that game has not saved yet, keyed
    /// by code, each holding the device: the server answers that device's claim of the code again with the same
    /// rewards until the game's write of the payment takes the entry away.
    /// </summary>
    public const string UnpaidRewardCodes = "rewardCodeClaims";

    // ---- keys of the player's "store" record ----

    public const string DayPackCounts = StoreKeys.Fenlo;
    public const string WeekPackCounts = StoreKeys.Weekly;
    public const string MonthPackCounts = StoreKeys.Montly;
    public const string CoinPackCounts = StoreKeys.FenloCoin;
    public const string CoinTradesLeft = StoreKeys.DailyCoinBuy;
    public const string CoinTradesDay = StoreKeys.DailyCoinBuyStart;
    public const string MallDayFlags = StoreKeys.MallFenlo;
    public const string MallWeekFlags = StoreKeys.MallWeekly;
    public const string MallResaleFlags = StoreKeys.MallResell;
    public const string FreeVideosLeft = StoreKeys.DailyFreeDiamond;
    public const string FreeVideosDay = StoreKeys.DailyFreeDiamondStart;
    public const string FreeVideosPaid = StoreKeys.DailyFreeDiamondShows;

    // ---- a level ticket offer's record in "promotion" ----

    public const string TicketBought = "ticket bought";

    const string KeptAsStored = "nothing: each entry's count and period start stay as the server left them (no reset removes them)";

    // ---- keys of the player's "status" record ----

    /// <summary>The personal guild coin: raised by the guild's operations (the check-in, the guild's rewards); the guild shop lowers it.</summary>
    public const string GuildCoin = StatusKeys.GuildCoin;

    /// <summary>The player's guild: set by the guild's operations (founding, joining, leaving, a kick, the hand-over).</summary>
    public const string GuildId = StatusKeys.GuildID;

    // ---- keys of an entry of the player's friend list ----

    public const string FriendGift = FriendKeys.IsGet;

    // ---- keys of a trade's record, the bare-uid entry of the player's "PMChat" about the partner ----

    public const string TradeStage = PrivateChatKeys.TradeStage;
    public const string TradeOwnOffer = PrivateChatKeys.TradeMsg1;
    public const string TradePartnerOffer = PrivateChatKeys.TradeMsg2;

    public static readonly IReadOnlyList<ServerRaisedField> All =
    [
        new(BattlePassPaid, (s, u, _) => Counter(s, u, BattlePassPaid),
            "false (the month's reset) or the value it holds", "a verified battle-pass purchase"),
        new(PurchasedDiamonds, (s, u, _) => Counter(s, u, PurchasedDiamonds),
            "each slot kept or lowered (the period resets, the whole array saved as it stands)", "a verified purchase's VIP points"),
        new(VipLevel, (s, u, _) => Counter(s, u, VipLevel), "the value it holds", "a verified purchase that reaches a VIP tier"),
        new(UsedRewardCodes, (s, u, _) => Counter(s, u, UsedRewardCodes), "the value it holds", "a reward code claimed once"),
        new(BoughtPacks, (s, u, _) => Counter(s, u, BoughtPacks), "the value it holds", "a sale pack's purchase"),
        new(ComboEvents, (s, u, _) => Counter(s, u, ComboEvents + "/SPRING/claims"), "nothing: the server keeps each event's baseline and claims", "a combo goal's claim"),
        new(VideosWatched, (s, u, _) => Counter(s, u, VideosWatched), "each value kept or lowered (the day's reset)", "a free-diamond video paid"),
        new(UnpaidRewardCodes, (s, u, _) => Counter(s, u, UnpaidRewardCodes), "each entry kept or removed (the payment's write removes it)", "a reward code claimed, until it is paid"),
        new(FriendGift, (s, u, _) => DatabasePaths.FriendEntry(s, u, DatabasePaths.PlayerKey(s, "friend-of-" + u)) + "/" + FriendGift,
            "false (collecting the gift, the day's reset) or the value it holds", "a friend's energy gift, once a day"),
        new(TradeStage, (s, u, _) => Trade(s, u, TradeStage), "nothing", "a trade's move"),
        new(TradeOwnOffer, (s, u, _) => Trade(s, u, TradeOwnOffer), "nothing", "a trade's offer (the pieces held by the server)"),
        new(TradePartnerOffer, (s, u, _) => Trade(s, u, TradePartnerOffer), "nothing", "the partner's offer in a trade (the pieces held by the server)"),
        new(GuildCoin, (s, u, _) => DatabasePaths.UserRecord(s, u, DatabasePaths.Status) + "/" + GuildCoin,
            "lowered (a guild-shop purchase) or the value it holds", "a guild check-in or another guild reward"),
        new(GuildId, (s, u, _) => DatabasePaths.UserRecord(s, u, DatabasePaths.Status) + "/" + GuildId,
            "the value it holds (a new record starts it empty)", "founding or joining a guild; leaving, a kick and the hand-over empty it"),
        new("Total_Money_Get", (s, _, _) => DatabasePaths.PurchaseTotal(s), "nothing", "every verified purchase's price"),
        new("complete purchase logs", (s, u, t) => DatabasePaths.ServerPurchaseLogs(t, s, "complete") + "/" + PurchaseLogLine.ServerLogKey(t.ToUnixTimeSeconds(), u),
            "nothing (a client adds lines under \"fail\" only)", "a verified purchase"),
        new("UserCount", (_, _, _) => DatabasePaths.UserCount, "nothing", "a new character, once"),
        new("server UserCount", (s, _, _) => DatabasePaths.ServerUserCount(s), "nothing", "a new character, once"),
        new("InstallStats", (_, _, t) => DatabasePaths.InstallStats(t, "Install"), "nothing", "a device passing a stage of its first run"),
        new("world boss HP", (_, _, _) => DatabasePaths.WorldBoss + "/CurrentHp", "the day's refill to the maxima", "a fight's damage"),
        new("world boss ranking", (s, u, t) => DatabasePaths.WorldBossEntry(Group(s), Online_Time.DayStart(t.ToUnixTimeSeconds()), s, u) + "/damage",
            "nothing", "a fight's damage"),
        new("world boss fighters", (s, _, t) => DatabasePaths.WorldBossFighterCount(Group(s), Online_Time.DayStart(t.ToUnixTimeSeconds())),
            "nothing", "a player's first fight of the day"),
        new(DayPackCounts, (s, u, _) => Store(s, u, DayPackCounts + "/0"), KeptAsStored, "a day pack's purchase"),
        new(WeekPackCounts, (s, u, _) => Store(s, u, WeekPackCounts + "/0"), KeptAsStored, "a week pack's purchase"),
        new(MonthPackCounts, (s, u, _) => Store(s, u, MonthPackCounts + "/0"), KeptAsStored, "a month pack's purchase"),
        new(CoinPackCounts, (s, u, _) => Store(s, u, CoinPackCounts + "/0"), KeptAsStored, "a coin pack's purchase"),
        new(CoinTradesLeft, (s, u, _) => Store(s, u, CoinTradesLeft), "the value it holds", "a coin-shop trade (which lowers it)"),
        new(CoinTradesDay, (s, u, _) => Store(s, u, CoinTradesDay), "the value it holds", "a coin-shop trade (the day it was counted on)"),
        new(MallDayFlags, (s, u, _) => Store(s, u, MallDayFlags + "/0"), KeptAsStored, "a daily mall bundle's purchase"),
        new(MallWeekFlags, (s, u, _) => Store(s, u, MallWeekFlags + "/0"), KeptAsStored, "a weekly mall bundle's purchase"),
        new(MallResaleFlags, (s, u, _) => Store(s, u, MallResaleFlags + "/0"), KeptAsStored, "a resale bundle's purchase"),
        new(FreeVideosLeft, (s, u, _) => Store(s, u, FreeVideosLeft), "the value it holds", "a free-diamond video paid (which lowers it)"),
        new(FreeVideosDay, (s, u, _) => Store(s, u, FreeVideosDay), "the value it holds", "a free-diamond video paid (the day it was counted on)"),
        new(FreeVideosPaid, (s, u, _) => Store(s, u, FreeVideosPaid), "the value it holds", "a free-diamond video paid (its show, paid once)"),
        new(TicketBought, (s, u, _) => DatabasePaths.UserRecord(s, u, DatabasePaths.Promotion + "/0/buyed"),
            "false when the offer's record is made, else the value it holds", "a level ticket's purchase"),
    ];

    static string Trade(string server, string uid, string key) => DatabasePaths.PrivateChatEntry(server, uid, "trader-of-" + uid) + "/" + key;

    static string Store(string server, string uid, string key) => DatabasePaths.UserRecord(server, uid, DatabasePaths.Store) + "/" + key;

    static string Counter(string server, string uid, string key) => DatabasePaths.UserRecord(server, uid, DatabasePaths.Counter) + "/" + key;

    static string Group(string server) => Online_Login.GetServerInTen(int.TryParse(server, out var n) ? n : 0);
}
