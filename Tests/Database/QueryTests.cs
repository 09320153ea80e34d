/*
 * Checks which children a database query returns, in what order, and what a listener on a limited
 * query reports when values change. Each test opens its own in-memory TestDatabase, writes JSON
 * through the operator client and compares literal key lists, so no data carries over between
 * tests. One-off reads are awaited, while listener events must be pumped with
 * MainThread.RunPending before their effects are asserted.
 */
using Platform.Cloud.Database;
using Platform.Core;

namespace Tests.Database;

public class QueryTests
{
    /// <summary>
    /// Rows are out of key order and include two ties (100 and 300), a fraction, a missing damage
    /// and a text damage, so each sorting rule changes the expected lists.
    /// </summary>
    const string Ranking = """
        {"s1_u5":{"damage":300},"s1_u1":{"damage":100},"s1_u3":{"damage":300},"s1_u9":{"damage":50.5},
         "s1_u2":{"name":"no damage"},"s1_u4":{"damage":"text sorts after numbers"},"s1_u0":{"damage":100}}
        """;

    /// <summary>
    /// Keeps the order in which the snapshot yields its children, so comparisons check sorting as
    /// well as membership.
    /// </summary>
    static async Task<List<string>> Keys(DatabaseQuery q) => [.. (await q.GetValueAsync()).Children.Select(c => c.Key!)];

    [Fact]
    public async Task Order_by_child_sorts_by_type_then_value_with_ties_by_key_and_limits_take_either_end()
    {
        using var db = new TestDatabase(inMemory: true);
        await db.Operator.Reference("GlobalData/WorldBossRanking/1120/5/List").SetRawJson(Ranking);
        var list = db.Operator.Reference("GlobalData/WorldBossRanking/1120/5/List");
        Assert.Equal(["s1_u2", "s1_u9", "s1_u0", "s1_u1", "s1_u3", "s1_u5", "s1_u4"], await Keys(list.OrderByChild("damage")));
        Assert.Equal(["s1_u1", "s1_u3", "s1_u5", "s1_u4"], await Keys(list.OrderByChild("damage").LimitToLast(4)));
        Assert.Equal(["s1_u2", "s1_u9"], await Keys(list.OrderByChild("damage").LimitToFirst(2)));
        Assert.Equal(["s1_u0", "s1_u1"], await Keys(list.OrderByChild("damage").EqualTo(100)));
        // Both bounds are inclusive: 50.5 and the two 100s stay. The row without damage sorts
        // before numbers and the text row after them, so neither falls in the range.
        Assert.Equal(["s1_u9", "s1_u0", "s1_u1"], await Keys(list.OrderByChild("damage").StartAt(0).EndAt(100)));
        Assert.Equal(["s1_u5"], await Keys(list.OrderByKey().EqualTo("s1_u5")));
        Assert.Equal(["s1_u3", "s1_u4"], await Keys(list.OrderByKey().StartAt("s1_u3").LimitToFirst(2)));
        Assert.Equal(7, (await list.OrderByChild("damage").GetValueAsync()).ChildrenCount);
        await db.Operator.Reference("Scores").SetRawJson("""{"x":3,"y":1,"z":2,"w":1}""");
        // w and y both hold 1, so their keys decide; z with 2 follows, and x with 3 is cut off.
        Assert.Equal(["w", "y", "z"], await Keys(db.Operator.Reference("Scores").OrderByValue().LimitToFirst(3)));
        // Children read back in plain key order from a plain reference.
        Assert.Equal(["s1_u0", "s1_u1", "s1_u2", "s1_u3", "s1_u4", "s1_u5", "s1_u9"], await Keys(list));
    }

    [Fact]
    public async Task Order_by_nested_child_with_equal_to_finds_a_name()
    {
        using var db = new TestDatabase(inMemory: true);
        await db.Operator.Reference("GameServer/1/User").SetRawJson("""
            {"a":{"status":{"characterName":"Lin"}},"b":{"status":{"characterName":"Mo"}},"c":{"item":{}}}
            """);
        var found = await db.Operator.Reference("GameServer/1/User/").OrderByChild("status/characterName").EqualTo("Mo").GetValueAsync();
        Assert.Equal(["b"], found.Children.Select(c => c.Key));
        Assert.False((await db.Operator.Reference("GameServer/1/User").OrderByChild("status/characterName").EqualTo("Nobody").GetValueAsync()).Exists);
        // These throw while the query is being built, before any read, so nothing is awaited.
        Assert.Throws<InvalidOperationException>(() => db.Operator.Reference("x").EqualTo("a"));
        Assert.Throws<InvalidOperationException>(() => db.Operator.Reference("x").OrderByKey().OrderByChild("a"));
        Assert.Throws<ArgumentOutOfRangeException>(() => db.Operator.Reference("x").LimitToLast(0));
    }

    [Fact]
    public async Task A_query_listener_follows_its_window_as_entries_rise_and_fall()
    {
        using var db = new TestDatabase(inMemory: true);
        var list = db.Operator.Reference("List");
        await list.SetRawJson("""{"a":{"power":10},"b":{"power":20},"c":{"power":30}}""");
        var top2 = list.OrderByChild("power").LimitToLast(2);
        var log = new List<string>();
        top2.ChildAdded += (_, e) => log.Add("+" + e.Snapshot!.Key);
        top2.ChildRemoved += (_, e) => log.Add("-" + e.Snapshot!.Key);
        DataSnapshot? value = null;
        top2.ValueChanged += (_, e) => value = e.Snapshot;
        // Delivers the queued initial events; without it the log would still be empty.
        MainThread.RunPending();
        Assert.Equal(["+b", "+c"], log);

        log.Clear();
        // Raising a from 10 to 25 makes the top two a (25) and c (30), pushing out b (20). The
        // removal is expected before the addition.
        await list.Child("a/power").SetValue(25);
        MainThread.RunPending();
        Assert.Equal(["-b", "+a"], log);
        Assert.Equal(["a", "c"], value!.Children.Select(c => c.Key));

        // Below the window: nothing to tell.
        log.Clear();
        // 21 is still under a's 25, so the window keeps the same members and values.
        await list.Child("b/power").SetValue(21);
        MainThread.RunPending();
        Assert.Empty(log);
    }
}
