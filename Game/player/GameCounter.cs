using System.Collections;
using System.Globalization;
using Game.battle_modes;
using Game.battle_modes.worldboss;
using Game.guild;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.time;
using Game.shell.ui;
using Game.shops.purchases;
using Game.social;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Device;

namespace Game.player;

/// <summary>
/// The player's activity counters by period, daily flags, guarantees, event state and clocks. Its public
/// fields are the keys of the user's "counter" record; each feature changes its fields in memory and writes
/// its own keys at once. The player's copy (<see cref="isPlayer"/>) also keeps the game clock between server
/// syncs, regenerates energy, guards the account against a second device, uploads the ranking row, runs the
/// world boss's daily upkeep and writes the purchase logs. A copy made to show another player's record is
/// inert and never writes.
/// </summary>
public class GameCounter : Behaviour
{
    const int BaseEnergyCap = 20;
    const float EnergySeconds = 300f;
    const float SyncSeconds = 10f;
    const float RankingSeconds = 12f;
    const int RankingLevel = 5;
    const int RatingLevel = 10;
    const int RewardReadAttempts = 3;
    const float RewardRetrySeconds = 5f;
    const string NotificationData = "VYR Notification";

    public static GameCounter? instance;

    // ---- activity arrays, one slot per CounterResetType, in their stored order ----

    public int[] diamond_purchase = new int[8];
    public int[] coin_spend = new int[8];
    public int[] diamond_spend = new int[8];
    public int[] craft = new int[8];
    public int[] dungeon = new int[8];
    public int[] fishing = new int[8];
    public int[] buy = new int[8];
    public int[] trade = new int[8];
    public int[] kill_mon = new int[8];
    public int[] kill_boss = new int[8];
    public int[] online_time = new int[8];
    public int[] damageDone = new int[8];
    public int[] energy_spend = new int[8];
    public int[] use_option_stone = new int[8];
    public int[] won_chapter = new int[8];
    public int[] complete_dialy_quest = new int[8];
    public int[] complete_weekly_quest = new int[8];
    public int[] complete_adventure_quest = new int[8];

    // ---- the rest of the record ----

    /// <summary>Guild check-in done today.</summary>
    public bool g_check;

    /// <summary>Server time at which the player last joined a guild.</summary>
    public long g_timeCheck;

    public GuildQuestData[] g_quest = NewGuildQuests();

    /// <summary>The rating prompt has been answered for good.</summary>
    public bool rateGame;

    public int[] vip_claimed = new int[10];

    /// <summary>VIP level reached (0-10); raises the energy cap.</summary>
    public int currentVIP_level;

    /// <summary>Today's VIP gift was taken.</summary>
    public bool vipdailyclaim;

    public int current_Chapter;
    public int current_Biome;
    public int battlePass_level = -1;
    public int battlePass_exp;
    public bool battlePass_paid;
    public float maximumDamageMake;
    public int promotion_exp;

    /// <summary>Seconds gathered toward the next energy point.</summary>
    public float time_countdown_add_enegey;

    /// <summary>Idle seconds banked for the idle bonus.</summary>
    public int time_afk_stack;

    /// <summary>Server time of the last clock sync (or of the data load).</summary>
    public long last_exit_time;

    /// <summary>The day start of the player's last day reset plus 512.</summary>
    public long last_reset_day;

    /// <summary>Login days counted in the current 7-day bonus cycle.</summary>
    public int day_login;

    public int[] day_login_claim = new int[7];
    public int[] daily_boss = new int[10];
    public int dailyVideoAdsWatch;
    public int worldBoss_Key = 3;
    public long worldBoss_BestDamage;
    public float worldBoss_myRanking;

    /// <summary>Day start of the player's last world-boss fight; 0 when there is nothing to check.</summary>
    public long worldBoss_startDay;

    /// <summary>Pending world-boss ranking reward as a reward string; empty when none.</summary>
    public string worldBoss_reward = "";

    /// <summary>False on a counter that shows another player's record: it registers nothing, runs nothing
    /// and writes nothing.</summary>
    [NonSerialized]
    public bool isPlayer = true;

    public int guild_coin_spend;
    public int rune20 = 20;
    public int rune150 = 150;
    public int runeTotal;
    public int fish_sr = 100;
    public int fish_ur = 350;
    public string event_string_1 = "";
    public string event_string_2 = "";
    public string event_string_3 = "";
    public string event_string_4 = "";
    public string event_string_5 = "";
    public string event_string_6 = "";
    public int event_int_d;
    public int event_int_w;
    public int event_int_m;

