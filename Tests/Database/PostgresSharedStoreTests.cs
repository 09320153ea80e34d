using Microsoft.Data.Sqlite;
using Npgsql;
using Platform.Cloud.Database;
using Platform.Cloud.Database.Postgres;
using Platform.Core;

namespace Tests.Database;

/// <summary>
/// The PostgreSQL store as several server processes share it: two stores on one database stand for two
/// processes. What one commits is told to the other, a catch-up returns only once it was told, the engine's
/// last writes of a commit land in it, and a lost connection or a restart of PostgreSQL fails what was in
/// flight, clearly, and writing goes on once PostgreSQL is back.
/// </summary>
[Collection(PostgresRestarts.Name)]
public class PostgresSharedStoreTests
{
    /// <summary>The paths a store was told the others changed, in order.</summary>
    sealed class Told
    {
        readonly List<string> paths = [];

        public Told(ITreeStore store) => store.ChangedElsewhere = changed =>
        {
            lock (paths) paths.AddRange(changed);
        };

        public List<string> Paths
        {
            get
            {
                lock (paths) return [.. paths];
            }
        }

        public bool Has(string path) => Paths.Contains(path);
    }

    static PostgresTreeStore Open(string database, int? commitsInFlight = null) => PostgresTreeStore.Open(database, TreeLayout.Whole, commitsInFlight: commitsInFlight);

    /// <summary>Queues one write of a leaf (as the engine would) and gives its batch.</summary>
    static StoreBatch Enqueue(ITreeStore store, string path, long value) =>
        store.Enqueue([new StoreOperation(StoreOperation.Kinds.Upsert, path, DataNode.Leaf(value))], [new(path, DataNode.Leaf(value))], out _);

    static Task Write(ITreeStore store, string path, long value) => Enqueue(store, path, value).Done.Task;

    /// <summary>A connection of the test's own to the database, open.</summary>
    static NpgsqlConnection Connect(string database)
    {
        var c = new NpgsqlConnection(database + ";Password=" + Environment.GetEnvironmentVariable(PostgresSettings.PasswordVariable));
        c.Open();
        return c;
    }

    /// <summary>Returns once some commit waits in PostgreSQL for a path lock another holds.</summary>
    static async Task UntilALockWaits(NpgsqlConnection admin)
    {
        using var waiting = new NpgsqlCommand("SELECT count(*) FROM pg_locks WHERE locktype = 'advisory' AND NOT granted", admin);
        await Until(() => (long)waiting.ExecuteScalar()! > 0);
    }

    /// <summary>Has a store hear of another process's commit (at "elsewhere"), so it locks its commits path by path.</summary>
    static async Task HearFromAnother(string database, PostgresTreeStore store)
    {
        store.AloneAfter = TimeSpan.FromHours(1);
        using var other = Open(database);
        await Write(other, "elsewhere", 1);
        await Until(() => !store.Alone);
    }

