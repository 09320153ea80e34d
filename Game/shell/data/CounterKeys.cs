namespace Game.shell.data;

/// <summary>
/// The keys of a player's "counter" record (<see cref="DatabasePaths.Counter"/>) that the game reads or
/// writes by name in more than one place, or builds paths from, with their stored spellings (misspellings
/// included: the stored data uses them). The record itself is keyed by the fields of its model.
/// </summary>
public static class CounterKeys
{
    // ---- the activity arrays, one slot per reset period (quests count them by these names) ----

    /// <summary>Diamonds bought; only the database server raises it.</summary>
    public const string DiamondPurchase = "diamond_purchase";
    public const string CoinSpend = "coin_spend";
    public const string DiamondSpend = "diamond_spend";
    public const string Craft = "craft";
    public const string Dungeon = "dungeon";
    public const string Fishing = "fishing";
    public const string Buy = "buy";
    public const string Trade = "trade";
    public const string KillMon = "kill_mon";
    public const string KillBoss = "kill_boss";
    public const string OnlineTime = "online_time";
    public const string DamageDone = "damageDone";
    public const string EnergySpend = "energy_spend";
    public const string UseOptionStone = "use_option_stone";
    public const string WonChapter = "won_chapter";
    public const string CompleteDailyQuest = "complete_dialy_quest";
    public const string CompleteWeeklyQuest = "complete_weekly_quest";
    public const string CompleteAdventureQuest = "complete_adventure_quest";

    // ---- single counts quests read ----

    public const string CurrentChapter = "current_Chapter";
    public const string CurrentBiome = "current_Biome";
    public const string DailyVideoAdsWatch = "dailyVideoAdsWatch";

    /// <summary>The lucky draws a player takes part in, by event name: the won cells and the day's draws.</summary>
    public const string LuckyDraw = "lucky_draw";

    // ---- VIP and the battle pass ----

    /// <summary>The VIP level reached; only the database server raises it.</summary>
    public const string CurrentVipLevel = "currentVIP_level";

    /// <summary>The VIP gifts taken, keyed below it by tier.</summary>
    public const string VipClaimed = "vip_claimed";

    public const string VipDailyClaim = "vipdailyclaim";
    public const string BattlePassLevel = "battlePass_level";
    public const string BattlePassExp = "battlePass_exp";

    /// <summary>The premium track bought; only the database server sets it.</summary>
    public const string BattlePassPaid = "battlePass_paid";

    // ---- days, clocks and the device guard ----

    /// <summary>The login code of the device that signed in last.</summary>
    public const string LastRandomCode = "last_random_code";

    public const string LastResetDay = "last_reset_day";
    public const string LastExitTime = "last_exit_time";

    /// <summary>The seven-day login bonus's days taken, keyed below it by day.</summary>
    public const string DayLoginClaim = "day_login_claim";

    /// <summary>The daily bosses fought today, keyed below it by boss.</summary>
    public const string DailyBoss = "daily_boss";

    public const string EventIntDay = "event_int_d";
    public const string EventIntWeek = "event_int_w";
    public const string EventIntMonth = "event_int_m";

    /// <summary>The guild quests of the day, keyed below it by index, each with <see cref="GuildQuestType"/> and <see cref="GuildQuestComplete"/>.</summary>
    public const string GuildQuest = "g_quest";
    public const string GuildQuestType = "type";
    public const string GuildQuestComplete = "complete";

    // ---- the world boss ----

    public const string WorldBossKey = "worldBoss_Key";
    public const string WorldBossBestDamage = "worldBoss_BestDamage";
    public const string WorldBossStartDay = "worldBoss_startDay";
    public const string WorldBossReward = "worldBoss_reward";

    // ---- the draws' guarantees ----

    public const string Rune20 = "rune20";
    public const string Rune150 = "rune150";
    public const string FishSr = "fish_sr";
    public const string FishUr = "fish_ur";

    /// <summary>The reward codes redeemed; only the database server adds to it.</summary>
    public const string RewardCodeList = "rewardCodeList";

    /// <summary>The day's guild check-in is done (the day's reset clears it; the server keeps its own day of each check-in).</summary>
    public const string GuildCheck = "g_check";

    /// <summary>Server seconds when the player joined a guild (the leave lock counts from it; the day's reset sets 0).</summary>
    public const string GuildTimeCheck = "g_timeCheck";

    /// <summary>All the personal guild coin ever spent in the guild shop.</summary>
    public const string GuildCoinSpend = "guild_coin_spend";

    /// <summary>The sale packs bought, each purchase its pack's name followed by ",".</summary>
    public const string PromotionList = "promotionList";
}