    /// <summary>The lucky draws the player takes part in, by event name (so two draws never reset each other).</summary>
    public Dictionary<string, Game.shops.promotions.draws.LuckyDrawRecord> lucky_draw = [];
    public string promotionList = "";

    /// <summary>The login code of the device that signed in last; after a load, this sign-in's.</summary>
    public string last_random_code = "";

    public string rewardCodeList = "";
    public int LEGENCOIN_USED;

    // ---- runtime ----

    /// <summary>The clock value last taken over from a sync.</summary>
    [NonSerialized]
    public long last_Save_exit_Time;

    /// <summary>Real seconds counted since the synced clock value last changed.</summary>
    [NonSerialized]
    public float ttttt;

    /// <summary>The kept-synced reference to the stored login code; the record reader clears it after a load.</summary>
    [NonSerialized]
    public DatabaseReference? lastLogin;

    [NonSerialized]
    public long lastPower;

    [NonSerialized]
    public float lastLevel;

    [NonSerialized]
    public float timeRankRecord;

    [NonSerialized]
    public float time;

    [NonSerialized]
    public float time_one_sec;

    [NonSerialized]
    public bool startRecord;

    [NonSerialized]
    public bool isPopupRateShow;

    [NonSerialized]
    public bool isLoadCheckResetBoss;

    [NonSerialized]
    public List<WorldBossRankingData> rankList = [];

    [NonSerialized]
    public WorldBossRankingData? myRankData;

    /// <summary>The answer of the last <see cref="CheckCanBuy"/>.</summary>
    [NonSerialized]
    public bool canBuy;

    Routine? clockSync;
    Routine? deviceCheck;

    /// <summary>Working copies of the battle-pass level and EXP, set by the record reader after a load.</summary>
    public int BP_LEVEL { get; set; }

    public int BP_EXP { get; set; }

    // ---- the activity arrays and the countable fields by name (names come from quest data) ----

    readonly record struct CounterArray(string Name, Func<GameCounter, int[]> Get, Action<GameCounter, int[]> Set);

    static readonly CounterArray[] activityArrays =
    [
        new(CounterKeys.DiamondPurchase, c => c.diamond_purchase, (c, v) => c.diamond_purchase = v),
        new(CounterKeys.CoinSpend, c => c.coin_spend, (c, v) => c.coin_spend = v),
        new(CounterKeys.DiamondSpend, c => c.diamond_spend, (c, v) => c.diamond_spend = v),
        new(CounterKeys.Craft, c => c.craft, (c, v) => c.craft = v),
        new(CounterKeys.Dungeon, c => c.dungeon, (c, v) => c.dungeon = v),
        new(CounterKeys.Fishing, c => c.fishing, (c, v) => c.fishing = v),
        new(CounterKeys.Buy, c => c.buy, (c, v) => c.buy = v),
        new(CounterKeys.Trade, c => c.trade, (c, v) => c.trade = v),
        new(CounterKeys.KillMon, c => c.kill_mon, (c, v) => c.kill_mon = v),
        new(CounterKeys.KillBoss, c => c.kill_boss, (c, v) => c.kill_boss = v),
        new(CounterKeys.OnlineTime, c => c.online_time, (c, v) => c.online_time = v),
        new(CounterKeys.DamageDone, c => c.damageDone, (c, v) => c.damageDone = v),
        new(CounterKeys.EnergySpend, c => c.energy_spend, (c, v) => c.energy_spend = v),
        new(CounterKeys.UseOptionStone, c => c.use_option_stone, (c, v) => c.use_option_stone = v),
        new(CounterKeys.WonChapter, c => c.won_chapter, (c, v) => c.won_chapter = v),
        new(CounterKeys.CompleteDailyQuest, c => c.complete_dialy_quest, (c, v) => c.complete_dialy_quest = v),
        new(CounterKeys.CompleteWeeklyQuest, c => c.complete_weekly_quest, (c, v) => c.complete_weekly_quest = v),
        new(CounterKeys.CompleteAdventureQuest, c => c.complete_adventure_quest, (c, v) => c.complete_adventure_quest = v),
    ];

    static readonly Dictionary<string, CounterArray> arraysByName = activityArrays.ToDictionary(a => a.Name);

    static readonly Dictionary<string, Func<GameCounter, int>> singleCounts = new()
    {
        [CounterKeys.CurrentChapter] = c => c.current_Chapter,
        [CounterKeys.CurrentBiome] = c => c.current_Biome,
        [CounterKeys.BattlePassLevel] = c => c.battlePass_level,
        [CounterKeys.BattlePassExp] = c => c.battlePass_exp,
        [CounterKeys.DailyVideoAdsWatch] = c => c.dailyVideoAdsWatch,
    };

