using Platform.Cloud.Database;

namespace Tests.Database;

/// <summary>
/// The first or last children of a node by a child value, where the rules keep them in order (".indexOn" of
/// the ranking rows): the same children, in the same order, as sorting every child gives, after every kind of
/// write that moves one (a value raised, lowered, tied, made text, removed, a row replaced or added, the whole
/// node replaced), from the engine and through a listener.
/// </summary>
public class OrderedIndexTests
{
    const string Rows = "GameServer/1/Ranking/User";
    const string Unindexed = "GameServer/1/Elsewhere";

    static Dictionary<string, object?> Row(object? power) => new() { ["name"] = "n", ["power"] = power };

    static async Task<List<string>> Keys(DatabaseClient client, string path, bool last, int count)
    {
        var query = client.Reference(path).OrderByChild("power");
        var snapshot = await (last ? query.LimitToLast(count) : query.LimitToFirst(count)).GetValueAsync();
        // A query's children read in its order: lowest first.
        return [.. snapshot.Children.Select(c => c.Key!)];
    }

    [Fact]
    public async Task The_kept_order_answers_as_a_sort_of_every_child_would_through_each_kind_of_write()
    {
        using var db = new TestDatabase(inMemory: true);
        var random = new Random(41);
        var rows = Enumerable.Range(0, 400).ToDictionary(i => "u" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture), _ => (object?)Row(random.Next(0, 60)));
        await db.Operator.Reference(Rows).SetValue(rows);
        await db.Operator.Reference(Unindexed).SetValue(rows);

        async Task Same(string after)
        {
            foreach (var (last, count) in new[] { (true, 50), (false, 50), (true, 1), (true, 1000) })
                Assert.True((await Keys(db.Operator, Unindexed, last, count)).SequenceEqual(await Keys(db.Operator, Rows, last, count)), $"{after}: {(last ? "last" : "first")} {count}");
        }

        await Same("at first");
        Func<string, Task>[] writes =
        [
            path => db.Operator.Reference(path + "/u007/power").SetValue(1000),
            path => db.Operator.Reference(path + "/u008/power").SetValue(-3),
            path => db.Operator.Reference(path + "/u009/power").SetValue(30),
            path => db.Operator.Reference(path + "/u010/power").SetValue("text"),
            path => db.Operator.Reference(path + "/u011/power").Remove(),
            path => db.Operator.Reference(path + "/u012").Remove(),
            path => db.Operator.Reference(path + "/u013").SetValue(Row(999.5)),
            path => db.Operator.Reference(path + "/new").SetValue(Row(1001)),
            path => db.Operator.Reference(path).UpdateChildren(new Dictionary<string, object?> { ["u014/power"] = 5, ["u015"] = null, ["u016/power"] = 1002 }),
            path => db.Operator.Root.UpdateChildren(new Dictionary<string, object?> { [path + "/u017/power"] = 2000 }),
        ];
        for (var i = 0; i < writes.Length; i++)
        {
            await writes[i](Rows);
            await writes[i](Unindexed);
            await Same("after write " + i);
        }
        var replaced = Enumerable.Range(0, 60).ToDictionary(i => "r" + i, i => (object?)Row(i % 7));
        await db.Operator.Reference(Rows).SetValue(replaced);
        await db.Operator.Reference(Unindexed).SetValue(replaced);
        await Same("after the node was replaced");

        // A listener's view keeps to the order as the rows move.
        DataSnapshot? heard = null;
        db.Operator.Reference(Rows).OrderByChild("power").LimitToLast(3).ValueChanged += (_, e) => heard = e.Snapshot;
        Tests.Services.ServiceTestScope.PumpUntil(() => heard != null);
        await db.Operator.Reference(Rows + "/r1/power").SetValue(50);
        Tests.Services.ServiceTestScope.PumpUntil(() => heard!.Children.Last().Key == "r1");
        Assert.Equal(["r55", "r6", "r1"], heard!.Children.Select(c => c.Key!));
    }
}
