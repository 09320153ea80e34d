/*
 * Pins the database paths as literal strings, because a changed path would read and write
 * somewhere other than the stored data. One test compares the builders' results with those
 * literals, and the other expects an exception for segments that are not a single key.
 */
using Game.shell.data;

namespace Tests.shell.data;

public class DatabasePathsTests
{
    /// <summary>The paths come out as the access rules and the stored trees name them.</summary>
    [Fact]
    public void Paths_are_the_ones_the_rules_guard()
    {
        // One minute before midnight UTC, so a conversion to a local time ahead of it would give
        // the 8th. The single-digit month and day show that install statistics pad them (03/07)
        // and purchase logs do not (3-7).
        var utc = new DateTimeOffset(2026, 3, 7, 23, 59, 0, TimeSpan.Zero);
        Assert.Equal("GameServer/3/User/u1", DatabasePaths.User("3", "u1"));
        Assert.Equal("GameServer/3/User/u1/status", DatabasePaths.UserRecord("3", "u1", DatabasePaths.Status));
        Assert.Equal("GameServer/3/Ranking/User/u1", DatabasePaths.RankingRow("3", "u1"));
        Assert.Equal("GameServer/3/UserCount", DatabasePaths.ServerUserCount("3"));
        Assert.Equal("Names/3", DatabasePaths.Names("3"));
        // The chat path changes between 29 and 30: 29 gets the shared path, 30 one with its own
        // number.
        Assert.Equal("GlobalData/Chat", DatabasePaths.Chat(29));
        Assert.Equal("GlobalData/ChatSv30", DatabasePaths.Chat(30));
        Assert.Equal("InstallStats/2026/03/07/InLobby", DatabasePaths.InstallStats(utc, "InLobby"));
        Assert.Equal("Logs/2026-3-7/3/complete", DatabasePaths.ServerPurchaseLogs(utc, "3", "complete"));
    }

    /// <summary>A uid or server that is not one plain key never becomes another player's path.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("other/status")]
    [InlineData("..")]
    [InlineData("a#b")]
    [InlineData("$uid")]
    [InlineData("x[0]")]
    public void A_segment_that_is_not_one_key_is_refused(string segment)
    {
        // The other argument is valid, so only the bad segment can cause the exception. Unchecked,
        // "other/status" would give GameServer/0/User/other/status, a record of another user.
        Assert.Throws<ArgumentException>(() => DatabasePaths.User("0", segment));
        Assert.Throws<ArgumentException>(() => DatabasePaths.User(segment, "u1"));
        Assert.Throws<ArgumentException>(() => DatabasePaths.RankingRow("0", segment));
    }
}
