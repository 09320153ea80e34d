/*
 * Checks what a client's writes leave in the tree: updates of several paths at once, the server's
 * time placeholder, transactions and injected failures. Each test makes its own TestDatabase,
 * writes through references and reads the result back. Where the outcome could depend on the
 * store, the test runs for each of StoreKinds.All, and otherwise in memory. The operator's client
 * prepares data, while a client made by NewUser is the one whose writes can be denied.
 */
using Platform.Cloud.Database;

namespace Tests.Database;

public class WriteTests
{
    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task An_update_applies_nested_keys_together_or_not_at_all(StoreKind store)
    {
        using var db = new TestDatabase(store);
        await db.Operator.Reference("GameServer/1/User/u1/quest").SetRawJson("""{"g_quest":[{"type":1,"n":4}],"daily_boss":[0,0,0,0]}""");
        using var u1 = db.NewUser("u1");
        var me = u1.Reference("GameServer/1/User/u1");

        // The keys are paths below the node, and a number in one picks an array element:
        // daily_boss/3 changes the fourth zero, and g_quest/0/type becomes 7 while its neighbour n
        // stays 4.
        await me.UpdateChildren(new Dictionary<string, object> { ["quest/g_quest/0/type"] = 7, ["quest/daily_boss/3"] = 1, ["status/STR"] = 5 });
        var after = await me.GetValueAsync();
        // The JSON comes back with its keys sorted, so daily_boss stands before g_quest though it
        // was written after it.
        Assert.Equal("""{"daily_boss":[0,0,0,1],"g_quest":[{"n":4,"type":7}]}""", after.Child("quest").GetRawJson());
        Assert.Equal(5, after.Child("status/STR").AsInt());

        // One refused part (another player's record) refuses the whole update.
        var root = u1.Root;
        // The first path is the user's own and would pass alone, as above. STR must still be 5
        // afterwards and not 99, which shows that the allowed part was not kept.
        var denied = root.UpdateChildren(new Dictionary<string, object?> { ["GameServer/1/User/u1/status/STR"] = 99, ["GameServer/1/User/u2/status/coin"] = 1 });
        var e = await Assert.ThrowsAsync<DatabaseException>(() => denied);
        Assert.Equal("Permission denied", e.Message);
        Assert.Equal(5, (await me.Child("status/STR").GetValueAsync()).AsInt());
        Assert.False((await db.Operator.Reference("GameServer/1/User/u2").GetValueAsync()).Exists);

        // One key lies inside the other, so the result would depend on their order. The call
        // itself throws, not the task it would return, hence Assert.Throws without await.
        Assert.Throws<ArgumentException>(() => { _ = me.UpdateChildren(new Dictionary<string, object> { ["status"] = 1, ["status/STR"] = 2 }); });
    }

    [Fact]
    public async Task The_timestamp_placeholder_becomes_the_server_time_wherever_it_is_nested()
    {
        using var db = new TestDatabase(inMemory: true);
        // The stamps must lie between this reading and the one after the last write, both
        // included, since a write can fall in the same millisecond.
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await db.Operator.Reference("TimeStampTest/TimeStampValue").SetValue(ServerValue.Timestamp);
        await db.Operator.Reference("mail").Push().SetValue(new Dictionary<string, object> { ["sent"] = ServerValue.Timestamp, ["list"] = new object[] { 1, ServerValue.Timestamp } });
        // The placeholder as it looks in raw JSON, which must be replaced just like
        // ServerValue.Timestamp.
        await db.Operator.Reference("raw").SetRawJson("""{"at":{".sv":"timestamp"}}""");
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        var stamp = (await db.Operator.Reference("TimeStampTest/TimeStampValue").GetValueAsync()).AsLong();
        Assert.InRange(stamp, before, after);
        // Push chose the key, which the test does not know, so the entry is found as the only
        // child.
        var mail = (await db.Operator.Reference("mail").GetValueAsync()).Children.Single();
        Assert.InRange(mail.Child("sent").AsLong(), before, after);
        Assert.InRange(mail.Child("list/1").AsLong(), before, after);
        Assert.InRange((await db.Operator.Reference("raw/at").GetValueAsync()).AsLong(), before, after);
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Transactions_on_one_node_from_two_threads_lose_no_increment(StoreKind store)
    {
        using var db = new TestDatabase(store);
        var counter = db.Operator.Reference("GameServer/1/UserCount");
        const int perThread = 300;
        async Task Add()
        {
            // The function adds to the value it is given. If two transactions could start from the
            // same number, one increment would vanish and the sum would be below 600.
            for (var i = 0; i < perThread; i++)
                Assert.True((await counter.RunTransaction(d => { d.Value = d.AsLong() + 1; return true; })).Committed);
        }
        // Task.Run puts both loops on pool threads, so they really compete for the node.
        await Task.WhenAll(Task.Run(Add), Task.Run(Add));
        Assert.Equal(2 * perThread, (await counter.GetValueAsync()).AsLong());

        // A missing node reads as nothing; an abort leaves the node as it was.
        var fresh = db.Operator.Reference("GameServer/1/Total_Money_Get/");
        // The missing node counts as 0, so 0 + 69 gives 69.
        Assert.Equal(69, (await fresh.RunTransaction(d => { d.Value = d.AsLong() + 69; return true; })).Snapshot.AsLong());
        // Returning false aborts, so the 0 set just before must be thrown away.
        var aborted = await fresh.RunTransaction(d => { d.Value = 0; return false; });
        Assert.False(aborted.Committed);
        Assert.Equal(69, (await fresh.GetValueAsync()).AsLong());

        // Children of the node can be changed inside the function.
        await db.Operator.Reference("boss").RunTransaction(d => { d.Child("hp").Value = 10; d.Child("day").Value = 3; return true; });
        Assert.Equal("""{"day":3,"hp":10}""", (await db.Operator.Reference("boss").GetValueAsync()).GetRawJson());
    }

    [Fact]
    public async Task Injected_failures_fault_cancel_or_hang_the_next_operation_on_the_path_only()
    {
        using var db = new TestDatabase(inMemory: true);
        var node = db.Operator.Reference("GameServer/1/User/u1/item");
        // The trailing slash must not matter: the failure still hits the node, whose reference was
        // made without one.
        db.Operator.InjectFailure("GameServer/1/User/u1/item/", DatabaseFault.Faulted);
        var e = await Assert.ThrowsAsync<DatabaseException>(() => node.SetValue("x"));
        Assert.Contains("Injected failure", e.Message);
        // This read works, so a failure is used up by one operation, and the faulted write stored
        // nothing.
        Assert.False((await node.GetValueAsync()).Exists);

        db.Operator.InjectFailure(node.Path, DatabaseFault.Cancelled);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => node.GetValueAsync());

        db.Operator.InjectFailure(node.Path, DatabaseFault.NeverCompletes);
        var hanging = node.RunTransaction(d => true);
        // A task that never ends cannot be awaited, so it races a 100 ms delay, which has to win.
        Assert.False(await Task.WhenAny(hanging, Task.Delay(100)) == hanging);

        // The transaction still hanging must not block later operations on the same node.
        await node.SetValue("ok");
        Assert.Equal("ok", (await node.GetValueAsync()).AsString());
    }
}
