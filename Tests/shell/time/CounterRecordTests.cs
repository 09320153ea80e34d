/*
 * Checks the player's counter record on its own, without a database or a scene: a stored JSON
 * record must come out with arrays of fixed length, and added counts must land in the right slots.
 * Both tests work on a bare GameCounter, and the second also sets the static times of Online_Time.
 * The constructor and Dispose therefore start a new manual-clock runtime around each test, and
 * Dispose sets those times back.
 */
using Game.player;
using Game.shell.time;
using Platform.Data;
using Platform.Engine;

namespace Tests.shell.time;

public class CounterRecordTests : IDisposable
{
    public CounterRecordTests() => GameRuntime.StartNew(manualClock: true);

    public void Dispose()
    {
        // -1 stands for an unknown clock. The null case below sets no times itself and relies on
        // finding them so.
        Online_Time.startGameTime = Online_Time.Start_Month_Time = -1;
        GameRuntime.StartNew(manualClock: true);
    }

    [Fact]
    public void A_stored_record_reads_back_with_every_array_at_its_fixed_length()
    {
        var c = new GameCounter();
        c.ResetAll();
        RecordJson.Overwrite("""
            {"kill_mon":[1,2,3],"craft":[1,2,3,4,5,6,7,8,9,10],"daily_boss":[0,1],"g_quest":[{"type":2,"complete":true}],
             "worldBoss_Key":1,"last_exit_time":1700000000,"unknown":5}
            """, c);
        // After this, craft has kept eight of its ten stored entries, and g_quest has grown from
        // one entry to four, the added ones with type -1.
        c.SetupAfterLoad();
        Assert.Equal([1, 2, 3, 0, 0, 0, 0, 0], c.kill_mon);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], c.craft);
        Assert.Equal(8, c.buy.Length);
        Assert.Equal([0, 1, 0, 0, 0, 0, 0, 0, 0, 0], c.daily_boss);
        Assert.Equal(7, c.day_login_claim.Length);
        Assert.Equal(4, c.g_quest.Length);
        Assert.Equal((2, true), (c.g_quest[0].type, c.g_quest[0].complete));
        Assert.Equal(-1, c.g_quest[3].type);
        Assert.Equal(1, c.worldBoss_Key);
        Assert.Equal(3, c.GetCountedValue("kill_mon", CounterResetType.month));
        Assert.Equal(-1, c.GetCountedValue("battlePass_level", CounterResetType.day));
        Assert.Equal(0, c.GetCountedValue("ResetAll", CounterResetType.day));

        // Clears the slots from index 4 on and keeps the first four, which craft shows: 5 to 8
        // become 0.
        c.ResetBattlePass(false);
        Assert.Equal([1, 2, 3, 0, 0, 0, 0, 0], c.kill_mon);
        Assert.Equal([1, 2, 3, 4, 0, 0, 0, 0], c.craft);
    }

    /// <summary>Counts go to the later battle-pass weeks once the month is 7, 14 and 21 days old; while the
    /// clock is unknown only to the weeks that surely run.</summary>
    [Theory]
    [InlineData(2_160_001L, new[] { 1, 1, 1, 1, 1, 0, 0, 0 })]
    [InlineData(2_160_000L, new[] { 1, 1, 1, 1, 1, 1, 0, 0 })]
    [InlineData(1_555_200L, new[] { 1, 1, 1, 1, 1, 1, 1, 0 })]
    [InlineData(950_400L, new[] { 1, 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(null, new[] { 1, 1, 1, 1, 1, 0, 0, 0 })]
    public void Added_counts_reach_the_battle_pass_weeks_that_have_begun(long? distanceToNextMonth, int[] slots)
    {
        if (distanceToNextMonth is { } d)
        {
            Online_Time.startGameTime = 1_700_000_000;
            // The countdown solved for the period start. A period is 32 days or 2,764,800 s, so
            // 2,160,000 s left means 604,800 s gone, exactly 7 days, and slot 5 counts; with one
            // second more left it does not yet.
            Online_Time.Start_Month_Time = d + Online_Time.startGameTime + Online_Time.MonthOffset - Online_Time.MonthSeconds;
            Assert.Equal(d, Online_Time.GetDistanceToNextMonth());
        }
        var c = new GameCounter();
        c.AddValueToCounter("won_chapter", 1);
        Assert.Equal(slots, c.won_chapter);
    }
}