    /// <summary>The names of the 18 activity arrays, in their stored order.</summary>
    public static IEnumerable<string> ActivityCounterNames => activityArrays.Select(a => a.Name);

    /// <summary>The activity array of that name (the record reader fills them entry by entry); null, with a
    /// warning, for a name that is not one of them.</summary>
    public int[]? GetActivityCounter(string counterName)
    {
        if (arraysByName.TryGetValue(counterName, out var a)) return a.Get(this);
        Log.Warning($"\"{counterName}\" is not an activity counter; nothing is counted.");
        return null;
    }

    /// <summary>The value a quest counts: an activity array read at the slot of the quest's period, or one of
    /// the single counts; 0, with a warning, for any other name.</summary>
    public int GetCountedValue(string propertyName, CounterResetType resetType)
    {
        if (singleCounts.TryGetValue(propertyName, out var single)) return single(this);
        var slots = GetActivityCounter(propertyName);
        var slot = (int)resetType;
        return slots != null && slot >= 0 && slot < slots.Length ? slots[slot] : 0;
    }

    // ---- counting and saving ----

    /// <summary>
    /// Adds to an activity counter in every running period: the day, week, month, all time and the first
    /// battle-pass week, and the later battle-pass weeks once they have begun (7, 14 and 21 days into the
    /// month). While the month's distance is unknown the later weeks are left alone, so nothing lands in a
    /// week that has not started. The whole array is saved (dropped while loading).
    /// </summary>
    public void AddValueToCounter(string counterName, int value)
    {
        if (Counted(counterName, value) is not { } slots) return;
        AdoptCounter(counterName, slots);
        SaveValueToDatabase(counterName, slots, true);
    }

    /// <summary>
    /// The activity array of that name as <see cref="AddValueToCounter"/> would leave it (counted on
    /// <paramref name="from"/> when given), as a new array; the counter itself does not change. Null (with
    /// a warning) for a name that is not an activity array.
    /// </summary>
    public int[]? Counted(string counterName, int value, int[]? from = null)
    {
        if (GetActivityCounter(counterName) is not { } current) return null;
        var slots = (int[])(from ?? current).Clone();
        AddToRunningPeriods(slots, value, Online_Time.IsClockSet(Online_Time.Start_Month_Time) ? Online_Time.GetDistanceToNextMonth() : null);
        return slots;
    }

    /// <summary>Takes over an activity array already written (by an atomic change of several records).</summary>
    public void AdoptCounter(string counterName, int[] slots)
    {
        if (arraysByName.TryGetValue(counterName, out var a)) a.Set(this, slots);
    }

    /// <summary>
    /// Adds to the slots of an activity array that are running <paramref name="monthDistance"/> seconds before
    /// the month ends (null while that is unknown: the later battle-pass weeks are then left alone). The
    /// database server counts a purchase's VIP points the same way.
    /// </summary>
    public static void AddToRunningPeriods(int[] slots, int value, long? monthDistance)
    {
        for (var i = (int)CounterResetType.day; i <= (int)CounterResetType.bp_week1; i++) slots[i] += value;
        if (monthDistance is not { } t) return;
        if (t <= 2_160_000) slots[(int)CounterResetType.bp_week2] += value;
        if (t <= 1_555_200) slots[(int)CounterResetType.bp_week3] += value;
        if (t <= 950_400) slots[(int)CounterResetType.bp_week4] += value;
    }

    /// <summary>Writes one key (or a path such as "daily_boss/0") of the counter record, not awaited. With
    /// <paramref name="waitLoaded"/> the write is dropped until the data load has finished.</summary>
    public void SaveValueToDatabase(string status, object? value, bool waitLoaded)
    {
        if (!isPlayer || (waitLoaded && !Online_LoadData.isLoadData)) return;
        if (status == CounterKeys.LastResetDay) Log.Info("Save last_reset_day : " + Convert.ToString(value, CultureInfo.InvariantCulture));
        if (Online_LoadData.counterRef is not { } counter) return;
        var at = counter.Child(status);
        Online_LoadData.Observe(at.SetValue(value), at.Path);
    }

    /// <summary>Writes several keys (paths allowed) of the counter record in one update.</summary>
    public void SaveMultipleValueToDatabase(Dictionary<string, object?> value, bool waitLoaded)
    {
        if (!isPlayer || (waitLoaded && !Online_LoadData.isLoadData)) return;
        if (Online_LoadData.counterRef is not { } counter) return;
        Online_LoadData.Observe(counter.UpdateChildren(value), counter.Path);
    }

