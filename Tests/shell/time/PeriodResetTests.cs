/*
 * Tests the day, week and 32-day periods: the arithmetic of their keys, the countdown to midnight,
 * and the resets that follow when a boundary passes. The key tests call Online_Time directly,
 * while the others load a player through ClockWorld, whose start time decides which boundary comes
 * next. Reset tests compare the counter in memory with what the database holds, read as the
 * operator, because a reset has to reach both.
 */
using Game.player;
using Game.shell.time;

namespace Tests.shell.time;

public class PeriodResetTests
{
    static DateTimeOffset Utc(int y, int mo, int d, int h, int mi, int s = 0) => new(y, mo, d, h, mi, s, TimeSpan.Zero);

    /// <summary>
    /// Server time comes in milliseconds and loses its fraction: 1,700,006,399,999 becomes
    /// 1,700,006,399, still the old day. Week and month keys are not the starts of their periods
    /// but lie a fixed distance later, 259,200 s for the week and 1,641,600 s for the month, so
    /// they must not be read as start times.
    /// </summary>
    [Theory]
    [InlineData("server", 1_700_006_335_123, 1_700_006_335)]
    [InlineData("server", 1_700_006_399_999, 1_700_006_399)]
    [InlineData("day", 1_700_006_336, 1_699_920_000)]   // 23:58:56 UTC is still the day before
    [InlineData("day", 1_700_006_399, 1_699_920_000)]
    [InlineData("day", 1_700_006_400, 1_700_006_400)]   // midnight begins the day
    [InlineData("week", 1_699_833_600, 1_700_092_800)]  // Monday 2023-11-13: the Monday plus 259,200 s
    [InlineData("week", 1_699_833_599, 1_699_488_000)]  // a second before, the week before
    [InlineData("month", 1_698_710_400, 1_700_352_000)] // 2023-10-31 starts a 32-day period
    [InlineData("month", 1_701_475_200, 1_703_116_800)] // and 2023-12-02 the next one
    [InlineData("month", 1_701_475_199, 1_700_352_000)]
    public void Server_seconds_and_period_keys_are_whole_seconds(string kind, long t, long expected)
    {
        var key = kind switch
        {
            "server" => Online_Time.ServerSeconds(t),
            "day" => Online_Time.DayStart(t),
            "week" => Online_Time.WeekKey(t),
            _ => Online_Time.MonthKey(t),
        };
        Assert.Equal(expected, key);
    }

    /// <summary>The clock a game loads keeps the database's every second, so two games agree on each countdown.</summary>
    [Theory]
    [InlineData(12, 0, 37)]
    [InlineData(23, 58, 56)]
    public void The_loaded_clock_and_its_countdowns_keep_every_second(int h, int m, int s)
    {
        var loaded = Utc(2023, 11, 15, h, m, s);
        using var world = new ClockWorld(loaded);
        Assert.Equal(loaded.ToUnixTimeSeconds(), Online_Time.startGameTime);
        var midnight = Utc(2023, 11, 16, 0, 0);
        Assert.Equal(midnight.ToUnixTimeSeconds() - Online_Time.DaySeconds, Online_Time.Start_Day_Time);
        // 43,163 s for the start at 12:00:37 and 64 s for the one at 23:58:56.
        var left = (long)(midnight - loaded).TotalSeconds;
        Assert.Equal(left, Online_Time.GetDistanceToNextDay());
        // Frames of one second may pass the target by less than a second, which the countdown in
        // whole seconds does not show.
        world.RunUntil(loaded.AddSeconds(10));
        Assert.Equal(left - 10, Online_Time.GetDistanceToNextDay());
    }

    [Theory]
    [InlineData(125, "02:05")]
    [InlineData(6000, "100:00")]
    public void Time_format_shows_minutes_and_seconds(long elapsed, string text) => Assert.Equal(text, Online_Time.TimeFormat(elapsed));

