/*
 * Fills a database with players, restarts it so that their records are only on disk, and then
 * reads, writes, queries and listens through clients. The answers are compared with known values
 * or with a second database held in memory, while State looks straight into the engine's tree to
 * see which records a call has pulled in. Restart has to follow Fill, because it is what empties
 * memory of the records just written. Listener events are run by MainThread.RunPending, so the
 * listening tests call it before they look at what was heard. The idle rule is also tested alone,
 * on a ResidentNodes given plain times and sequence numbers.
 */
using Platform.Cloud.Database;
using Platform.Core;

namespace Tests.Database;

/// <summary>
/// The game's records stay on disk until used (the rules file's ".loadOnUse" levels): what is in memory after a
/// restart, and that reads, rules, queries across players and listeners answer as they would with the whole
/// tree in memory.
/// </summary>
public class LoadOnUseTests
{
    /// <summary>
    /// The tests name players up to u39, the banned one, so a smaller count breaks them. A count
    /// starting with 1, such as 15, would also be hit by the text replacement of "UserCount":1 in
    /// the restart test.
    /// </summary>
    const int Players = 40;

    /// <summary>Players u0..u39 on server 1 ("Player N", coins N), one on server 2 sharing a name, names, and data at the top.</summary>
    static async Task Fill(DatabaseClient o)
    {
        // The keys are paths from the root, gathered so that a single UpdateChildren stores the
        // whole world.
        var writes = new Dictionary<string, object?>
        {
            ["NumServer"] = 2,
            ["GlobalData/BanList/u39"] = true,
            ["GameServer/2/User/s2/status/characterName"] = "Player 7",
            ["GameServer/2/UserCount"] = 1,
            ["GameServer/1/UserCount"] = Players,
        };
        for (var i = 0; i < Players; i++)
        {
            // u12 gets the text "1234" and u13 later the number 1234, a pair that shows whether a
            // query keeps the two types apart.
            writes[$"GameServer/1/User/u{i}/status/characterName"] = i == 12 ? "1234" : "Player " + i;
            writes[$"GameServer/1/User/u{i}/status/coin"] = i;
            writes[$"GameServer/1/User/u{i}/status/level"] = i % 7;
            writes[$"GameServer/1/User/u{i}/item/inventorySlot"] = new[] { "SWORD|" + i + "|", "" };
            writes[$"Names/1/Player {i}"] = "u" + i;
        }
        // Must stay after the loop, since it replaces the "Player 13" that the loop put under the
        // same key. Names/1 still holds "Player 13" for u13.
        writes["GameServer/1/User/u13/status/characterName"] = 1234;
        writes["GameServer/1/User/u5/status/isBan"] = true;
        await o.Root.UpdateChildren(writes);
    }