    /// <summary>The defaults, in memory only; the record reader calls it before it reads the record.</summary>
    public void ResetAll()
    {
        foreach (var a in activityArrays) a.Set(this, new int[8]);
        g_check = false;
        g_timeCheck = 0;
        g_quest = NewGuildQuests();
        // Like the player record: a character signed in after another in the same run inherits nothing.
        rateGame = false;
        maximumDamageMake = 0;
        vip_claimed = new int[10];
        currentVIP_level = 0;
        vipdailyclaim = false;
        current_Chapter = 0;
        current_Biome = 0;
        battlePass_level = -1;
        battlePass_exp = 0;
        battlePass_paid = false;
        promotion_exp = 0;
        time_countdown_add_enegey = 0;
        time_afk_stack = 0;
        last_exit_time = 0;
        day_login = 0;
        day_login_claim = new int[7];
        daily_boss = new int[10];
        dailyVideoAdsWatch = 0;
        worldBoss_Key = 3;
        worldBoss_BestDamage = 0;
        worldBoss_myRanking = 0;
        worldBoss_startDay = 0;
        worldBoss_reward = "";
        guild_coin_spend = 0;
        rune20 = 20;
        rune150 = 150;
        runeTotal = 0;
        fish_sr = 100;
        fish_ur = 350;
        event_string_1 = event_string_2 = event_string_3 = event_string_4 = event_string_5 = event_string_6 = "";
        event_int_d = event_int_w = event_int_m = 0;
        lucky_draw = [];
        promotionList = "";
        rewardCodeList = "";
        LEGENCOIN_USED = 0;
    }

    /// <summary>After the record was read: every array at its fixed length, loaded slots kept, missing ones 0.</summary>
    public void SetupAfterLoad()
    {
        day_login_claim = Fit(day_login_claim, 7);
        daily_boss = Fit(daily_boss, 10);
        foreach (var a in activityArrays) a.Set(this, Fit(a.Get(this), 8));
        vip_claimed = Fit(vip_claimed, 10);
        if (g_quest.Length != 4)
            g_quest = [.. Enumerable.Range(0, 4).Select(i => i < g_quest.Length && g_quest[i] != null ? g_quest[i] : new GuildQuestData())];
    }

    static int[] Fit(int[]? loaded, int length)
    {
        var fitted = new int[length];
        if (loaded != null) Array.Copy(loaded, fitted, Math.Min(length, loaded.Length));
        return fitted;
    }

    static GuildQuestData[] NewGuildQuests() => [new(), new(), new(), new()];

    /// <summary>
    /// The period reset: slot <paramref name="counterResetType"/> of every activity array becomes 0. The day
    /// reset also clears the daily state (flags, daily bosses, videos, world-boss entries, guild quests); the
    /// other periods leave it, since a week or month key that turns over a moment apart from the day key would
    /// otherwise hand out a second set of daily entries.
    /// </summary>
    public void Reset(CounterResetType counterResetType, bool waitLoaded)
    {
        var slot = (int)counterResetType;
        var update = new Dictionary<string, object?>();
        foreach (var a in activityArrays)
        {
            a.Get(this)[slot] = 0;
            update[a.Name + "/" + slot] = 0;
        }
        SaveMultipleValueToDatabase(update, waitLoaded);
        if (counterResetType == CounterResetType.day) ResetDailyState(waitLoaded);
    }

    void ResetDailyState(bool waitLoaded)
    {
        var update = new Dictionary<string, object?>();
        vipdailyclaim = false;
        update[CounterKeys.VipDailyClaim] = false;
        daily_boss = new int[10];
        for (var i = 0; i < daily_boss.Length; i++) update[CounterKeys.DailyBoss + "/" + i] = 0;
        dailyVideoAdsWatch = 0;
        update[CounterKeys.DailyVideoAdsWatch] = 0;
        if (worldBoss_startDay != 0 && worldBoss_BestDamage != 0) ResetWorldBoss();
        if (!isLoadCheckResetBoss)
        {
            CheckResetWorldBossHP();
            isLoadCheckResetBoss = true;
        }
        worldBoss_Key = 3;
        worldBoss_BestDamage = 0;
        update[CounterKeys.WorldBossKey] = 3;
        update[CounterKeys.WorldBossBestDamage] = 0;
        g_check = false;
        g_timeCheck = 0;
        update[CounterKeys.GuildCheck] = false;
        update[CounterKeys.GuildTimeCheck] = 0;
        g_quest = NewGuildQuests();
        for (var i = 0; i < g_quest.Length; i++)
        {
            update[CounterKeys.GuildQuest + "/" + i + "/" + CounterKeys.GuildQuestType] = -1;
            update[CounterKeys.GuildQuest + "/" + i + "/" + CounterKeys.GuildQuestComplete] = false;
        }
        SaveMultipleValueToDatabase(update, waitLoaded);
    }

