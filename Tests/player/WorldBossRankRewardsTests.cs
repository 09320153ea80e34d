/*
 * Checks which reward a world boss rank earns, first from the shipped table and then from a small
 * table loaded from inline JSON. A row covers the ranks after the previous kept row up to its own
 * upToRank.
 */
using Game.player;
using Platform.Core;
using Tests.Text;

namespace Tests.player;

public class WorldBossRankRewardsTests
{
    /// <summary>
    /// Ranks on both sides of a limit are tried, such as 10 and 11 or 50 and 51, to catch a limit
    /// that is off by one.
    /// </summary>
    [Theory]
    [InlineData(1, "diamond|150|,IRON|3|")]
    [InlineData(2, "diamond|120|,IRON|3|")]
    [InlineData(3, "diamond|100|,IRON|3|")]
    [InlineData(4, "diamond|80|,IRON|2|")]
    [InlineData(10, "diamond|80|,IRON|2|")]
    [InlineData(11, "diamond|60|,IRON|1|")]
    [InlineData(41, "diamond|60|,IRON|1|")]
    [InlineData(50, "diamond|60|,IRON|1|")]
    [InlineData(51, "diamond|40|")]
    [InlineData(100000, "diamond|40|")]
    public void The_shipped_table_pays_each_rank(int rank, string reward) => Assert.Equal(reward, WorldBossRankRewards.Of(rank));

    /// <summary>A malformed row, or one that does not run down the ranks, is left out; the ranks it would have
    /// covered fall to the next row.</summary>
    [Fact]
    public void Rows_that_are_malformed_or_out_of_order_are_left_out()
    {
        using var log = new LogCapture();
        var table = WorldBossRankRewards.Load("""
            { "ranks": [
                { "upToRank": 1, "reward": "diamond|150|" },
                { "upToRank": 5, "reward": "diamond||" },
                { "upToRank": 3, "reward": "diamond|90|" },
                { "upToRank": 2, "reward": "diamond|120|" },
                { "upToRank": 0, "reward": "diamond|10|" },
                { "upToRank": 90, "reward": "diamond|5|" }
            ] }
            """, "ranks.json");

        // The empty amount drops the row for 5, so 3 still counts as ascending and covers ranks 2
        // and 3. The row for 2 then comes too late. An upToRank of 0 is open-ended and takes rank
        // 4, which leaves nothing for the row for 90: three rows dropped, three warnings.
        Assert.Equal(["diamond|150|", "diamond|90|", "diamond|90|", "diamond|10|"],
            new[] { 1, 2, 3, 4 }.Select(r => WorldBossRankRewards.Of(table, r)));
        Assert.Equal(3, log.Lines.Count(l => l.level == LogLevel.Warning));
    }
}
