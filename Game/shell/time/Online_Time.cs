using System.Collections;
using System.Globalization;
using Game.player;
using Game.progression.quests;
using Game.progression.vip;
using Game.shell.data;
using Game.shell.signin;
using Game.shell.ui;
using Game.shops;
using Platform.Cloud.Database;
using Platform.Engine;

namespace Game.shell.time;

/// <summary>
/// The server clock and the shared period starts. There is no game server: the clock is the database's own
/// timestamp, read back after writing the timestamp placeholder, and the "Time" node holds the start of the
/// current day, week and 32-day period as the first client to notice each of them wrote it. This class
/// applies the day, week and period resets to the player's data, once while loading and whenever a day ends.
/// <para>
/// Server seconds and the period keys are whole 64-bit seconds throughout: a pass through a float would round
/// present-day times to steps of 128 s, so that two games would disagree on the clock and on every countdown
/// by up to a minute or two, and a period would begin up to a minute early or late.
/// </para>
/// </summary>
public class Online_Time : Behaviour
{
    public const long DaySeconds = 86_400;
    public const long WeekSeconds = 604_800;
    public const long MonthSeconds = 2_764_800;

    /// <summary>Added to the time before the week key is taken: Unix time 0 was a Thursday, and t + this is a
    /// multiple of a week exactly at Monday 00:00 UTC. The stored key keeps the offset.</summary>
    public const long WeekOffset = 259_200;

    /// <summary>The same for the 32-day period, whose starts fall on days such as 2023-10-31 and 2023-12-02.</summary>
    public const long MonthOffset = 1_641_600;

    /// <summary>A player last seen this long after a period began still gets its reset.</summary>
    const long ResetGrace = 512;

    /// <summary>The stamp a faulty day reset of 2023-04-03 UTC left in many records; see <see cref="ResetDay"/>.</summary>
    const long FaultyResetStamp = 1_680_480_512;

    /// <summary>How long a probe may wait for the database before the player is told the server is unreachable.</summary>
    const float ProbeTimeout = 15f;

    static readonly string[] loginScenes = ["2_Login", "3_Create Character", "LoadData"];

    public static Online_Time? instance;

    /// <summary>Start of the current day (00:00 UTC); -1 until known.</summary>
    public static long Start_Day_Time = -1;

    /// <summary>Key of the current week: its Monday 00:00 UTC plus <see cref="WeekOffset"/>; -1 until known.</summary>
    public static long Start_Week_Time = -1;

    /// <summary>Key of the current 32-day period: its first second plus <see cref="MonthOffset"/>; -1 until known.</summary>
    public static long Start_Month_Time = -1;

    /// <summary>The server time taken by the last probe that set the clock; -1 while unset.</summary>
    public static long startGameTime = -1;

    /// <summary>The device's clock: it seeds the game clock before the data is loaded and gives the local hour
    /// of reminders. Tests put their own in and restore it.</summary>
    public static TimeProvider DeviceClock { get; set; } = TimeProvider.System;

    /// <summary>Real time since start-up at which <see cref="startGameTime"/> was taken.</summary>
    public double startTime;

#if DEBUG
    /// <summary>Seconds added to the clock, to try a later day in a development build; 0 in normal play.
    /// Release builds have no way to shift the clock.</summary>
    public long testTime;
#else
    public long testTime => 0;
#endif

    public DatabaseReference? connectedRef;

    /// <summary>The database's connection state (true until the watch reports otherwise).</summary>
    public bool isConnected = true;

    /// <summary>The debug shift of the clock (0 in normal play and in release builds).</summary>
    public static long TestTime => instance?.testTime ?? 0;

    // ---- creation ----