    /// <summary>The month's battle-pass reset: no level, no EXP, no premium track, the four weeks' slots 0.</summary>
    public void ResetBattlePass(bool waitLoaded)
    {
        battlePass_level = -1;
        battlePass_paid = false;
        battlePass_exp = 0;
        SaveMultipleValueToDatabase(new() { [CounterKeys.BattlePassLevel] = -1, [CounterKeys.BattlePassExp] = 0, [CounterKeys.BattlePassPaid] = false }, waitLoaded);
        Reset(CounterResetType.bp_week1, waitLoaded);
        Reset(CounterResetType.bp_week2, waitLoaded);
        Reset(CounterResetType.bp_week3, waitLoaded);
        Reset(CounterResetType.bp_week4, waitLoaded);
    }

    /// <summary>The game clock between server syncs: the synced time plus the real seconds since it changed.
    /// Records of chat, gifts, reports, guilds and purchase logs are stamped with it.</summary>
    public long GetDummyTime() => last_exit_time + (long)ttttt;

    // ---- energy ----

    /// <summary>Energy regenerates up to this: 20 plus the VIP level.</summary>
    public int GetEnergyCap() => BaseEnergyCap + currentVIP_level;

    /// <summary>
    /// Credits the energy and idle time earned while the app was closed, at the server time of the data load.
    /// The time away never counts as negative: the saved exit time can lie after the load time (another
    /// device whose clock ran ahead, a device-seeded clock), and that must not take energy away.
    /// The load writes these itself, since its savers drop writes until it has finished.
    /// </summary>
    public void CreditOfflineEnergy(long loadTime)
    {
        var away = last_exit_time == 0 ? 0 : Math.Max(0, loadTime - last_exit_time);
        if (away >= 256)
        {
            time_afk_stack = (int)Math.Min(int.MaxValue, time_afk_stack + away);
            SaveValueToDatabase("time_afk_stack", time_afk_stack, false);
        }
        if (PlayerStatus.instance is not { } player) return;
        var total = Math.Max(0, (long)time_countdown_add_enegey) + away;
        var points = total / (long)EnergySeconds;
        var cap = GetEnergyCap();
        if (player.ENERGY > cap)
        {
            time_countdown_add_enegey = 0;
            SaveValueToDatabase("time_countdown_add_enegey", time_countdown_add_enegey, false);
        }
        else if (player.ENERGY < cap)
        {
            player.ENERGY = (int)Math.Min(cap, player.ENERGY + points);
            player.SaveValueToDatabase(StatusKeys.Energy, player.ENERGY, false);
            time_countdown_add_enegey = total - (long)EnergySeconds * points;
            SaveValueToDatabase("time_countdown_add_enegey", time_countdown_add_enegey, false);
        }
    }

    /// <summary>One point per 300 s below the cap; at or above it the countdown stays 0. The seconds are
    /// counted whole (a long frame after a stall earns every point it covers).</summary>
    void RegenerateEnergy(float realSeconds)
    {
        if (PlayerStatus.instance is not { } player) return;
        time_countdown_add_enegey += realSeconds;
        while (player.ENERGY < GetEnergyCap() && time_countdown_add_enegey >= EnergySeconds)
        {
            time_countdown_add_enegey -= EnergySeconds;
            player.ENERGY += 1;
        }
        if (player.ENERGY >= GetEnergyCap()) time_countdown_add_enegey = 0;
    }

    // ---- the running behaviour ----

