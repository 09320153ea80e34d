using System.Globalization;
using Microsoft.Data.Sqlite;
using Platform.Cloud.Database;
using Platform.Core;

namespace Tests.Database;

/// <summary>
/// A commit the disk refuses: it fails, and so does every write queued behind it; nobody reads or hears what it
/// held, the tree in memory goes back to what is stored, and writing resumes once the disk takes writes again.
/// </summary>
public class RefusedCommitTests
{
    static SqliteException DiskFull() => new("SQLite Error 13: 'database or disk is full'.", 13);

    static async Task Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            await Task.Delay(5);
            MainThread.RunPending();
        }
    }

    public static IEnumerable<object?[]> Readers() => StoreKinds.Each("in the same process", "over the network");

    [Theory]
    [MemberData(nameof(Readers))]
    public async Task A_refused_commit_fails_with_the_writes_behind_it_shows_nobody_its_value_and_writing_resumes_once_the_disk_takes_it(StoreKind store, string reader)
    {
        using var db = new TestDatabase(store);
        var lines = new List<string>();
        void Keep(LogLevel level, string line)
        {
            lock (lines) lines.Add(line);
        }
        Log.LineWritten += Keep;
        using var server = reader == "over the network" ? new DatabaseServer(db.Engine, 0) : null;
        server?.Start();
        try
        {
            db.Engine.CommitRetry = TimeSpan.FromMilliseconds(50);
            using var other = server == null ? DatabaseClient.OperatorForEngine(db.Engine) : ServerTests.Operator(server);
            var writer = db.Operator;
            var stock = writer.Reference("shop/stock");
            await stock.SetValue(1);
            var heard = new List<string>();
            var ownHeard = new List<string>();
            other.Reference("shop").ValueChanged += (_, e) => heard.Add(e.Snapshot!.GetRawJson()!);
            stock.ValueChanged += (_, e) => ownHeard.Add(e.Snapshot!.GetRawJson()!);
            await Until(() => heard.Count == 1 && ownHeard.Count == 1);

            using var inCommit = new ManualResetEventSlim();
            using var release = new ManualResetEventSlim();
            var refusing = 1;
            db.Engine.Store!.Fault = () =>
            {
                if (Volatile.Read(ref refusing) == 0) return null;
                inCommit.Set();
                release.Wait();
                return DiskFull();
            };
            var refused = stock.SetValue(2);
            Assert.True(inCommit.Wait(TimeSpan.FromSeconds(10)));
            // Another client reads the value while its commit is under way, then writes on what it read.
            var read = other.Reference("shop/stock").GetValueAsync();
            var behind = other.Reference("shop/sold").SetValue(1);
            await Until(() => DataNode.At(db.Engine.Tree, "shop/sold") != null);
            Assert.False(read.IsCompleted);
            release.Set();

            Assert.StartsWith("The database could not save the change: database or disk is full", await Outcome.Of(refused));
            Assert.StartsWith("The database could not save the change: database or disk is full", await Outcome.Of(behind));
            Assert.Equal(1, (await read).AsInt());
            Assert.Equal("""{"stock":1}""", DataNode.ToJson(DataNode.At(db.Engine.Tree, "shop")));
            // While the disk refuses, a write fails at once and changes nothing.
            Assert.Equal("The database cannot save changes now (database or disk is full); it tries again every 0.1 s.",
                await Outcome.Of(other.Reference("shop/stock").SetValue(5)));
            Assert.Equal(1, (await other.Reference("shop/stock").GetValueAsync()).AsInt());

            Volatile.Write(ref refusing, 0);
            await Until(() => lines.Any(l => l.Contains("The database saves changes again")));
            await other.Reference("shop/stock").SetValue(3);
            await Until(() => heard.Count == 2 && ownHeard.Count == 4);
            // Only its own game saw the refused value, and was shown the stored one again.
            Assert.Equal(["""{"stock":1}""", """{"stock":3}"""], heard);
            Assert.Equal(["1", "2", "1", "3"], ownHeard);
            Assert.Contains(lines, l => l.Contains("The database could not save 2 row change(s): database or disk is full. Those writes and the ones queued behind them failed"));
        }
        finally { Log.LineWritten -= Keep; }
        server?.Dispose();
        db.Restart();
        Assert.Equal("""{"stock":3}""", (await db.Operator.Reference("shop").GetValueAsync()).GetRawJson());
    }

    /// <summary>Whatever shape the refused writes had, the tree in memory ends exactly as the file has it.</summary>
    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Refused_writes_of_every_shape_are_undone_in_memory_newest_first(StoreKind store)
    {
        using var db = new TestDatabase(store);
        db.Engine.CommitRetry = TimeSpan.FromMilliseconds(50);
        var o = db.Operator;
        await o.Root.SetRawJson("""{"a":5,"b":{"c":1,"d":{"e":2}},"f":[1,2,3],"g":"text"}""");
        var stored = DataNode.ToJson(db.Engine.Tree);
        using var inCommit = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var refusing = 1;
        db.Engine.Store!.Fault = () =>
        {
            if (Volatile.Read(ref refusing) == 0) return null;
            inCommit.Set();
            release.Wait();
            return DiskFull();
        };
        var writes = new List<Task> { o.Reference("g").SetValue("first") };
        Assert.True(inCommit.Wait(TimeSpan.FromSeconds(10)));
        // Queued behind the first: more writes than a batch keeps undo entries in one block of, then a value
        // turned into a branch, a removal that empties its parent, a branch replaced by a value, one node
        // written twice, a multi-path update, a new subtree and the whole tree.
        for (var i = 0; i < 1_500; i++) writes.Add(o.Reference("many/k" + i).SetValue(i));
        writes.Add(o.Reference("a/x").SetValue(1));
        writes.Add(o.Reference("b/d/e").Remove());
        writes.Add(o.Reference("b/c").SetValue(new Dictionary<string, object> { ["deep"] = 1 }));
        writes.Add(o.Reference("f").SetValue(7));
        writes.Add(o.Reference("g").SetValue("second"));
        writes.Add(o.Root.UpdateChildren(new Dictionary<string, object?> { ["a/x/y"] = 2, ["b/d"] = null, ["h/i/j"] = true }));
        writes.Add(o.Reference("b").SetValue(null));
        writes.Add(o.Root.SetRawJson("""{"only":1}"""));
        writes.Add(o.Reference("k").SetValue("last"));
        release.Set();
        foreach (var write in writes) Assert.StartsWith("The database could not save the change", await Outcome.Of(write));

        Assert.Equal(stored, DataNode.ToJson(db.Engine.Tree));
        Volatile.Write(ref refusing, 0);
        db.Restart();
        Assert.Equal(stored, DataNode.ToJson(db.Engine.Tree));
    }

    /// <summary>
    /// The same with a real disk: a server process whose files may not grow beyond 2 MB (a full disk, as the
    /// operating system tells it). Writes fail once the file would grow, nobody reads the refused one, and once
    /// the limit is lifted the server takes writes again by itself; after a restart exactly the acknowledged
    /// writes are there.
    /// </summary>
    [Fact]
    public async Task A_server_whose_disk_is_full_refuses_writes_shows_none_of_them_and_resumes_once_there_is_room()
    {
        var folder = Path.Combine(Path.GetTempPath(), "full-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var big = new string('x', 64 * 1024);
            var acked = new List<int>();
            int refusedAt;
            // A process over its file-size limit gets SIGXFSZ, which would end it; ignored, the write fails instead.
            var limits = "trap '' XFSZ; ulimit -S -f 2048";
            // The runtime's own double-mapped code pages are a file too: kept out of the limit.
            var settings = new Dictionary<string, string> { ["DOTNET_EnableWriteXorExecute"] = "0", ["RPG_DB_RETRY_SECONDS"] = "1" };
            using (var server = await ServerProcess.Start(folder, limits, settings))
            {
                using var writer = server.Operator();
                using var reader = server.Operator();
                var heard = new List<string>();
                reader.Reference("fill").ChildAdded += (_, e) => { lock (heard) heard.Add(e.Snapshot!.Key!); };
                for (refusedAt = 0; ; refusedAt++)
                {
                    var outcome = await Outcome.Of(writer.Reference("fill/" + refusedAt).SetValue(big));
                    if (outcome != "ok")
                    {
                        Assert.StartsWith("The database could not save the change: ", outcome);
                        break;
                    }
                    acked.Add(refusedAt);
                    Assert.True(refusedAt < 200, "the file-size limit never refused a write");
                }
                Assert.False((await reader.Reference("fill/" + refusedAt).GetValueAsync()).Exists);
                Assert.StartsWith("The database cannot save changes now (", await Outcome.Of(writer.Reference("fill/later").SetValue(1)));

                Assert.Equal(0, RunTool("prlimit", "--pid", server.Id.ToString(CultureInfo.InvariantCulture), "--fsize=unlimited"));
                await server.WaitForLine("The database saves changes again");
                Assert.Equal("ok", await Outcome.Of(writer.Reference("fill/later").SetValue(1)));
                await Until(() => { lock (heard) return heard.Contains("later"); });
                lock (heard) Assert.DoesNotContain(refusedAt.ToString(CultureInfo.InvariantCulture), heard);
                Assert.Equal(0, await server.Terminate());
            }
            using (var restarted = await ServerProcess.Start(folder))
            {
                using var o = restarted.Operator();
                var fill = await o.Reference("fill").GetValueAsync();
                Assert.Equal(acked.Select(n => n.ToString(CultureInfo.InvariantCulture)).Append("later").Order(), fill.Children.Select(c => c.Key!).Order());
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    static int RunTool(string tool, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(tool, args) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