    protected override void OnCreate()
    {
        if (GameCounter.instance is { } counter && !Online_LoadData.isLoadData)
        {
            // Before the data is loaded only the device knows the time; the load replaces it with the server's.
            startGameTime = DeviceClock.GetUtcNow().ToUnixTimeSeconds();
            Start_Day_Time = DayStart(startGameTime);
            Start_Week_Time = WeekKey(startGameTime);
            Start_Month_Time = MonthKey(startGameTime);
            counter.last_exit_time = startGameTime;
            // Without a matching base the seeded clock would run ahead by the time since the previous base.
            (instance ?? this).startTime = Clock.RealtimeSinceStartup;
        }
        Singleton.FirstWins(ref instance, this);
    }

    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(instance, this)) return;
        if (connectedRef != null) connectedRef.ValueChanged -= OnConnectionChanged;
        instance = null;
    }

    // ---- the period keys ----

    /// <summary>Milliseconds of the database's clock as the game's server seconds (whole seconds, rounded down).</summary>
    public static long ServerSeconds(long milliseconds) => FloorDivide(milliseconds, 1000);

    public static long DayStart(long t) => DaySeconds * FloorDivide(t, DaySeconds);

    /// <summary>The reset stamp of a player whose day resets have run for the day of <paramref name="t"/>.</summary>
    public static long DayResetStamp(long t) => DayStart(t) + ResetGrace;

    public static long WeekKey(long t) => WeekSeconds * FloorDivide(t + WeekOffset, WeekSeconds);

    public static long MonthKey(long t) => MonthSeconds * FloorDivide(t + MonthOffset, MonthSeconds);

    /// <summary>The quotient rounded toward minus infinity, so that a time before 1970 falls in its own period.</summary>
    static long FloorDivide(long a, long b)
    {
        var q = Math.DivRem(a, b, out var r);
        return r < 0 ? q - 1 : q;
    }

    /// <summary>Seconds from server second <paramref name="t"/> to the end of its 32-day period.</summary>
    public static long MonthDistanceAt(long t) => MonthKey(t) + MonthSeconds - (t + MonthOffset);

    // ---- the clock ----

    /// <summary>The database's server-timestamp placeholder, for writes that stamp server time.</summary>
    public static object GetCurrentTimeStampForCloudServer() => ServerValue.Timestamp;

    /// <summary>The current server time estimate: the last probe plus the real time since it was taken.</summary>
    public static long GetDummyTime()
    {
        var since = Clock.RealtimeSinceStartup - (instance?.startTime ?? 0);
        return startGameTime + (long)since + TestTime;
    }

    /// <summary>True once the clock and the given period start are known. The distances give -1 until then,
    /// and -1 is also a real distance (one second past a start), so callers that act on them test this.</summary>
    public static bool IsClockSet(long periodStart) => startGameTime != -1 && periodStart != -1;

    public static long GetDistance(long targetTime) =>
        IsClockSet(Start_Day_Time) ? targetTime - GetDummyTime() : -1;

    public static long GetDistanceToNextDay() =>
        IsClockSet(Start_Day_Time) ? Start_Day_Time + DaySeconds - GetDummyTime() : -1;

    public static long GetDistanceToNextWeek() =>
        IsClockSet(Start_Week_Time) ? Start_Week_Time + WeekSeconds - (GetDummyTime() + WeekOffset) : -1;

    public static long GetDistanceToNextMonth() =>
        IsClockSet(Start_Month_Time) ? Start_Month_Time + MonthSeconds - (GetDummyTime() + MonthOffset) : -1;

    /// <summary>"mm:ss" of a number of seconds; minutes go past 99 ("100:00" for 6000).</summary>
    public static string TimeFormat(long elapsed)
    {
        var minutes = (long)MathF.Floor(elapsed / 60f);
        var seconds = elapsed - 60 * minutes;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    // ---- probing the server ----

    /// <summary>
    /// Delivers the server seconds to <paramref name="onMessageReceived"/>. Before the player's data is loaded
    /// there is no server clock to give unless <paramref name="loadOnline"/> asks for a probe (the data load
    /// does); other callers then get -1, "not available", rather than a time that is not server time.
    /// A failed probe shows "Cannot connect to server." and never calls back.
    /// </summary>
    public static IEnumerator GetTime(Action<long>? onMessageReceived, bool loadOnline)
    {
        if (!Online_LoadData.isLoadData && !loadOnline && onMessageReceived != null)
        {
            onMessageReceived(-1);
            yield break;
        }
        if (instance is { isConnected: false } watch)
        {
            Loading_Window.OpenWindow("Connecting...");
            var overlay = true;
            for (var failed = 0; !watch.isConnected;)
            {
                yield return Wait.RealSeconds(1f);
                if (watch.isConnected || ++failed != 10) continue;
                Loading_Window.CloseWindow();
                overlay = false;
                CannotConnect();
            }
            if (overlay) Loading_Window.CloseWindow();
        }
        long? seconds = null;
        yield return Probe(s => seconds = s);
        if (seconds is { } output) onMessageReceived?.Invoke(output);
    }

    /// <summary>Starts the second server probe of the data load and the connection watch.</summary>
    public void StartLoadTime()
    {
        StartRoutine(LoadTimeOnStart());
        if (connectedRef != null) connectedRef.ValueChanged -= OnConnectionChanged;
        connectedRef = Online_LoadData.Database.Reference(DatabasePaths.Connected);
        connectedRef.ValueChanged += OnConnectionChanged;
    }

    void OnConnectionChanged(object? sender, DatabaseEventArgs e)
    {
        if (e.Snapshot != null) isConnected = e.Snapshot.AsBool();
    }

    /// <summary>Sets the clock from the server, once per data load; between loads it is extrapolated.</summary>
    public IEnumerator LoadTimeOnStart() =>
        Probe(s =>
        {
            startGameTime = s;
            // The base is taken with the answer, so the clock does not run ahead by the wait.
            startTime = Clock.RealtimeSinceStartup;
        }, () => startGameTime = -1);

    /// <summary>Writes the timestamp placeholder, reads it back and hands over the server seconds.</summary>
    static IEnumerator Probe(Action<long> answered, Action? written = null)
    {
        var node = Online_LoadData.Database.Reference(DatabasePaths.TimeStampProbe);
        var write = node.SetValue(ServerValue.Timestamp);
        yield return Finished(write);
        if (!write.IsCompletedSuccessfully)
        {
            CannotConnect();
            yield break;
        }
        written?.Invoke();
        var read = node.GetValueAsync();
        yield return Finished(read);
        if (!read.IsCompletedSuccessfully || !long.TryParse(read.Result.AsString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms))
        {
            CannotConnect();
            yield break;
        }
        answered(ServerSeconds(ms));
    }

    static IWait Finished(Task task)
    {
        var deadline = Clock.RealtimeSinceStartup + ProbeTimeout;
        return Wait.Until(() => task.IsCompleted || Clock.RealtimeSinceStartup >= deadline);
    }

    static void CannotConnect() => Warning_Window.ShowWarning("Cannot connect to server.", WarningAction.Logout, null, "Close");

    // ---- the resets ----

    /// <summary>
    /// The check that a day has ended (started by the quest manager's timer, one at a time): probe the server,
    /// then the day, week and period resets. Without loaded data there is nothing to reset.
    /// </summary>
    public static IEnumerator CheckTimeReset()
    {
        if (!Online_LoadData.isLoadData) yield break;
        long? probed = null;
        yield return Probe(s => probed = s);
        if (probed is not { } serverTime) yield break;
        var time = serverTime + TestTime;
        if (ResetDay(time))
        {
            instance?.ResetFriendData(time);
            if (!loginScenes.Contains(Scenes.ActiveSceneName) && Online_LoadData.counterRef is { } counterRef)
            {
                var read = new LoginCodeRead(counterRef.Child(CounterKeys.LastRandomCode));
                yield return read.Run();
                if (read.Failed)
                {
                    Warning_Window.ShowWarning("Fail to connect to time server!", WarningAction.Logout, null, "Close");
                    yield break;
                }
                // Another device signed in since: that device takes the day's VIP gift.
                if (!read.IsOtherDevice) VIP_window.VIPDailyClaim();
            }
        }
        if (ResetWeek(time)) instance?.ResetFriendData(time);
        if (ResetMonth(time)) instance?.ResetFriendData(time);
    }

    /// <summary>
    /// The day check at <paramref name="time"/>: moves the day start to that day and runs the day resets when
    /// the player has not had them for it. True when the player's day was reset.
    /// <para>
    /// Whether the player is reset is decided by the player's own stamps, not by the shared node: the player
    /// was last seen before the day began (with the grace) and not yet reset for it. A forged or stale value in
    /// "Time" can therefore neither withhold a reset nor hand out a second one.
    /// </para>
    /// </summary>
    public static bool ResetDay(long time)
    {
        var c = GameCounter.instance;
        if (c == null) return false;
        var d = DayStart(time);
        MovePeriod(ref Start_Day_Time, d, "Start_Day_Time");
        var reset = c.last_exit_time < d + ResetGrace && c.last_reset_day < d + ResetGrace;
        if (reset) RunDayResets(c, d);
        else if (c.last_reset_day == FaultyResetStamp)
        {
            // A migration, kept for records that still carry the stamp: those players missed the week reset
            // of that day, so they are treated as away since before the current week began.
            c.last_reset_day += 1;
            c.SaveValueToDatabase(CounterKeys.LastResetDay, c.last_reset_day, true);
            c.last_exit_time = WeekKey(time) - 259_700;
        }
        RollOverLoginBonus(c);
        return reset;
    }

    /// <summary>The week check: true when the player's week was reset.</summary>
    public static bool ResetWeek(long time)
    {
        var c = GameCounter.instance;
        if (c == null) return false;
        var w = WeekKey(time);
        MovePeriod(ref Start_Week_Time, w, "Start_Week_Time");
        if (c.last_exit_time + WeekOffset >= w + ResetGrace) return false;
        QuestManager.instance?.Reset_DayQuest(false);
        QuestManager.instance?.Reset_WeekQuest(false);
        DiamondShopCounter.instance?.Reset_Weekly(false);
        c.Reset(CounterResetType.week, false);
        c.event_int_d = 0;
        c.event_int_w = 0;
        c.SaveMultipleValueToDatabase(new() { [CounterKeys.EventIntDay] = 0, [CounterKeys.EventIntWeek] = 0 }, false);
        return true;
    }

    /// <summary>The 32-day period check: true when the player's period was reset.</summary>
    public static bool ResetMonth(long time)
    {
        var c = GameCounter.instance;
        if (c == null) return false;
        var p = MonthKey(time);
        MovePeriod(ref Start_Month_Time, p, "Start_Month_Time");
        if (c.last_exit_time + MonthOffset >= p + ResetGrace) return false;
        QuestManager.instance?.Reset_DayQuest(false);
        DiamondShopCounter.instance?.Reset_Montly(false);
        QuestManager.instance?.Reset_MonthBattlePass(false);
        c.Reset(CounterResetType.month, false);
        c.ResetBattlePass(false);
        c.event_int_d = 0;
        c.event_int_m = 0;
        c.SaveMultipleValueToDatabase(new() { [CounterKeys.EventIntDay] = 0, [CounterKeys.EventIntMonth] = 0 }, false);
        return true;
    }

    /// <summary>
    /// Makes <paramref name="key"/> the period start in memory, so that the next boundary is measured from the
    /// period this client is in, and tells the shared node when it held an older period (or none). A newer
    /// value there (another client saw the boundary a moment early) is left alone.
    /// </summary>
    static void MovePeriod(ref long stored, long key, string timeKey)
    {
        if (stored == key) return;
        var older = stored < key;
        stored = key;
        if (older && Online_LoadData.timeRef is { } timeRef)
            Online_LoadData.Observe(timeRef.Child(timeKey).SetValue(key), "Time/" + timeKey);
    }

    static void RunDayResets(GameCounter c, long d)
    {
        QuestManager.instance?.Reset_DayQuest(false);
        DiamondShopCounter.instance?.Reset_Fenlo(false);
        c.Reset(CounterResetType.day, false);
        c.event_int_d = 0;
        c.SaveMultipleValueToDatabase(new() { [CounterKeys.EventIntDay] = 0 }, false);
        c.day_login += 1;
        c.SaveValueToDatabase("day_login", c.day_login, false);
        c.last_reset_day = DayResetStamp(d);
        // Dropped while loading; the data load saves it itself.
        c.SaveValueToDatabase(CounterKeys.LastResetDay, c.last_reset_day, true);
    }

    static void RollOverLoginBonus(GameCounter c)
    {
        if (c.day_login < 7 || c.day_login_claim.Sum() != 7) return;
        c.day_login = 0;
        c.SaveValueToDatabase("day_login", 0, false);
        c.day_login_claim = new int[7];
        c.SaveValueToDatabase(CounterKeys.DayLoginClaim, c.day_login_claim, false);
    }

    /// <summary>Clears today's sent-gift flags of every friend and drops gifts that arrived before today.</summary>
    public void ResetFriendData(long loadedTime)
    {
        if (Online_LoadData.friendList is not { } friends) return;
        var list = friends.Child("list");
        var today = DayStart(loadedTime);
        list.ListenOnce((_, e) =>
        {
            if (e.Snapshot is not { } entries)
            {
                Warning_Window.ShowWarning("Lost connection from server!", WarningAction.Logout, null, "Close");
                return;
            }
            var update = new Dictionary<string, object?>();
            foreach (var friend in entries.Children)
            {
                var got = friend.HasChild("getTime") ? DayStart(friend.Child("getTime").AsLong()) : 0;
                if (got < today && friend.Child("isGet").AsBool()) update[friend.Key + "/isGet"] = false;
                if (friend.Child("isSend").AsBool()) update[friend.Key + "/isSend"] = false;
            }
            if (update.Count > 0) Online_LoadData.Observe(list.UpdateChildren(update), list.Path);
        });
    }
}