    /// <summary>"disk" when a node at or above the path is still on disk, else the node's JSON ("null" when missing).</summary>
    static string State(DatabaseEngine engine, string path)
    {
        // The check comes before each step down, because an unloaded node cannot tell what its
        // children are. With GameServer/1 on disk, "GameServer/1/User/u4" stops there and gives
        // "disk"; with the server loaded and only u4 on disk, the check after the loop gives it.
        // "part on disk" means the node itself is loaded but something below it is not.
        var node = engine.Tree;
        foreach (var key in path.Split('/'))
        {
            if (node is { IsUnloaded: true }) return "disk";
            node = node?.Child(key);
        }
        return node is { IsUnloaded: true } ? "disk" : node is { UnloadedCount: > 0 } ? "part on disk" : DataNode.ToJson(node);
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task A_restart_reads_only_the_top_and_each_record_when_it_is_first_used_and_everything_reads_back_exactly(StoreKind store)
    {
        using var db = new TestDatabase(store);
        await Fill(db.Operator);
        // Taken before the restart, while the tree is as written, to be the text that the reloaded
        // tree must match.
        var whole = (await db.Operator.Root.GetValueAsync()).GetRawJson();
        db.Restart();

        Assert.Equal("2", State(db.Engine, "NumServer"));
        Assert.Equal("{\"u39\":true}", State(db.Engine, "GlobalData/BanList"));
        Assert.Equal("disk", State(db.Engine, "GameServer/1"));
        Assert.Equal("disk", State(db.Engine, "Names/1"));

        // Reading one coin loads the whole of u3's record and the server level above it, but
        // neither the neighbour u4 nor server 2.
        using var u3 = db.NewUser("u3");
        Assert.Equal(3L, (await u3.Reference("GameServer/1/User/u3/status/coin").GetValueAsync()).Value);
        Assert.Contains("\"coin\":3", State(db.Engine, "GameServer/1/User/u3"));
        Assert.Equal("disk", State(db.Engine, "GameServer/1/User/u4"));
        Assert.Equal("disk", State(db.Engine, "GameServer/2"));
        // Server 1 and the player's record.
        Assert.Equal(2, db.Engine.ResidentCount);

        // A transaction on what is still on disk starts from the stored value.
        var claimed = await db.Operator.Reference("Names/1/Player 3").RunTransaction(n =>
        {
            // Returning false gives up the transaction, so the commit asserted below shows that
            // the handler was given the stored "u3" and not an empty node.
            if (n.AsString() != "u3") return false;
            n.Value = "u3";
            return true;
        });
        Assert.True(claimed.Committed);
        var counted = await db.Operator.Reference("GameServer/2/UserCount").RunTransaction(n =>
        {
            n.Value = n.AsInt() + 1;
            return true;
        });
        // Fill stored 1 for server 2, so 2 proves the count was loaded before it was raised;
        // starting from nothing would give 1.
        Assert.Equal(2, counted.Snapshot.AsInt());

        // Whatever is still on disk, a read of all of it is the tree as it was written.
        whole = whole!.Replace("\"UserCount\":1", "\"UserCount\":2", StringComparison.Ordinal);
        Assert.Equal(whole, (await db.Operator.Root.GetValueAsync()).GetRawJson());
        // Reading the root has to load everything, so no unloaded node may be left anywhere in the
        // tree.
        Assert.Equal(0, db.Engine.Tree!.UnloadedCount);
    }

    /// <summary>
    /// u5 is banned by the isBan flag in its own record and u39 by the list under GlobalData, so
    /// their refused coin writes, beside u3's accepted one, cover a ban read from a record on disk
    /// and one read from the top of the tree.
    /// </summary>
    public static IEnumerable<object?[]> RuleCases() => StoreKinds.Each(
        // who, what, where, what it comes to (each with every record still on disk)
        new object[] { "u3", "read", "GameServer/1/User/u3", "ok" },
        new object[] { "u3", "write", "GameServer/1/User/u3/status/coin", "ok" },
        new object[] { "u3", "read", "GameServer/1/User/u4/status", "Permission denied" },
        new object[] { "u3", "read", "GameServer/1/User/u4/item", "ok" },
        new object[] { "u5", "write", "GameServer/1/User/u5/status/coin", "Permission denied" },
        new object[] { "u5", "read", "GameServer/1/User/u5/status", "ok" },
        new object[] { "u5", "write", "GameServer/1/User/u5/status/isBan", "Permission denied" },
        new object[] { "u39", "write", "GameServer/1/User/u39/status/coin", "Permission denied" },
        new object[] { "u3", "read", "Names/1/Player 4", "ok" },
        // The names index is the server's to write (its name claims).
        new object[] { "u3", "write", "Names/1/Fresh name", "Permission denied" });

    [Theory]
    [MemberData(nameof(RuleCases))]
    public async Task Rules_that_read_records_still_on_disk_load_them_and_decide_as_with_everything_in_memory(StoreKind store, string uid, string what, string path, string expected)
    {
        using var db = new TestDatabase(store);
        await Fill(db.Operator);
        db.Restart();
        using var player = db.NewUser(uid);
        var node = player.Reference(path);
        // A write stores the player's uid, even as a coin, so that it can be recognised after the
        // second restart. The isBan case writes false instead, and as it must be refused it never
        // reaches that comparison.
        var outcome = await Outcome.Of(what == "read" ? node.GetValueAsync() : node.SetValue(what == "write" && path.EndsWith("isBan", StringComparison.Ordinal) ? false : uid));
        Assert.Equal(expected, outcome);
        // Only an accepted write goes on to the second restart, which shows that it reached the
        // store and not just memory.
        if (what != "write" || outcome != "ok") return;
        db.Restart();
        Assert.Equal(uid, (await db.Operator.Reference(path).GetValueAsync()).Value);
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Queries_across_players_answer_as_with_everything_in_memory_and_an_indexed_name_reads_only_its_match(StoreKind store)
    {
        using var disk = new TestDatabase(store);
        using var memory = new TestDatabase(inMemory: true);
        await Fill(disk.Operator);
        await Fill(memory.Operator);
        disk.Restart();
        var users = "GameServer/1/User";
        // Runs one query on both databases, asserts equal JSON and returns it, so that callers can
        // also check who was found; null means no match.
        async Task<string?> Both(Func<DatabaseClient, DatabaseQuery> query)
        {
            var expected = (await query(memory.Operator).GetValueAsync()).GetRawJson();
            Assert.Equal(expected, (await query(disk.Operator).GetValueAsync()).GetRawJson());
            return expected;
        }

        Assert.Contains("\"u7\":", await Both(o => o.Reference(users).OrderByChild("status/characterName").EqualTo("Player 7")));
        // u8 still being on disk shows that the name was looked up without loading the players who
        // do not match.
        Assert.Equal("disk", State(disk.Engine, users + "/u8"));
        Assert.Equal("disk", State(disk.Engine, "GameServer/2"));
        Assert.Null(await Both(o => o.Reference(users).OrderByChild("status/characterName").EqualTo("Nobody")));
        Assert.Contains("\"u12\":", await Both(o => o.Reference(users).OrderByChild("status/characterName").EqualTo("1234")));
        Assert.Contains("\"u13\":", await Both(o => o.Reference(users).OrderByChild("status/characterName").EqualTo(1234)));
        Assert.Contains("\"s2\":", await Both(o => o.Reference("GameServer/2/User").OrderByChild("status/characterName").EqualTo("Player 7")));
        // The two servers and the four players found.
        Assert.Equal(6, disk.Engine.ResidentCount);

        // A name changed in memory is found by its new value, not by what the disk had.
        foreach (var o in new[] { disk.Operator, memory.Operator }) await o.Reference(users + "/u7/status/characterName").SetValue("Renamed");
        Assert.Contains("\"u7\":", await Both(o => o.Reference(users).OrderByChild("status/characterName").EqualTo("Renamed")));
        Assert.Null(await Both(o => o.Reference(users).OrderByChild("status/characterName").EqualTo("Player 7")));

        // Orders with no index read what they need, and answer the same.
        await Both(o => o.Reference(users).OrderByKey().StartAt("u2").LimitToFirst(3));
        await Both(o => o.Reference("Names/1").OrderByValue().LimitToLast(2));
        // Levels are i % 7, so u6, u13, u20, u27 and u34 share the top level 6 for four places,
        // and both databases must break the tie alike.
        await Both(o => o.Reference(users).OrderByChild("status/level").LimitToLast(4));
        // Holds only after the queries above have gone through both the players and the names, as
        // each of them loads what it has to sort.
        Assert.Equal(0, disk.Engine.Tree!.UnloadedCount);
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task A_listener_on_the_name_query_hears_the_player_who_takes_the_name_in_write_order(StoreKind store)
    {
        using var db = new TestDatabase(store);
        await Fill(db.Operator);
        db.Restart();
        var heard = new List<string>();
        var query = db.Operator.Reference("GameServer/1/User").OrderByChild("status/characterName").EqualTo("Newcomer");
        query.ValueChanged += (_, e) => heard.Add(string.Join(",", e.Snapshot!.Children.Select(c => c.Key)));
        // Delivers the first, empty result before any write, which is the "" that opens the
        // expected list.
        MainThread.RunPending();
        await db.Operator.Reference("GameServer/1/User/u9/status/characterName").SetValue("Newcomer");
        await db.Operator.Reference("GameServer/1/User/new/status/characterName").SetValue("Newcomer");
        await db.Operator.Reference("GameServer/1/User/u9/status/characterName").SetValue("Gone");
        MainThread.RunPending();
        // One entry per change of the result: nobody, u9 takes the name, the player "new" joins
        // and sorts before u9, then u9 leaves.
        Assert.Equal(["", "u9", "new,u9", "new"], heard);
        Assert.Equal("disk", State(db.Engine, "GameServer/1/User/u10"));
        MainThread.Clear();
    }

    /// <summary>
    /// The idle limit is 300,000 ms and the write has sequence 4. At 600 s with 4 committed both
    /// nodes may go; 60 s is too soon, 3 committed means the write is not yet on disk, and a
    /// watched u1 keeps its server in memory as well.
    /// </summary>
    [Theory]
    [InlineData(600, 4, false, "GameServer/1/User/u1 GameServer/1")]
    [InlineData(60, 4, false, "")]
    [InlineData(600, 3, false, "")]
    [InlineData(600, 4, true, "")]
    public void A_record_leaves_only_when_idle_written_to_disk_and_unwatched_and_its_server_only_after_it(int idleSeconds, long committed, bool watched, string leaving)
    {
        var resident = new ResidentNodes(TestDatabase.GameRules().Layout);
        resident.Loaded("GameServer/1", null, 0);
        resident.Wrote([new("GameServer/1/User/u1/status/coin", DataNode.Leaf(1))], null, 0, sequence: 4);
        var idle = resident.Idle(idleSeconds * 1000L, 300_000, committed, path => watched && path.EndsWith("u1", StringComparison.Ordinal));
        // The order counts: the record is listed before the server that contains it.
        Assert.Equal(leaving, string.Join(' ', idle));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Idle_records_leave_memory_unless_watched_and_come_back_unchanged_when_used_again(StoreKind store)
    {
        // Time moves only when the test advances it, so idleness does not depend on how fast the
        // test runs.
        var clock = new ManualTime(DateTimeOffset.UtcNow);
        using var db = new TestDatabase(store, clock: clock);
        await Fill(db.Operator);
        db.Restart();
        using var u1 = db.NewUser("u1");
        using var u2 = db.NewUser("u2");
        await u1.Reference("GameServer/1/User/u1/status/coin").SetValue(100);
        var watched = 0;
        u2.Reference("GameServer/1/User/u2/status").ValueChanged += (_, _) => watched++;
        MainThread.RunPending();
        // No time has passed since the records were used, so nothing is idle yet.
        Assert.Equal(0, db.Engine.UnloadIdle());

        // The engine's own sweep, on the same clock, lets the idle record go.
        clock.Advance(db.Engine.IdleUnload + TimeSpan.FromSeconds(1));
        // Zero because u1 has already gone by the time of this call, as the next line confirms,
        // and u2 is held by its listener.
        Assert.Equal(0, db.Engine.UnloadIdle());
        Assert.Equal("disk", State(db.Engine, "GameServer/1/User/u1"));
        Assert.Contains("\"coin\":2", State(db.Engine, "GameServer/1/User/u2"));

        Assert.Equal(100L, (await u1.Reference("GameServer/1/User/u1/status/coin").GetValueAsync()).Value);
        await u1.Reference("GameServer/1/User/u1/status/coin").SetValue(101);
        await db.Operator.Reference("GameServer/1/User/u2/status/coin").SetValue(202);
        MainThread.RunPending();
        // Once for the first value and once for the coin set to 202. Unloading and reloading u1
        // must not raise an event for u2.
        Assert.Equal(2, watched);
        db.Restart();
        // 101 was written to a record that had left memory and come back, so this shows that such
        // a write is stored too.
        Assert.Equal(101L, (await db.Operator.Reference("GameServer/1/User/u1/status/coin").GetValueAsync()).Value);
        MainThread.Clear();
    }
}
