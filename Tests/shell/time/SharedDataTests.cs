/*
 * Runs a simulated world with its own clock and database server, and checks what stays right when
 * several clients write the same shared paths. The first test lets a second client, signed in as
 * player2, announce the new day before the player's own client does. The others try writes that
 * the server must accept or refuse, and follow purchase logs from the client call to their stored
 * place. Refusals are read through Accepted, which turns a DatabaseException into false, so a
 * refused write does not end the test.
 */
using System.Text.RegularExpressions;
using Game.shell.signin;
using Game.shell.time;
using Platform.Cloud.Database;
using static Tests.shell.time.WorldBossTests;

namespace Tests.shell.time;

/// <summary>What several clients share: the period starts, the purchase total, the purchase logs.</summary>
public class SharedDataTests
{
    static readonly DateTimeOffset Noon = new(2023, 11, 15, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Two_clients_seeing_a_new_day_reset_the_player_once()
    {
        using var world = new ClockWorld(new DateTimeOffset(2023, 11, 14, 23, 55, 0, TimeSpan.Zero));
        var midnight = new DateTimeOffset(2023, 11, 15, 0, 0, 0, TimeSpan.Zero);
        // The login count is taken before midnight, so the asserts below measure the growth caused
        // by this one day change.
        var logins = world.Counter.day_login;
        world.RunUntil(midnight.AddSeconds(-30));
        // Another player's client noticed the day first (its clock rounds up into it).
        using var other = DatabaseClient.ForEngine(world.Engine);
        other.RunAs("player2");
        Assert.True(Accepted(other.Reference("Time/Start_Day_Time").SetValue(midnight.ToUnixTimeSeconds())));

        // From 30 s before midnight to 70 s after it, the player's client has 100 s to notice a
        // day whose start is already stored by someone else. It must still do its own reset, or
        // day_login would not grow.
        world.RunUntil(midnight.AddSeconds(70));
        Assert.Equal(logins + 1, world.Counted("day_login").AsInt());
        // The craft count is the witness for the two extra checks: a repeated reset would put
        // craft/0 back to 0 and raise day_login again.
        world.Counter.AddValueToCounter("craft", 2);
        world.Run(Online_Time.CheckTimeReset());
        world.Run(Online_Time.CheckTimeReset());
        Assert.Equal(logins + 1, world.Counted("day_login").AsInt());
        Assert.Equal(2, world.Counted("craft/0").AsInt());
        Assert.Equal(midnight.ToUnixTimeSeconds(), world.Read("Time/Start_Day_Time").AsLong());
        Assert.DoesNotContain(world.LogLines, l => l.Contains("failed"));
    }

    /// <summary>The shared period starts accept only the period the server's clock is in, never backwards.</summary>
    [Theory]
    [InlineData("Start_Day_Time", 0, true)]
    [InlineData("Start_Day_Time", 86_400, false)]     // tomorrow: a forged clock
    [InlineData("Start_Day_Time", -86_400, false)]    // back to yesterday
    [InlineData("Start_Week_Time", 604_800, false)]
    [InlineData("Start_Month_Time", 0, true)]
    [InlineData("Start_Month_Time", 2_764_800, false)]
    [InlineData("Start_Month_Time", null, false)]     // removing it
    public void Clients_write_only_the_current_period_start(string key, int? shift, bool allowed)
    {
        using var world = new ClockWorld(Noon);
        var t = Noon.ToUnixTimeSeconds();
        var current = key switch
        {
            "Start_Day_Time" => Online_Time.DayStart(t),
            "Start_Week_Time" => Online_Time.WeekKey(t),
            _ => Online_Time.MonthKey(t),
        };
        using var other = DatabaseClient.ForEngine(world.Engine);
        other.RunAs("player2");
        var at = other.Reference("Time/" + key);
        // A null shift removes the key, any other is added to the current start. For the day, 0 is
        // today's midnight and 86,400 the next one; for the month, 2,764,800 s is 32 days, longer
        // than any month, so it cannot stay in the current one.
        Assert.Equal(allowed, Accepted(shift == null ? at.Remove() : at.SetValue(current + shift.Value)));
        Assert.False(Accepted(other.Reference("TimeStampTest/TimeStampValue").SetValue(1)));
    }

    [Fact]
    public void Purchase_logs_land_where_the_GM_tool_reads_them_and_no_client_reads_the_server_logs()
    {
        using var world = new ClockWorld(new DateTimeOffset(2024, 3, 5, 7, 30, 0, TimeSpan.Zero));
        ClockWorld.Wait(world.Operator.Reference(ClockWorld.UserPath + "/status/characterName").SetValue("Hero"));
        var c = world.Counter;
        var key = Online_LoadData.userLogsRef!.Push().Key!;
        // Read before the saves with no frame run in between, because the stored line must contain
        // exactly this number.
        var now = c.GetDummyTime();
        c.SaveUserLog2(key, "diamond_35", "Waiting");
        c.CreateServerLog("The payment was declined. Hero", "fail/");
        c.CreateServerLog("refused", "../fail/");
        // A completed purchase's line is the server's, written with the grant.
        c.CreateServerLog("vyr_70_diamond Android : 4f2a Hero", "complete/");

        var userLog = world.Read(ClockWorld.UserPath + "/logsNew/" + key).AsString()!;
        // The date has no leading zeros (2024-3-5) but the hour has. The minutes are left open,
        // since the clock may have moved on from 07:30 while the world was set up.
        Assert.Matches(new Regex(@"^Android,diamond_35,2024-3-5-07:\d\d," + now + ",Waiting$"), userLog);
        // The server writes the failure's line under its own time.
        var time = DateTimeOffset.FromUnixTimeMilliseconds(world.Engine.NowMs).ToString("HH:mm:ss");
        // The failure line is written by the server, so it appears some steps after the call.
        world.StepUntil(() => world.Read("Logs/2024-3-5/1/fail").Exists);
        var entries = world.Read("Logs/2024-3-5/1/fail");
        Assert.Equal(time + " : " + ClockWorld.Uid, Assert.Single(entries.Children).Key);
        // A single child under this path shows that neither the "../fail/" call nor the
        // "complete/" call made a branch beside "fail".
        Assert.Single(world.Read("Logs/2024-3-5/1").Children);
        Assert.Contains(world.LogLines, l => l.Contains("must be \"fail/\""));
        Assert.Contains(world.LogLines, l => l.Contains("logged by the database server"));

        // The player may not read the logs, change an existing line, or forge the line of a
        // completed purchase.
        Assert.False(Accepted(world.Player.Reference("Logs").GetValueAsync()));
        Assert.False(Accepted(world.Player.Reference("Logs/2024-3-5/1/fail/" + entries.Children.Single().Key).SetValue("changed")));
        Assert.False(Accepted(world.Player.Reference("Logs/2024-3-5/1/complete/" + time + " : " + ClockWorld.Uid).SetValue("vyr_7000_diamond Android : x Hero")));
    }
}