    /// <summary>
    /// A loaded player in the lobby before midnight: nothing resets early; within a minute or so of the
    /// boundary the day (and, on its boundaries, the week or the 32-day period) resets in memory and in the
    /// database; the next day resets the day again but not the longer period.
    /// </summary>
    [Theory]
    [InlineData(2023, 11, 14, false, false)] // Tuesday: a day only
    [InlineData(2023, 11, 12, true, false)]  // Sunday: Monday begins a week
    [InlineData(2023, 12, 1, false, true)]   // Friday: 2023-12-02 begins a 32-day period
    public void Day_week_and_period_reset_at_their_boundaries(int y, int m, int d, bool week, bool month)
    {
        var evening = Utc(y, m, d, 23, 55);
        using var world = new ClockWorld(evening);
        var c = world.Counter;
        // Adds 5 to the day, week and period slots (0, 1 and 2) and to slot 3, which none of these
        // resets clears.
        c.AddValueToCounter("kill_mon", 5);
        // The boss entry and the key are changed in memory and in the database alike, so the later
        // checks can tell that the reset rewrote the stored values.
        c.daily_boss[2] = 1;
        c.SaveValueToDatabase("daily_boss/2", 1, true);
        c.worldBoss_Key = 0;
        c.SaveValueToDatabase("worldBoss_Key", 0, true);
        // One quest entry for each kind of reset: lv_Fenlo must go with the day, lv_Week with the
        // week and lv_battle_pass_free with the 32-day period.
        ClockWorld.Wait(world.Operator.Reference(ClockWorld.UserPath + "/quest").SetValue(new Dictionary<string, object>
        {
            ["lv_Fenlo"] = new[] { 2 },
            ["lv_Week"] = new[] { 3 },
            ["lv_battle_pass_free"] = new[] { 1 },
        }));
        // Taken after the load, which may itself count a login, so that only the logins added by
        // the midnights are compared.
        var logins = c.day_login;

        // 70 s before midnight, to catch a reset that comes too early.
        world.RunUntil(Utc(y, m, d, 23, 58, 50));
        Assert.Equal(5, c.kill_mon[0]);
        Assert.Equal(5, world.Counted("kill_mon/0").AsInt());
        Assert.Equal(logins, c.day_login);

        var next = evening.Date.AddDays(1);
        world.RunUntil(new DateTimeOffset(next, TimeSpan.Zero).AddSeconds(70));
        // On the Sunday case this reads 0, 0, 5, 5: the day and week slots are cleared and the
        // others keep their count.
        Assert.Equal([0, week ? 0 : 5, month ? 0 : 5, 5], c.kill_mon[..4]);
        Assert.Equal(0, world.Counted("kill_mon/0").AsInt());
        Assert.Equal(week ? 0 : 5, world.Counted("kill_mon/1").AsInt());
        Assert.Equal(month ? 0 : 5, world.Counted("kill_mon/2").AsInt());
        Assert.Equal(5, world.Counted("kill_mon/3").AsInt());
        Assert.Equal(0, world.Counted("daily_boss/2").AsInt());
        // The key count was set to 0 above; the day reset fills it up to 3.
        Assert.Equal(3, world.Counted("worldBoss_Key").AsInt());
        Assert.Equal(logins + 1, world.Counted("day_login").AsInt());
        var quest = world.Read(ClockWorld.UserPath + "/quest");
        Assert.False(quest.HasChild("lv_Fenlo"));
        Assert.Equal(!week, quest.HasChild("lv_Week"));
        Assert.Equal(!month, quest.HasChild("lv_battle_pass_free"));
        var dayStart = new DateTimeOffset(next, TimeSpan.Zero).ToUnixTimeSeconds();
        Assert.Equal(dayStart, world.Read("Time/Start_Day_Time").AsLong());
        // The player's own mark of the last reset is the day start plus 512, the same value the
        // data load writes.
        Assert.Equal(dayStart + 512, world.Counted("last_reset_day").AsLong());

        c.AddValueToCounter("kill_mon", 3);
        // Frames of a minute cut the 23 hours to about 1,400 steps; the next midnight is then
        // crossed in one-second frames again.
        world.RunUntil(new DateTimeOffset(next, TimeSpan.Zero).AddHours(23), frame: 60);
        Assert.Equal(3, c.kill_mon[0]);
        world.RunUntil(new DateTimeOffset(next, TimeSpan.Zero).AddDays(1).AddSeconds(70));
        // The 3 added after the first midnight are gone from the day slot only. A slot cleared at
        // the first midnight now holds 3, the others 5 + 3 = 8, so a second week or period reset
        // would show as 0.
        Assert.Equal([0, week ? 3 : 8, month ? 3 : 8, 8], c.kill_mon[..4]);
        Assert.Equal(logins + 2, world.Counted("day_login").AsInt());
    }

    [Fact]
    public void The_day_reset_clears_sent_gifts_and_drops_gifts_from_earlier_days()
    {
        var morning = Utc(2023, 11, 15, 9, 0);
        var today = morning.Date;
        // The list has to be stored before the load, because the day reset during the load is what
        // cleans it; the callback runs just ahead of that. The old gift dates from 21:00 the
        // evening before and the new one from 02:00 today, either side of the day start, so only
        // the new one keeps isGet.
        using var world = new ClockWorld(morning, w => ClockWorld.Wait(w.Operator.Reference(ClockWorld.UserPath + "/friend/list").SetValue(new Dictionary<string, object>
        {
            ["1,old"] = new Dictionary<string, object> { ["isGet"] = true, ["isSend"] = true, ["getTime"] = new DateTimeOffset(today.AddHours(-3), TimeSpan.Zero).ToUnixTimeSeconds() },
            ["1,new"] = new Dictionary<string, object> { ["isGet"] = true, ["isSend"] = false, ["getTime"] = new DateTimeOffset(today.AddHours(2), TimeSpan.Zero).ToUnixTimeSeconds() },
        })));
        world.Runtime.RunFrames(3);
        var list = world.Read(ClockWorld.UserPath + "/friend/list");
        Assert.False(list.Child("1,old/isGet").AsBool());
        Assert.False(list.Child("1,old/isSend").AsBool());
        Assert.True(list.Child("1,new/isGet").AsBool());
    }
}