    protected override void OnCreate()
    {
        if (!isPlayer) return;
        Singleton.FirstWins(ref instance, this);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnStart()
    {
        if (!isPlayer) return;
        ServiceRegistry.Notifications.Initialise();
        g_quest = NewGuildQuests();
    }

    /// <summary>
    /// Every frame: the timers run on real time, whatever the game speed, so the clock, the online time and
    /// energy keep pace with the server during a sped-up or paused battle; the ranking timer runs on game time.
    /// </summary>
    protected override void OnUpdate()
    {
        if (!isPlayer) return;
        var real = Clock.UnscaledDeltaTime;
        if (startRecord)
        {
            AskForRating();
            UpdateAndCheckPlayerPower();
        }
        ttttt += real;
        time_one_sec += real;
        while (time_one_sec >= 1f)
        {
            time_one_sec -= 1f;
            for (var i = (int)CounterResetType.day; i <= (int)CounterResetType.forever; i++) online_time[i] += 1;
        }
        time += real;
        if (time >= SyncSeconds)
        {
            if (Online_LoadData.isLoadData)
            {
                // A sync still waiting for the server is not joined by another.
                if (clockSync is not { IsRunning: true } && deviceCheck is not { IsRunning: true })
                    clockSync = StartRoutine(Online_Time.GetTime(Set_Exit_Time, false));
                SaveValueToDatabase("time_countdown_add_enegey", time_countdown_add_enegey, true);
            }
            time = 0;
            startRecord = true;
        }
        RegenerateEnergy(real);
    }

    /// <summary>
    /// The clock sync with server seconds <paramref name="o"/>: takes them over as the exit time and starts the
    /// device check. While the server is already in a day this client has not reset, the exit time is not
    /// taken (a stamp from the new day would keep that day's reset from running at the next load); the device
    /// check and the online time still go ahead.
    /// </summary>
    public void Set_Exit_Time(long o)
    {
        if (!Online_LoadData.isLoadData || !Online_Time.IsClockSet(Online_Time.Start_Day_Time)) return;
        if (o == -1)
        {
            Warning_Window.ShowWarning("Fail to connect to time server!", WarningAction.Logout, null, "Close");
            return;
        }
        var synced = o + Online_Time.TestTime;
        var dayPending = Online_Time.DayStart(synced) > Online_Time.Start_Day_Time || Online_Time.GetDistanceToNextDay() <= 0;
        if (!dayPending)
        {
            last_exit_time = synced;
            if (last_exit_time != last_Save_exit_Time)
            {
                last_Save_exit_Time = last_exit_time;
                ttttt = 0;
            }
        }
        deviceCheck = StartRoutine(SaveLastExitTime(!dayPending));
    }

    /// <summary>
    /// The ten-second device check: when another device has signed in to the account since, this one signs
    /// out and returns to the login scene; otherwise the exit time and the online time are saved. A failed
    /// read signs nobody out but saves nothing and tells the player.
    /// </summary>
    public IEnumerator SaveLastExitTime(bool saveExitTime = true)
    {
        if (Online_LoadData.counterRef is not { } counter) yield break;
        if (lastLogin == null)
        {
            lastLogin = counter.Child(CounterKeys.LastRandomCode);
            lastLogin.KeepSynced(true);
        }
        var read = new LoginCodeRead(lastLogin);
        yield return read.Run();
        if (read.Failed)
        {
            Warning_Window.ShowWarning("Fail to connect to time server!", WarningAction.Logout, null, "Close");
            yield break;
        }
        last_random_code = read.Stored;
        if (Scenes.ActiveSceneName != "LoadData" && read.IsOtherDevice)
        {
            // The codes are session secrets of two devices; the log only says that they differ.
            Log.Warning("LOGOUT RANDOMCODE NOT CORRECT");
            ServiceRegistry.SignIn.SignOut();
            Online_LoadData.userRef = null;
            Scenes.Load("2_Login");
            yield break;
        }
        if (saveExitTime) SaveValueToDatabase(CounterKeys.LastExitTime, last_exit_time, true);
        SaveValueToDatabase(CounterKeys.OnlineTime, online_time, true);
    }

    /// <summary>
    /// The check before a purchase or a claim; the caller waits for it and goes on only when
    /// <see cref="canBuy"/> is true. The stored login code is read every time, and anything but a clear
    /// answer refuses: no data loaded, a failed read (the player is told), or another device's code.
    /// </summary>
    public IEnumerator CheckCanBuy()
    {
        canBuy = false;
        if (!Online_LoadData.isLoadData || Online_LoadData.counterRef is not { } counter) yield break;
        var read = new LoginCodeRead(counter.Child(CounterKeys.LastRandomCode));
        yield return read.Run();
        if (read.Failed)
        {
            Warning_Window.ShowWarning("Fail to connect to time server!", WarningAction.Logout, null, "Close");
            yield break;
        }
        if (read.IsOtherDevice)
        {
            Log.Warning("เลข Last Login ไม่ตรงกัน รอเด้ง");
            yield break;
        }
        canBuy = true;
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (!isPlayer) return;
        var notifications = ServiceRegistry.Notifications;
        if (focused)
        {
            notifications.Initialise();
            return;
        }
        var thai = DeviceInfo.SystemLanguage == "Thai";
        var hour = Online_Time.DeviceClock.GetLocalNow().Hour;
        var hours = hour >= 20 || hour < 4 ? 12 : 24;
        notifications.Schedule(thai ? "มาผจญภัยไปด้วยกัน" : "Let's play together",
            thai ? "กลับมาผจญภัยไปด้วยกันอีกครั้ง" : "long time no see you let's play", hours * 3600, NotificationData);
        if (PlayerStatus.instance is not { } player) return;
        var missing = GetEnergyCap() - player.ENERGY;
        if (missing < 4) return;
        notifications.Schedule(thai ? "พลังงานของคุณเต็มแล้ว" : "Your energy is full",
            thai ? "กลับมาผจญภัยด้วยกันอีกครั้ง" : "Let's adventure again", missing * EnergySeconds + 160, NotificationData);
    }

    void AskForRating()
    {
        if (rateGame || isPopupRateShow || WindowsBase.isOpen || Scenes.ActiveSceneName != "4_Lobby") return;
        if (PlayerStatus.instance is not { } player || player.LEVEL < RatingLevel) return;
        isPopupRateShow = true;
        ServiceRegistry.Rating.Show(PopupClosedMethod);
    }

    /// <summary>The rating prompt's answer: rated or never ends the prompt for good; "not now" leaves it for a
    /// later start of the app.</summary>
    public void PopupClosedMethod(RatingAnswer result)
    {
        Log.Info("Popup Closed-> ButtonPresed: " + result + " -> Resume Game");
        if (result == RatingAnswer.NotNow) return;
        rateGame = true;
        SaveValueToDatabase("rateGame", true, true);
    }

    /// <summary>Uploads the player's ranking row every 12 s of game time in the lobby, from level 5 on; a banned
    /// player's row is removed instead.</summary>
    public void UpdateAndCheckPlayerPower()
    {
        if (PlayerStatus.instance is not { } player || !Online_LoadData.isLoadData || Scenes.ActiveSceneName != "4_Lobby" || player.LEVEL < RankingLevel) return;
        timeRankRecord += Clock.DeltaTime;
        if (timeRankRecord < RankingSeconds) return;
        timeRankRecord = 0;
        if (Online_LoadData.myRanking is not { } row) return;
        if (player.isBan)
        {
            Online_LoadData.Observe(row.Remove(), row.Path);
            return;
        }
        var data = UserRankingData.Of(player);
        (lastLevel, lastPower) = (data.level, data.power);
        Online_LoadData.Observe(row.SetRawJson(RecordJson.ToJson(data)), row.Path);
    }

    // ---- the world boss's daily upkeep ----

    /// <summary>
    /// Asks the database server to start the shared boss day (<see cref="WorldBossNewDay"/>): it does so once
    /// per day for whoever comes first and never undoes damage dealt today; no client writes the boss itself.
    /// </summary>
    public void CheckResetWorldBossHP()
    {
        if (Online_LoadData.worldBoss == null) return;
        WorldBossNewDay.Start(DatabaseClient.Default).ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully) Log.Warning("Fail To Load: " + t.Exception?.GetBaseException().Message);
            else if (t.Result) Log.Info("เป็นคน Reset World Boss ( Reset Boss HP )");
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// The player's reward check for the last world-boss fight: a fight of yesterday earns the reward of the
    /// player's rank in yesterday's list; an older fight is forfeited.
    /// </summary>
    public void ResetWorldBoss()
    {
        Log.Info("Reset World Boss Ranking : Checking your Reward");
        myRankData = null;
        var fightDay = worldBoss_startDay;
        // Taken now: the daily reset that runs this clears the best damage before the list arrives.
        var damage = worldBoss_BestDamage;
        worldBoss_startDay = 0;
        if (fightDay != Online_Time.Start_Day_Time - Online_Time.DaySeconds)
        {
            Log.Info("orldBoss_startDay ไม่ได้รับเกิน 1 วันสละสิท");
            SaveValueToDatabase(CounterKeys.WorldBossStartDay, 0, false);
            return;
        }
        StartRoutine(CheckWorldBossReward(fightDay, damage));
    }

    IEnumerator CheckWorldBossReward(long fightDay, long damage)
    {
        if (Online_LoadData.worldBossRanking is not { } group) yield break;
        var day = group.Child(fightDay.ToString(CultureInfo.InvariantCulture));
        for (var attempt = 1; attempt <= RewardReadAttempts; attempt++)
        {
            if (attempt > 1) yield return Wait.RealSeconds(RewardRetrySeconds);
            rankList.Clear();
            Log.Info("Load WorldBoss Ranklist");
            var list = new DatabaseRead(day.Child("List").OrderByChild("damage").LimitToLast(50));
            yield return list.Run();
            if (list.Snapshot is not { } entries)
            {
                Log.Warning("Fail To Load");
                continue;
            }
            if (!entries.HasChildren)
            {
                Log.Info("Empty Data");
                SaveValueToDatabase(CounterKeys.WorldBossStartDay, 0, false);
                yield break;
            }
            var me = Online_Login.server + "_" + ServiceRegistry.SignIn.Uid;
            Log.Info("My WB ID : " + me);
            var n = 0;
            foreach (var e in entries.Children)
            {
                var entry = new WorldBossRankingData
                {
                    userID = e.Key ?? "",
                    name = e.Child("name").AsString() ?? "",
                    server = e.Child("server").AsString() ?? "",
                    damage = e.Child("damage").AsLong(),
                    ranking = entries.ChildrenCount - n++,
                };
                rankList.Add(entry);
                Log.Info(entry.userID + " : " + entry.damage);
                if (entry.userID == me) myRankData = entry;
            }
            var count = new DatabaseRead(day.Child("UserCount"));
            yield return count.Run();
            if (count.Snapshot is not { } players)
            {
                Log.Warning("Fail To Load");
                continue;
            }
            if (!players.Exists)
            {
                Log.Info("Empty Data");
                SaveValueToDatabase(CounterKeys.WorldBossStartDay, 0, false);
                yield break;
            }
            myRankData ??= new WorldBossRankingData { damage = damage, ranking = EstimateRank(players.AsInt(), damage) };
            Log.Info("Your ranking is : " + myRankData.ranking);
            worldBoss_reward = WorldBossRankRewards.Of(myRankData.ranking);
            // The fight day is cleared together with the reward, so a failed read above loses nothing.
            SaveMultipleValueToDatabase(new() { [CounterKeys.WorldBossReward] = worldBoss_reward, [CounterKeys.WorldBossStartDay] = 0 }, false);
            yield break;
        }
    }

    int EstimateRank(int players, long damage) => EstimateRank(rankList, players, damage);

    /// <summary>A rank for a player outside a loaded top list (<paramref name="ascending"/>, the lowest damage
    /// first): after the listed players, placed by the day's count of fighters scaled by the square of how far
    /// the damage falls short of the best. The damage counts at most the best, and a list whose best is 0
    /// places the player next.</summary>
    public static int EstimateRank(IReadOnlyList<WorldBossRankingData> ascending, int players, long damage)
    {
        var listed = ascending.Count;
        if (listed == 0) return 1;
        float top = ascending[^1].damage;
        if (top <= 0) return listed + 1;
        float fighters = Math.Max(0, players);
        var shortfall = top - Math.Clamp(damage, 0, top);
        return listed + (int)MathF.Floor(fighters / top * (shortfall * (shortfall / top))) + 1;
    }

    // ---- purchase logs ----

    /// <summary>
    /// Writes the user's purchase log at "logsNew/" + <paramref name="key"/> (always, also while loading):
    /// platform, product, date and time, server seconds and the state ("Waiting" or "Fail"). A granted
    /// purchase's line is rewritten by the database server with the store's order id in place of the receipt,
    /// which is a purchase token and is never logged.
    /// </summary>
    public void SaveUserLog2(string key, string productID, object? saveData)
    {
        if (Online_LoadData.userLogsRef is not { } logs) return;
        var text = PurchaseLogLine.UserLog(DeviceInfo.Platform, productID, GetDummyTime(), Convert.ToString(saveData, CultureInfo.InvariantCulture) ?? "");
        if (!DataPath.IsValidKey(key))
        {
            Log.Warning("A purchase log was not written: its key is not a database key.");
            return;
        }
        var at = logs.ChildKey(key);
        Online_LoadData.Observe(at.SetValue(text), at.Path);
    }

    /// <summary>
    /// Has the database server write a purchase log line of this moment under "Logs/" + date + "/" + server +
    /// "/" + "fail/" (<paramref name="path"/>), keyed by the time with seconds, " : " and the uid
    /// (<see cref="FailedPurchaseLog"/>). A completed purchase's line ("complete/") is written by the server
    /// with the grant itself, naming the store's order; clients ask for failures only, and never read these logs.
    /// </summary>
    public void CreateServerLog(string data, string path)
    {
        if (path != "fail/")
        {
            Log.Warning(path == "complete/" ? "A completed purchase is logged by the database server with its grant; the game writes no \"complete/\" line."
                : "A server purchase log was not written: the outcome must be \"fail/\".");
            return;
        }
        if (ServiceRegistry.SignIn.Uid == null) return;
        Online_LoadData.Observe(FailedPurchaseLog.Write(Online_LoadData.Database, Online_Login.server, data), "the purchase log");
    }
}
