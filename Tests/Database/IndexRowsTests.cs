using Microsoft.Data.Sqlite;
using Platform.Cloud.Database;

namespace Tests.Database;

/// <summary>
/// The SQLite store's index rows (the rules file's ".indexOn"): which rows fall in an index, the rows kept by
/// every kind of write equal to those built afresh from the tree, and a file that kept SQLite's partial indexes,
/// or whose rules drop an index and take it back, answering lookups as before.
/// </summary>
public class IndexRowsTests
{
    const string Users = "GameServer/1/User";

    /// <summary>Indexes by their child paths: the game's names, two that share rows, and one of the root's children.</summary>
    static readonly IndexedPaths Shapes = new([
        TreeIndex.For(["GameServer", null, "User"], "status/characterName"),
        TreeIndex.For(["a", null], "m/v"),
        TreeIndex.For(["a", null, null], "v"),
        TreeIndex.For([], "top"),
    ]);

    [Theory]
    [InlineData("GameServer/1/User/u1/status/characterName", "status/characterName")]
    [InlineData("GameServer/1/User/u1/status/coin", "")]
    [InlineData("GameServer/1/User/u1/status/characterName/x", "")]
    [InlineData("GameServer/1/Ranking/User/u1/status/characterName", "")]
    [InlineData("a/1/2/m/v", "m/v v")]
    [InlineData("a/1/2/n/v", "v")]
    [InlineData("a/1/2/m", "")]
    [InlineData("k/top", "top")]
    [InlineData("k/deeper/top", "")]
    [InlineData("top", "")]
    public void A_row_is_in_each_index_whose_pattern_its_keys_fit_one_key_to_a_wildcard(string path, string indexes)
    {
        var found = new List<TreeIndex>();
        Shapes.Matching(path, found);
        Assert.Equal(indexes, string.Join(' ', found.Select(i => i.ChildPath).Order(StringComparer.Ordinal)));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("GameServer/1/User/u1", true)]
    [InlineData("GameServer/1/User/u1/status", true)]
    [InlineData("GameServer/1/User/u1/status/characterName", false)]
    [InlineData("GameServer/1/User/u1/counter", false)]
    [InlineData("a/1/2/n", true)]
    [InlineData("a/1/2/n/v", false)]
    [InlineData("bench", true)]
    [InlineData("bench/k", false)]
    public void A_removal_below_a_path_looks_at_the_index_rows_only_where_an_index_can_hold_one(string path, bool below) =>
        Assert.Equal(below, Shapes.AnyBelow(path));

    /// <summary>Players u0..u9 on server 1 named "Player N", and two ranking rows.</summary>
    static Task Fill(DatabaseClient o)
    {
        var writes = new Dictionary<string, object?>();
        for (var i = 0; i < 10; i++)
        {
            writes[$"{Users}/u{i}/status/characterName"] = "Player " + i;
            writes[$"{Users}/u{i}/status/coin"] = i;
        }
        foreach (var uid in new[] { "u1", "u2" })
            writes[$"GameServer/1/Ranking/User/{uid}"] = new Dictionary<string, object?> { ["name"] = "n", ["power"] = 10, ["level"] = 5, ["chapter"] = 1 };
        return o.Root.UpdateChildren(writes);
    }

    static Task<string?> Named(DatabaseClient o, object name) => Raw(o.Reference(Users).OrderByChild("status/characterName").EqualTo(name));

    static async Task<string?> Raw(DatabaseQuery query) => (await query.GetValueAsync()).GetRawJson();

    static List<(string, string, string)> IndexRows(string file)
    {
        using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT path, ix, value FROM tree_index ORDER BY path, ix";
        using var rows = cmd.ExecuteReader();
        var found = new List<(string, string, string)>();
        while (rows.Read()) found.Add((rows.GetString(0), rows.GetString(1), rows.GetString(2)));
        return found;
    }

    static void Execute(string file, params string[] statements)
    {
        using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        foreach (var sql in statements)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }

