/*
 * Checks that what was written to a store is still there after it is closed, damaged by hand or
 * cut off by a killed process, on both SQLite and PostgreSQL. Two tests write through a
 * TestDatabase, restart it and compare the reloaded tree with what is expected. The kill test
 * instead runs this test assembly in a second process, passes it the store and rules through
 * environment variables, and reads its acknowledgements from standard output. It then kills that
 * process, reopens the store itself and looks up each acknowledged number.
 */
using System.Diagnostics;
using Platform.Cloud.Database;

namespace Tests.Database;

public class PersistenceTests
{
    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task A_restart_restores_the_tree_exactly(StoreKind store)
    {
        using var db = new TestDatabase(store);
        var o = db.Operator;
        await o.Reference("GameServer/1/User/u1").SetRawJson("""
            {"status":{"characterName":"ลิน","coin":12,"ratio":0.1,"big":9007199254740993,"isGM":false,"empty":"","buffList":[1,2]},
             "item":{"inventorySlot":["a|1|","",{"x":1}]},"quest":{"lv_Fenlo":[3,0]}}
            """);
        // These writes change the shape of stored data: a list is removed, another becomes a leaf,
        // a leaf (coin) becomes a parent, and one list element is replaced. Rows left over from
        // the old shape would show up after the restart.
        await o.Reference("GameServer/1/User/u1/status/buffList").Remove();
        await o.Reference("GameServer/1/User/u1/quest/lv_Fenlo").SetValue("now a leaf");
        await o.Reference("GameServer/1/User/u1/status/coin/deeper").SetValue(1);
        await o.Reference("GameServer/1/User/u1/item/inventorySlot/1").SetValue("b|2|");
        await o.Reference("Version").SetValue(null);
        await o.Reference("GameServer/1/UserCount").RunTransaction(d => { d.Value = 3; return true; });
        // Taken as raw JSON of the whole tree, so key order and the written form of numbers must
        // survive as well.
        var before = (await o.Root.GetValueAsync()).GetRawJson();

        db.Restart();
        Assert.Equal(before, (await db.Operator.Root.GetValueAsync()).GetRawJson());
        // Equality alone would also hold if both trees were wrong, so the reshaped nodes are
        // checked by content.
        Assert.Contains("\"coin\":{\"deeper\":1}", before);
        Assert.Contains("\"lv_Fenlo\":\"now a leaf\"", before);
        // This is 2^53 + 1, which a double cannot hold; a detour through one would return
        // 9007199254740992.
        Assert.Equal(9007199254740993L, (await db.Operator.Reference("GameServer/1/User/u1/status/big").GetValueAsync()).Value);

        // A second engine on the same file is refused while the first holds it (a PostgreSQL database is shared).
        if (store != StoreKind.Sqlite) return;
        var e = Assert.Throws<IOException>(() => DatabaseEngine.Open(db.FilePath, AccessRules.DenyAll));
        Assert.Contains("in use by another process", e.Message);
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Rows_that_cannot_stand_in_the_tree_are_skipped_and_logged(StoreKind store)
    {
        using var db = new TestDatabase(store);
        await db.Operator.Reference("kept").SetValue(1);
        // Rows as a hand edit or a foreign tool might leave them: a value with a row below it, text that is
        // no JSON, and an object where each row holds one value.
        void Corrupt() => db.InsertRows(("x/a", "1"), ("x/a/b", "\"below\""), ("y", "not json"), ("z", """{"an":"object"}"""));
        var errors = new List<string>();
        // The log event is static and may be raised from other threads, hence the lock here and
        // the unsubscribing in the finally block below.
        void Keep(Platform.Core.LogLevel level, string message)
        {
            if (level == Platform.Core.LogLevel.Error) lock (errors) errors.Add(message);
        }
        Platform.Core.Log.LineWritten += Keep;
        try { db.Restart(Corrupt); }
        finally { Platform.Core.Log.LineWritten -= Keep; }

        // Where a value and a row below it collide, the deeper row wins: x/a loses its 1 and keeps
        // b.
        Assert.Equal("""{"kept":1,"x":{"a":{"b":"below"}}}""", (await db.Operator.Root.GetValueAsync()).GetRawJson());
        // All three bad rows are reported in one message, not one each.
        var error = Assert.Single(errors);
        Assert.Contains("3 unreadable row(s)", error);
        Assert.Contains("Rows that are not one JSON value: \"y\", \"z\".", error);
        Assert.Contains("Values with rows below them: \"x/a\".", error);
    }

    public static IEnumerable<object?[]> KillCases() => StoreKinds.Each(false, true);

    [Theory]
    [MemberData(nameof(KillCases))]
    public async Task A_killed_writer_loses_no_acknowledged_write(StoreKind store, bool inRecordsLoadedOnUse)
    {
        using var db = new TestDatabase();
        var file = Path.Combine(db.Folder, "killed.sqlite");
        var database = store == StoreKind.Postgres ? PostgresCluster.NewDatabase() : null;
        // A database name selects PostgreSQL, null the SQLite file; seeding and the final check
        // both open the store through here.
        DatabaseEngine Open(AccessRules rules) => database != null ? DatabaseEngine.OpenPostgres(database, rules) : DatabaseEngine.Open(file, rules);
        var tests = typeof(PersistenceTests).Assembly.Location;
        var start = new ProcessStartInfo(Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal) ? Environment.ProcessPath : "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(tests)!,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(tests);
        // The runtime runs a startup hook before the program's own entry point, so the child
        // process becomes the writer instead of a test run.
        start.Environment["DOTNET_STARTUP_HOOKS"] = tests;
        start.Environment[StartupHook.FileVariable] = file;
        if (database != null) start.Environment[StartupHook.PostgresVariable] = database;
        var rules = inRecordsLoadedOnUse ? TestDatabase.FindInRepository(AccessRules.DefaultPath) : "";
        start.Environment[StartupHook.RulesVariable] = rules;
        if (inRecordsLoadedOnUse)
        {
            // Records already on disk, so that the writer loads each one as its first write reaches it.
            using var before = Open(AccessRules.Load(rules));
            using var seeding = DatabaseClient.OperatorForEngine(before);
            // Each record's coin holds its own number, which is checked after the kill. Both
            // usings end with this block, releasing the store before the writer opens it.
            await Task.WhenAll(Enumerable.Range(0, StartupHook.Records).Select(r => seeding.Reference(StartupHook.Prefix(r, true) + "status/coin").SetValue(r)));
        }

        var acked = new List<int>();
        using (var writer = Process.Start(start)!)
        {
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (acked.Count < 3000 && DateTime.UtcNow < deadline)
            {
                var line = await writer.StandardOutput.ReadLineAsync();
                // A null line means the writer has ended; the count check below then fails with
                // the number reached.
                if (line == null) break;
                if (line.StartsWith("ack ", StringComparison.Ordinal)) acked.Add(int.Parse(line[4..], System.Globalization.CultureInfo.InvariantCulture));
            }
            // Killing skips any orderly shutdown. Waiting for the exit matters, as the store is
            // reopened next and a live writer would still hold it.
            writer.Kill();
            await writer.WaitForExitAsync();
        }
        Assert.True(acked.Count >= 3000, $"the writer acknowledged only {acked.Count} writes");

        using var reopened = Open(inRecordsLoadedOnUse ? AccessRules.Load(rules) : AccessRules.DenyAll);
        using var o = DatabaseClient.OperatorForEngine(reopened);
        var records = inRecordsLoadedOnUse ? Enumerable.Range(0, StartupHook.Records).Select(r => StartupHook.Prefix(r, true)) : [""];
        var probes = new List<DataSnapshot>();
        var multis = new List<DataSnapshot>();
        foreach (var record in records)
        {
            // One probe is added per round, so probes.Count is still this record's index here. The
            // fallback of -1 tells a missing coin from record 0's real 0.
            if (inRecordsLoadedOnUse) Assert.Equal(probes.Count, (await o.Reference(record + "status/coin").GetValueAsync()).AsInt(-1));
            probes.Add(await o.Reference(record + "probe").GetValueAsync());
            multis.Add(await o.Reference(record + "multi").GetValueAsync());
        }
        string Key(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var n in acked)
        {
            var record = inRecordsLoadedOnUse ? n % StartupHook.Records : 0;
            // Even numbers were written as single values under probe, odd ones as multi-path
            // updates under multi: 7 is looked up at multi/7/b/c.
            if (n % 2 == 0) Assert.Equal(n, probes[record].Child(Key(n)).AsInt(-1));
            else Assert.Equal(n, multis[record].Child(Key(n) + "/b/c").AsInt(-1));
        }
        // Writes reach the disk in order and an update reaches it whole: what survived is a gap-free prefix.
        var survived = probes.Concat(multis).SelectMany(s => s.Children).Select(c => int.Parse(c.Key!, System.Globalization.CultureInfo.InvariantCulture)).Order().ToList();
        // More may survive than was acknowledged, since some acknowledgements were never read, but
        // a gap fails: 0, 1, 3 differs from 0, 1, 2.
        Assert.Equal(Enumerable.Range(0, survived.Count), survived);
        Assert.All(multis.SelectMany(m => m.Children), c => Assert.Equal(c.Child("a").AsInt(), c.Child("b/c").AsInt(-1)));
        // Closed explicitly because PostgreSQL by default refuses to drop a database that still
        // has connections.
        reopened.Dispose();
        if (database != null) PostgresCluster.DropDatabase(database);
    }
}
