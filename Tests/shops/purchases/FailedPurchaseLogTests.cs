/*
 * Sends failure lines from a player's client on a clock that the test moves, and checks the
 * server's answers, the stored lines and the direct writes it refuses. The steps share one day's
 * count, so the first line and those of the loop add up to the limit.
 */
using Game.shops.purchases;
using Platform.Cloud.Database;
using Tests.shell.time;
using static Tests.shell.data.SharedCountTests;
using static Tests.shell.time.WorldBossTests;

namespace Tests.shops.purchases;

/// <summary>The shared purchase log of failures: written by the server for the player, bounded, and closed to clients.</summary>
public class FailedPurchaseLogTests
{
    [Fact]
    public void A_player_adds_short_failure_lines_a_bounded_number_a_day_and_writes_the_log_by_no_other_way()
    {
        // Starting at noon keeps the hundred or so seconds played below within one day, so the
        // path stays valid.
        using var world = new ClockWorld(new DateTimeOffset(2023, 11, 15, 12, 0, 0, TimeSpan.Zero));
        ClockWorld.Wait(world.Operator.Reference(ClockWorld.UserPath + "/status/characterName").SetValue("Hero"));
        var day = "Logs/2023-11-15/1/fail";

        Assert.True(ClockWorld.Wait(FailedPurchaseLog.Write(world.Player, "1", "diamond_35 cancelled")));
        Assert.Equal("diamond_35 cancelled", Assert.Single(world.Read(day).Children).AsString());
        // The refused line takes no place in the day's count, which still reaches exactly 100
        // below.
        Assert.Equal(FailedPurchaseLogOperation.TooLongText, Refusal(FailedPurchaseLog.Write(world.Player, "1", new string('x', 1025))));
        foreach (var forged in new[] { day + "/12:00:00 : someone", "Logs/2099-1-1/1/fail/x", "Logs/2023-11-15/1/complete/x" })
            Assert.False(Accepted(world.Player.Reference(forged).SetValue("forged")));

        // A hundred lines a day, one a second at most, then no more until the next day.
        for (var i = 1; i < 100; i++)
        {
            world.RunUntil(world.Now.AddSeconds(1));
            Assert.True(ClockWorld.Wait(FailedPurchaseLog.Write(world.Player, "1", "line " + i)));
        }
        // The clock moves on once more, so the refusal is due to the daily number and not to the
        // pace.
        world.RunUntil(world.Now.AddSeconds(1));
        Assert.Equal(FailedPurchaseLogOperation.TooManyText, Refusal(FailedPurchaseLog.Write(world.Player, "1", "one more")));
        Assert.Equal(100, world.Read(day).ChildrenCount);
        Assert.False(Accepted(world.Player.Reference("ServerData").GetValueAsync()));
    }
}