    [Fact]
    public async Task Every_kind_of_write_keeps_the_index_rows_a_build_from_the_tree_makes_and_lookups_answer_as_in_memory()
    {
        using var disk = new TestDatabase();
        using var memory = new TestDatabase(inMemory: true);
        foreach (var db in new[] { disk, memory }) await Fill(db.Operator);
        disk.Restart();
        foreach (var o in new[] { disk.Operator, memory.Operator })
        {
            // A name changed, a record removed whole and one replaced whole while on disk, a name made a node and
            // one made a node and a name again, a status made a leaf, a ranking row's value changed and one removed.
            await o.Reference($"{Users}/u1/status/characterName").SetValue("Renamed");
            await o.Reference($"{Users}/u2").Remove();
            await o.Reference($"{Users}/u3").SetValue(new Dictionary<string, object?> { ["status"] = new Dictionary<string, object?> { ["characterName"] = "Whole" } });
            await o.Reference($"{Users}/u4/status/characterName").SetValue(new Dictionary<string, object?> { ["first"] = "Player 4" });
            await o.Reference($"{Users}/u5/status/characterName").SetValue(new Dictionary<string, object?> { ["first"] = "Player 5" });
            await o.Reference($"{Users}/u5/status/characterName").SetValue("Back");
            await o.Reference($"{Users}/u6/status").SetValue(6);
            await o.Reference("GameServer/1/Ranking/User/u1/power").SetValue(11);
            await o.Reference("GameServer/1/Ranking/User/u2").Remove();
        }
        disk.Restart();

        foreach (var name in new object[] { "Renamed", "Player 1", "Player 2", "Whole", "Player 3", "Player 4", "Back", "Player 5", "Player 6", "Player 7" })
            Assert.Equal(await Named(memory.Operator, name), await Named(disk.Operator, name));
        Assert.Contains("\"u7\":", await Named(disk.Operator, "Player 7"));

        var kept = IndexRows(disk.FilePath);
        Assert.Contains(kept, r => r.Item1 == $"{Users}/u1/status/characterName" && r.Item3 == "\"Renamed\"");
        Assert.Contains(kept, r => r.Item1 == "GameServer/1/Ranking/User/u1/power" && r.Item3 == "11");
        disk.Restart(() => Execute(disk.FilePath, "DELETE FROM tree_indexes"));
        Assert.Equal(kept, IndexRows(disk.FilePath));
    }

    [Fact]
    public async Task A_file_that_kept_sqlites_partial_indexes_or_whose_rules_dropped_an_index_answers_lookups_from_rows_built_at_opening()
    {
        using var db = new TestDatabase();
        await Fill(db.Operator);
        var layout = TestDatabase.GameRules().Layout;
        // As the store's files were made before it kept index rows of its own.
        db.Restart(() => Execute(db.FilePath, ["DROP TABLE tree_index", "DROP TABLE tree_indexes", .. layout.Indexes.Select(i => i.SqliteCreate)]));
        Assert.Contains("\"u7\":", await Named(db.Operator, "Player 7"));
        using (var c = new SqliteConnection($"Data Source={db.FilePath};Pooling=False"))
        {
            c.Open();
            using var partial = c.CreateCommand();
            partial.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'index' AND tbl_name = 'tree'";
            Assert.Equal(0L, partial.ExecuteScalar());
        }
        Assert.Equal(10 + 2 * 3, IndexRows(db.FilePath).Count);

        // Rules without the names index, a rename under them, then the game's rules again.
        var text = File.ReadAllText(TestDatabase.FindInRepository(AccessRules.DefaultPath));
        var withoutNames = AccessRules.Parse(text.Replace("\".indexOn\": [\"status/characterName\"]", "\".indexOn\": []", StringComparison.Ordinal));
        Assert.Equal(layout.Indexes.Count - 1, withoutNames.Layout.Indexes.Count);
        db.Restart(() =>
        {
            using var engine = DatabaseEngine.Open(db.FilePath, withoutNames);
            using var o = DatabaseClient.OperatorForEngine(engine);
            o.Reference($"{Users}/u7/status/characterName").SetValue("Later").GetAwaiter().GetResult();
        });
        Assert.Contains("\"u7\":", await Named(db.Operator, "Later"));
        Assert.Null(await Named(db.Operator, "Player 7"));
    }
}