    static async Task Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            await Task.Delay(5);
        }
    }

    [Fact]
    public async Task What_one_store_commits_is_told_to_the_other_in_order_and_a_catch_up_returns_only_once_it_was_told()
    {
        var database = PostgresCluster.NewDatabase();
        using (var a = Open(database))
        using (var b = Open(database))
        {
            var toldA = new Told(a);
            var toldB = new Told(b);
            await Write(a, "x/1", 1);
            await Write(a, "x/2", 2);
            await a.Enqueue([new(StoreOperation.Kinds.Upsert, "y", DataNode.Leaf(3)), new(StoreOperation.Kinds.Upsert, "z/w", DataNode.Leaf(4))],
                [new("y", DataNode.Leaf(3)), new("z/w", DataNode.Leaf(4))], out _).Done.Task;
            await Until(() => toldB.Paths.Count == 4);
            Assert.Equal(["x/1", "x/2", "y", "z/w"], toldB.Paths);
            Assert.Equal("""{"1":1,"2":2}""", DataNode.ToJson(b.Load("x", deep: true)));

            // Each acknowledged write of one is told to the other by the time its catch-up returns.
            for (var i = 0; i < 20; i++)
            {
                await Write(a, "c/" + i, i);
                b.CatchUp();
                Assert.True(toldB.Has("c/" + i), $"c/{i} was not told when the catch-up returned");
            }
            await Write(b, "from/b", 5);
            a.CatchUp();
            Assert.Equal(["from/b"], toldA.Paths);
        }
        PostgresCluster.DropDatabase(database);
    }

    /// <summary>A write another process makes into a record, and the record as this one reads it right after (it held it before).</summary>
    public static TheoryData<string, string, string> Changes => new()
    {
        { "r/a", "5", """{"a":5,"b":{"c":2}}""" },
        { "r/a", "null", """{"b":{"c":2}}""" },
        { "r/a", """{"x":1}""", """{"a":{"x":1},"b":{"c":2}}""" },
        { "r/b", "7", """{"a":1,"b":7}""" },
        { "r/b/c", "null", """{"a":1}""" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task What_another_process_changed_in_a_record_held_in_memory_is_read_right_after(string path, string json, string expected)
    {
        var database = PostgresCluster.NewDatabase();
        var rules = AccessRules.Parse("""{ "rules": { ".read": true, ".write": true } }""");
        using (var a = DatabaseEngine.Over(Open(database), rules))
        using (var b = DatabaseEngine.Over(Open(database), rules))
        {
            await a.Write(DatabaseIdentity.Operator, [new("r", DataNode.FromJson("""{"a":1,"b":{"c":2}}"""))]);
            Assert.Equal("""{"a":1,"b":{"c":2}}""", DataNode.ToJson(await b.Read(DatabaseIdentity.Operator, "r", QueryShape.Plain)));
            await a.Write(DatabaseIdentity.Operator, [new(path, json == "null" ? null : DataNode.FromJson(json))]);
            Assert.Equal(expected, DataNode.ToJson(await b.Read(DatabaseIdentity.Operator, "r", QueryShape.Plain)));
        }
        PostgresCluster.DropDatabase(database);
    }

    [Fact]
    public async Task The_writes_queued_just_before_the_batch_closes_commit_in_it_after_the_catch_up_also_when_only_a_commit_was_asked_for()
    {
        var database = PostgresCluster.NewDatabase();
        using (var a = Open(database))
        using (var b = Open(database))
        {
            var toldB = new Told(b);
            var sizes = new List<int>();
            b.Committed = n => { lock (sizes) sizes.Add(n); };
            await Write(a, "elsewhere", 1);
            var seenAtClose = new List<bool>();
            StoreBatch? added = null;
            var armed = 1;
            b.DecisionsWaiting = () => Volatile.Read(ref armed) == 1;
            b.BeforeClose = () =>
            {
                if (Interlocked.Exchange(ref armed, 0) == 0) return;
                b.Reserve(["decided/at/close"]);
                seenAtClose.Add(toldB.Has("elsewhere"));
                added = Enqueue(b, "decided/at/close", 2);
            };
            var queued = Enqueue(b, "queued", 1);
            await queued.Done.Task;
            Assert.Same(queued, added);
            Assert.Equal([true], seenAtClose);
            lock (sizes) Assert.Equal([2], sizes);

            // Asked for a commit with nothing queued, the writer still runs the hook, and commits what it queues.
            await Write(a, "elsewhere", 2);
            armed = 1;
            b.RequestCommit();
            await Until(() => added != queued && added != null);
            await added!.Done.Task;
            Assert.Equal([true, true], seenAtClose);
        }
        using (var c = Connect(database))
        {
            using var last = new NpgsqlCommand("SELECT array_to_string(paths, ',') FROM tree_changes ORDER BY xid", c);
            using var rows = last.ExecuteReader();
            var changes = new List<string>();
            while (rows.Read()) changes.Add(rows.GetString(0));
            Assert.Equal(["elsewhere", "queued,decided/at/close", "elsewhere", "decided/at/close"], changes);
        }
        PostgresCluster.DropDatabase(database);
    }

    [Fact]
    public async Task While_a_decision_holds_its_node_another_process_commits_elsewhere_and_waits_below_it_and_one_alone_waits_for_it_whole()
    {
        var database = PostgresCluster.NewDatabase();
        using (var a = Open(database))
        using (var b = Open(database))
        using (var admin = Connect(database))
        {
            // Once b has heard of a commit of a, it locks its own path by path.
            var toldB = new Told(b);
            b.AloneAfter = TimeSpan.FromHours(1);
            await Write(a, "players/u3/gold", 1);
            await Until(() => toldB.Has("players/u3/gold"));
            using var reserved = new AutoResetEvent(false);
            using var release = new AutoResetEvent(false);
            var armed = 1;
            StoreBatch? decided = null;
            a.DecisionsWaiting = () => Volatile.Read(ref armed) == 1;
            a.BeforeClose = () =>
            {
                if (Interlocked.Exchange(ref armed, 0) == 0) return;
                a.Reserve(["boss/hp"]);
                reserved.Set();
                release.WaitOne(TimeSpan.FromSeconds(30));
                decided = Enqueue(a, "boss/hp", 1);
            };
            a.RequestCommit();
            Assert.True(reserved.WaitOne(TimeSpan.FromSeconds(30)));

            // No lock of the whole world: a commit elsewhere goes through while the decision is open.
            await Write(b, "players/u1/gold", 5).WaitAsync(TimeSpan.FromSeconds(30));
            // One below the decided node waits for it.
            var below = Write(b, "boss/hp/shield", 2);
            await UntilALockWaits(admin);
            Assert.False(below.IsCompleted);
            release.Set();
            await below.WaitAsync(TimeSpan.FromSeconds(30));
            await decided!.Done.Task;
            Assert.Equal("""{"boss":{"hp":{"shield":2}},"players":{"u1":{"gold":5},"u3":{"gold":1}}}""", DataNode.ToJson(b.Load("", deep: true)));

            // A process that heard from no other for a while commits under the root's lock: anywhere, it waits
            // for another's open decision, and goes on once that is committed.
            b.AloneAfter = TimeSpan.Zero;
            armed = 1;
            a.RequestCommit();
            Assert.True(reserved.WaitOne(TimeSpan.FromSeconds(30)));
            var elsewhere = Write(b, "players/u2/gold", 7);
            await UntilALockWaits(admin);
            Assert.False(elsewhere.IsCompleted);
            release.Set();
            await elsewhere.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal("""{"gold":7}""", DataNode.ToJson(b.Load("players/u2", deep: true)));
        }
        PostgresCluster.DropDatabase(database);
    }

    [Fact]
    public async Task While_a_decision_waits_for_a_node_another_process_holds_its_own_process_still_answers_reads()
    {
        var database = PostgresCluster.NewDatabase();
        var rules = AccessRules.Parse("""{ "rules": { ".read": true, ".write": true } }""");
        using (var a = DatabaseEngine.Over(Open(database), rules))
        using (var holder = Connect(database))
        {
            await a.Write(DatabaseIdentity.Operator, [new("boss/hp", DataNode.Leaf(100L)), new("players/u1/gold", DataNode.Leaf(5L))]);
            // Another process's commit holds the boss's node.
            var held = holder.BeginTransaction();
            using (var take = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({PostgresSchema.LockKey("boss/hp")})", holder, held)) take.ExecuteNonQuery();
            var damage = a.TransactAtCommit(["boss/hp"], nodes =>
            {
                nodes[0].Value = Convert.ToInt64(nodes[0].Value) - 30;
                return true;
            });
            using (var admin = Connect(database)) await UntilALockWaits(admin);
            // The commit waits in PostgreSQL, not with the engine's lock held: a read here is answered meanwhile.
            var gold = await Task.Run(() => a.Read(DatabaseIdentity.Operator, "players/u1/gold", QueryShape.Plain)).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal("5", DataNode.ToJson(gold));
            Assert.False(damage.IsCompleted);
            held.Commit();
            Assert.True(await damage.WaitAsync(TimeSpan.FromSeconds(30)));
            Assert.Equal("70", DataNode.ToJson(await a.Read(DatabaseIdentity.Operator, "boss/hp", QueryShape.Plain)));
        }
        PostgresCluster.DropDatabase(database);
    }

    [Fact]
    public async Task With_commits_in_flight_one_on_the_line_of_another_waits_for_its_answer_one_beside_it_commits_and_answers_are_told_in_order()
    {
        var database = PostgresCluster.NewDatabase();
        using (var a = Open(database, commitsInFlight: 3))
        using (var holder = Connect(database))
        using (var admin = Connect(database))
        {
            await HearFromAnother(database, a);
            // Another process's commit holds the boss's node: a's first commit waits for it inside PostgreSQL.
            var held = holder.BeginTransaction();
            using (var take = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({PostgresSchema.LockKey("boss/hp")})", holder, held)) take.ExecuteNonQuery();
            var first = Enqueue(a, "boss/hp", 1);
            await UntilALockWaits(admin);
            var beside = Enqueue(a, "players/u1/gold", 5);
            await Until(() => beside.Stored);
            var below = Enqueue(a, "boss/hp/shield", 2);
            // A value written above it replaces everything below, as the engine's row changes do.
            var above = a.Enqueue([new(StoreOperation.Kinds.DeleteBelow, "boss"), new(StoreOperation.Kinds.Upsert, "boss", DataNode.Leaf(3L))], [new("boss", DataNode.Leaf(3L))], out _);
            // Committed beside it, and told only after it: every change up to the first is not settled yet.
            Assert.True(a.CommittedThrough < first.Sequence);
            Assert.False(beside.Done.Task.IsCompleted);
            Assert.Same(below, above);
            Assert.False(below.Sent);

            held.Commit();
            await below.Done.Task.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.True(first.Done.Task.IsCompletedSuccessfully && beside.Done.Task.IsCompletedSuccessfully);
            Assert.Equal(below.Sequence, a.CommittedThrough);
            using var order = new NpgsqlCommand("SELECT array_to_string(paths, ',') FROM tree_changes WHERE origin = $1 ORDER BY xid", admin);
            order.Parameters.Add(new NpgsqlParameter { Value = a.Origin });
            using var rows = order.ExecuteReader();
            var changes = new List<string>();
            while (rows.Read()) changes.Add(rows.GetString(0));
            Assert.Equal(["players/u1/gold", "boss/hp", "boss/hp/shield,boss"], changes);
            Assert.Equal("""{"boss":3,"elsewhere":1,"players":{"u1":{"gold":5}}}""", DataNode.ToJson(a.Load("", deep: true)));
        }
        PostgresCluster.DropDatabase(database);
    }

    [Fact]
    public async Task A_lost_commit_fails_the_writes_built_on_it_and_the_batch_filling_and_one_in_flight_beside_it_goes_on()
    {
        var database = PostgresCluster.NewDatabase();
        var rules = AccessRules.Parse("""{ "rules": { ".read": true, ".write": true } }""");
        var store = Open(database, commitsInFlight: 3);
        using (var a = DatabaseEngine.Over(store, rules))
        using (var boss = Connect(database))
        using (var players = Connect(database))
        using (var admin = Connect(database))
        {
            static KeyValuePair<string, DataNode?>[] Set(string path, long value) => [new(path, DataNode.Leaf(value))];
            await HearFromAnother(database, store);
            await a.Write(DatabaseIdentity.Operator, Set("boss/hp", 100));
            // Other processes' commits hold both nodes: a's commits there wait inside PostgreSQL, side by side.
            using var waiting = new NpgsqlCommand("SELECT count(*) FROM pg_locks WHERE locktype = 'advisory' AND NOT granted", admin);
            var held = new List<NpgsqlTransaction>();
            var writes = new List<Task>();
            foreach (var (holder, path, value) in new[] { (boss, "boss/hp", 70L), (players, "players/u1/gold", 5L) })
            {
                held.Add(holder.BeginTransaction());
                using (var take = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({PostgresSchema.LockKey(path)})", holder, held[^1])) take.ExecuteNonQuery();
                writes.Add(a.Write(DatabaseIdentity.Operator, Set(path, value)));
                await Until(() => (long)waiting.ExecuteScalar()! == held.Count);
            }
            var (damage, gold) = (writes[0], writes[1]);
            // On the line of the boss's commit, and one beside both that fills the same batch behind it.
            var shield = a.Write(DatabaseIdentity.Operator, Set("boss/hp/shield", 2));
            var silver = a.Write(DatabaseIdentity.Operator, Set("players/u2/silver", 7));

            // The boss's commit loses its connection: it fails, and so does what was queued on it.
            using (var kill = new NpgsqlCommand("SELECT pg_terminate_backend(pid, 10000) FROM pg_stat_activity WHERE $1 = ANY(pg_blocking_pids(pid))", admin))
            {
                kill.Parameters.Add(new NpgsqlParameter { Value = boss.ProcessID });
                kill.ExecuteNonQuery();
            }
            foreach (var failed in new[] { damage, shield, silver })
                Assert.StartsWith("The database could not save the change: the connection to PostgreSQL was lost", await Outcome.Of(failed));
            // The gold's commit is still in flight: nobody is shown it before it is stored.
            var read = a.Read(DatabaseIdentity.Operator, "players/u1/gold", QueryShape.Plain);
            Assert.False(read.IsCompleted || gold.IsCompleted);
            held[1].Commit();
            await gold.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal("5", DataNode.ToJson(await read));
            held[0].Rollback();

            // Memory and the store agree: the lost writes undone, the one beside them kept.
            const string Expected = """{"boss":{"hp":100},"elsewhere":1,"players":{"u1":{"gold":5}}}""";
            Assert.Equal(Expected, DataNode.ToJson(await a.Read(DatabaseIdentity.Operator, "", QueryShape.Plain)));
            Assert.Equal(Expected, DataNode.ToJson(a.Store!.Load("", deep: true)));
        }
        PostgresCluster.DropDatabase(database);
    }

    [Fact]
    public async Task A_commit_that_began_before_a_catch_up_and_ended_after_it_is_told_at_the_next()
    {
        var database = PostgresCluster.NewDatabase();
        using (var a = Open(database))
        using (var b = Open(database))
        using (var slow = Connect(database))
        {
            var told = new Told(a);
            using var transaction = slow.BeginTransaction();
            using (var write = new NpgsqlCommand("INSERT INTO tree (path, value) VALUES ('slow', '1'); INSERT INTO tree_changes (origin, batch, paths) VALUES ('elsewhere', 1, ARRAY['slow'])", slow, transaction))
                write.ExecuteNonQuery();
            // A commit that began later ends first.
            await Write(b, "quick", 1);
            a.CatchUp();
            Assert.True(told.Has("quick"));
            Assert.False(told.Has("slow"));
            transaction.Commit();
            a.CatchUp();
            Assert.True(told.Has("slow"));
        }
        PostgresCluster.DropDatabase(database);
    }

    [Fact]
    public async Task A_store_that_missed_changes_the_others_pruned_is_told_the_root()
    {
        var database = PostgresCluster.NewDatabase();
        using (var a = Open(database))
        using (var b = Open(database))
        {
            // The other prunes every change row as soon as it commits.
            a.ChangeRetention = TimeSpan.Zero;
            using var telling = new ManualResetEventSlim();
            using var release = new ManualResetEventSlim();
            var told = new List<string>();
            b.ChangedElsewhere = paths =>
            {
                lock (told) told.AddRange(paths);
                telling.Set();
                release.Wait();
            };
            await Write(a, "first", 1);
            Assert.True(telling.Wait(TimeSpan.FromSeconds(30)));
            // While this one is busy telling, the others commit and prune.
            await Write(a, "second", 2);
            await Write(a, "third", 3);
            release.Set();
            b.CatchUp();
            lock (told) Assert.Contains("", told);
            lock (told) Assert.DoesNotContain("third", told);
        }
        PostgresCluster.DropDatabase(database);
    }

    [Fact]
    public async Task A_commit_whose_answer_was_lost_fails_writes_are_refused_until_the_store_is_back_and_its_paths_are_told_again()
    {
        var database = PostgresCluster.NewDatabase();
        var lines = new List<string>();
        void Keep(LogLevel level, string line)
        {
            lock (lines) lines.Add(line);
        }
        Log.LineWritten += Keep;
        try
        {
            using var a = Open(database);
            a.RetryInterval = TimeSpan.FromMilliseconds(50);
            var told = new Told(a);
            await Write(a, "before", 1);
            // Its connection is cut the moment the batch is about to go out: what was sent has no answer.
            var cut = 1;
            a.Fault = () =>
            {
                if (Interlocked.Exchange(ref cut, 0) == 1)
                {
                    using var admin = Connect(database);
                    using var kill = new NpgsqlCommand("SELECT pg_terminate_backend($1, 10000)", admin);
                    kill.Parameters.Add(new NpgsqlParameter { Value = a.WriterProcessId!.Value });
                    kill.ExecuteNonQuery();
                }
                return null;
            };
            var lost = await Outcome.Of(Write(a, "lost", 2));
            Assert.StartsWith("The database could not save the change: the connection to PostgreSQL was lost", lost);
            await Until(() => told.Has("lost"));
            await Until(() => { lock (lines) return lines.Any(l => l.StartsWith("The database saves changes again", StringComparison.Ordinal)); });
            await Write(a, "after", 3);
            Assert.Equal("""{"after":3,"before":1}""", DataNode.ToJson(a.Load("", deep: true)));
            lock (lines) Assert.Contains(lines, l => l.Contains("the answer to their commit was lost", StringComparison.Ordinal));
        }
        finally { Log.LineWritten -= Keep; }
        PostgresCluster.DropDatabase(database);
    }

    [Fact]
    public async Task A_commit_postgres_ends_for_waiting_in_a_circle_fails_alone_and_the_next_writes_go_on_at_once()
    {
        var database = PostgresCluster.NewDatabase();
        using (var a = Open(database))
        {
            a.RetryInterval = TimeSpan.FromHours(1);
            var once = 1;
            a.Fault = () => Interlocked.Exchange(ref once, 0) == 1 ? new PostgresException("deadlock detected", "ERROR", "ERROR", PostgresErrorCodes.DeadlockDetected) : null;
            var failed = await Assert.ThrowsAsync<DatabaseException>(() => Write(a, "players/u1/gold", 1));
            Assert.Contains("deadlock detected", failed.Message);
            // No refusal until a retry an hour away: the next write commits now.
            await Write(a, "players/u1/gold", 2).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal("2", DataNode.ToJson(a.Load("players/u1/gold", deep: true)));
        }
        PostgresCluster.DropDatabase(database);
    }

    [Fact]
    public async Task A_restart_of_postgres_fails_the_writes_in_flight_clearly_and_writing_and_hearing_resume_once_it_is_back()
    {
        using var db = new TestDatabase(StoreKind.Postgres);
        var lines = new List<string>();
        void Keep(LogLevel level, string line)
        {
            lock (lines) lines.Add(line);
        }
        Log.LineWritten += Keep;
        try
        {
            db.Engine.CommitRetry = TimeSpan.FromMilliseconds(50);
            using var other = Open(db.ConnectionString!);
            other.RetryInterval = TimeSpan.FromMilliseconds(50);
            var told = new Told(other);
            var acked = new List<string>();
            var failures = new List<string>();
            var writing = Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
            {
                // Each writer writes until a write fails.
                for (var n = 0; ; n++)
                {
                    var path = $"stream/w{w}/{n}";
                    var outcome = await Outcome.Of(db.Operator.Reference(path).SetValue(n));
                    lock (acked)
                    {
                        if (outcome == "ok") acked.Add(path);
                        else
                        {
                            failures.Add(outcome);
                            return;
                        }
                    }
                }
            })).ToArray();
            await Until(() => { lock (acked) return acked.Count >= 100; });
            PostgresCluster.Stop();
            await Task.WhenAll(writing);
            Assert.All(failures, f => Assert.Matches("^The database (could not save the change: |cannot save changes now \\()the connection to PostgreSQL was lost", f));
            Assert.StartsWith("The database cannot save changes now (the connection to PostgreSQL was lost", await Outcome.Of(db.Operator.Reference("refused").SetValue(1)));

            PostgresCluster.Restart();
            await Until(() => { lock (lines) return lines.Any(l => l.StartsWith("The database saves changes again", StringComparison.Ordinal)); });
            await db.Operator.Reference("after").SetValue(1);
            // The other process hears of it on its own once it listens again.
            await Until(() => told.Has("after"));
            db.Restart();
            var stored = await db.Operator.Root.GetValueAsync();
            lock (acked) Assert.All(acked, path => Assert.True(stored.Child(path).Exists, path + " was acknowledged but is gone"));
            Assert.True(stored.Child("after").Exists);
            Assert.False(stored.Child("refused").Exists);
        }
        finally { Log.LineWritten -= Keep; }
    }

    public static TheoryData<string?[], string, string[]> Patterns() => new()
    {
        // the pattern of the indexed collections (null: any key), the child path below each of their children,
        // and paths the index must (+) and must not (-) take
        { [null, "User"], "status/characterName", ["+1/User/u1/status/characterName", "+1/User/a/b/status/characterName", "-1/Users/u1/status/characterName", "-1/User/u1/status/characterNames"] },
        { ["a_b"], "n%m", ["+a_b/k/n%m", "-aXb/k/n%m", "-a_b/k/nXm", "-a_b/k/n%mX"] },
        { ["back\\slash", "quote's"], "star*and?mark", ["+back\\slash/quote's/k/star*and?mark", "-backXslash/quote's/k/star*and?mark", "-back\\slash/quote's/k/starXandYmark"] },
        { [], "top", ["+k/top", "+k/deeper/top", "-top", "-k/topX"] },
    };

    /// <summary>
    /// An index of the rules file takes exactly the rows in PostgreSQL (a LIKE) that it takes in SQLite (a
    /// GLOB), whatever its keys hold, and PostgreSQL answers a lookup from it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Patterns))]
    public void An_index_takes_the_same_paths_in_both_stores_and_postgres_answers_lookups_from_it(string?[] collection, string child, string[] cases)
    {
        var index = TreeIndex.For(collection, child);
        var paths = cases.Select(c => c[1..]).ToList();
        var expected = cases.Where(c => c[0] == '+').Select(c => c[1..]).Order(StringComparer.Ordinal).ToList();

        using var sqlite = new SqliteConnection("Data Source=:memory:");
        sqlite.Open();
        using (var create = sqlite.CreateCommand())
        {
            create.CommandText = "CREATE TABLE tree (path TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL)";
            create.ExecuteNonQuery();
        }
        foreach (var path in paths)
        {
            using var insert = sqlite.CreateCommand();
            insert.CommandText = "INSERT INTO tree VALUES ($p, '1')";
            insert.Parameters.AddWithValue("$p", path);
            insert.ExecuteNonQuery();
        }
        using (var glob = sqlite.CreateCommand())
        {
            glob.CommandText = $"SELECT path FROM tree WHERE path GLOB {index.GlobLiteral} ORDER BY path";
            using var rows = glob.ExecuteReader();
            var found = new List<string>();
            while (rows.Read()) found.Add(rows.GetString(0));
            Assert.Equal(expected, found);
        }

        var database = PostgresCluster.NewDatabase();
        var layout = AccessRules.Parse(RulesWith(collection, child)).Layout;
        Assert.Equal(index.Name, Assert.Single(layout.Indexes).Name);
        using (PostgresTreeStore.Open(database, layout)) { }
        using (var c = Connect(database))
        {
            foreach (var path in paths)
            {
                using var insert = new NpgsqlCommand("INSERT INTO tree VALUES ($1, '1')", c);
                insert.Parameters.Add(new NpgsqlParameter { Value = path });
                insert.ExecuteNonQuery();
            }
            using (var like = new NpgsqlCommand($"SELECT path FROM tree WHERE {PostgresTreeStore.PathMatches(index)} ORDER BY path", c))
            using (var rows = like.ExecuteReader())
            {
                var found = new List<string>();
                while (rows.Read()) found.Add(rows.GetString(0));
                Assert.Equal(expected, found);
            }
            // With no other way to the rows, PostgreSQL takes the index only if it sees the index covers the lookup.
            using (var off = new NpgsqlCommand("ALTER TABLE tree DROP CONSTRAINT tree_pkey; SET enable_seqscan = off", c)) off.ExecuteNonQuery();
            using var explain = new NpgsqlCommand("EXPLAIN " + PostgresTreeStore.LookupSql(index, atRoot: false).Replace("$1", "'1'").Replace("$2", "'a'").Replace("$3", "'b'"), c);
            using var plan = explain.ExecuteReader();
            var lines = new List<string>();
            while (plan.Read()) lines.Add(plan.GetString(0));
            Assert.Contains(lines, l => l.Contains(index.Name, StringComparison.Ordinal));
        }
        PostgresCluster.DropDatabase(database);
    }

    /// <summary>A rules file with one index, of <paramref name="child"/> below each child of the nodes at <paramref name="collection"/>.</summary>
    static string RulesWith(string?[] collection, string child)
    {
        var level = $$"""{ ".indexOn": [{{System.Text.Json.JsonSerializer.Serialize(child)}}] }""";
        for (var i = collection.Length - 1; i >= 0; i--)
            level = $$"""{ {{System.Text.Json.JsonSerializer.Serialize(collection[i] ?? "$k" + i)}}: {{level}} }""";
        return $$"""{ "rules": {{level}} }""";
    }
}
