using System.Data;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Npgsql;
using Platform.Core;

namespace Platform.Cloud.Database.Postgres;

/// <summary>
/// The tree in a PostgreSQL database that several server processes share: one row per leaf keyed by its full
/// path (the same rows, and the same JSON texts, as the SQLite store), written in group commits as
/// <see cref="TreeStore"/> does, each write's task completing only after the COMMIT that holds it (with
/// synchronous commit on). Up to <see cref="CommitsInFlight"/> commits are under way at once, each on a lane (a
/// connection and a thread of its own): the batch filling goes out with the next free lane, unless one of its
/// paths lies at, above or below one of a batch still unanswered, which it then waits for (it would wait for
/// that one's locks, and may have been built on it). So every path keeps one order, two batches of this
/// process never wait for each other inside PostgreSQL, and answers are told in the order the batches were
/// queued, so <see cref="CommittedThrough"/> moves over what is settled. A process alone locks the whole tree
/// for each commit, so its commits go one at a time, each taking all that was queued.
/// <para>
/// Commits of different processes run side by side. Each takes the transaction locks of its write paths (see
/// <see cref="PostgresSchema"/>), writes its rows and a row of "tree_changes" with the batch's write paths (never
/// the data) and commits, in one round trip; a thread of its own then notifies the others, once for all the
/// commits made meanwhile. A commit that decides compare-and-sets first
/// has the engine name what they read (<see cref="Reserve"/>): their locks are taken and what the others
/// committed is told before the engine takes its own lock to decide, in <see cref="BeforeClose"/>, so no commit
/// of another process comes between a decision and its write, and the engine's lock never waits for PostgreSQL.
/// </para>
/// <para>
/// What the others committed is told by catch-ups: a listening connection runs one on each of their
/// notifications, and <see cref="CatchUp"/> runs one for readers. A catch-up reads, in one statement, the
/// change rows its last one could not see (those of transactions running then, or begun since) and the
/// snapshot it reads them in, so no commit is missed however the commits of the processes interleave.
/// </para>
/// <para>
/// A lost connection (or a PostgreSQL restart) fails the batch in flight on it and the batch filling, as a
/// refused commit does (a batch in flight beside it is answered on its own, and one committed stays); writes
/// are refused while the store connects again every <see cref="RetryInterval"/>,
/// and it says in the log when it takes writes again. A commit whose answer was lost is reported as failed,
/// and its paths are told again once the connection is back, whether PostgreSQL kept it or not, so the
/// engine reads them from what is stored. Change rows older than <see cref="ChangeRetention"/> are pruned; a
/// process that was away longer is told the root, so it reads again all it holds.
/// </para>
/// </summary>
internal sealed class PostgresTreeStore : ITreeStore
{
    /// <summary>The channel every commit notifies, with its change number.</summary>
    const string Channel = PostgresSchema.ChangesChannel;

    /// <summary>
    /// The longest path of a leaf the store takes, in UTF-8 bytes: an entry of a PostgreSQL index holds at most
    /// about 2.7 kB, and the path is in the primary key and beside a value in the indexes of the rules file.
    /// </summary>
    public const int MaxPathBytes = PostgresSchema.MaxPathBytes;

    /// <summary>How much of an indexed value its index holds (the rest is checked on the row): a value may be long.</summary>
    const int IndexedValueChars = 100;

    /// <summary>Every process makes the tables under this lock, so two starting at once do not collide.</summary>
    const long SchemaLock = PostgresSchema.MakingLock;

    /// <summary>How often the writer notes its newest commit, to prune change rows by later.</summary>
    static readonly TimeSpan MarkEvery = TimeSpan.FromMinutes(1);

    readonly NpgsqlDataSource source;
    readonly string described;
    readonly TreeLayout layout;
    readonly TimeProvider clock;
    readonly Task listening;
    readonly CancellationTokenSource stopping = new();
    readonly object gate = new();

    /// <summary>Held while what others changed is told (one catch-up at a time).</summary>
    readonly object catchUpGate = new();
    readonly Queue<(long Xid, DateTimeOffset At)> marks = new();
    DateTimeOffset nextMark;
    StoreBatch? filling;
    bool closing;
    bool retryDue;
    bool commitWanted;
    readonly RetryTimer retrying;

    /// <summary>Why writes are refused now (while the store tries again); null while it takes them.</summary>
    Exception? failure;
    long enqueued;
    long committed;

    /// <summary>Catch-ups are numbered as they start reading; the newest finished one's number.</summary>
    long checksStarted, lastCheck;

    /// <summary>The write paths of commits whose answer was lost, told again once the connection is back.</summary>
    List<string>? doubtful;

    /// <summary>How many notifications of the others' commits were heard.</summary>
    long notified;

    PostgresTreeStore(NpgsqlDataSource source, string described, TreeLayout layout, TimeProvider clock, Snapshot opened, int commitsInFlight)
    {
        this.source = source;
        this.described = described;
        this.layout = layout;
        this.clock = clock;
        retrying = new RetryTimer(clock, RetryDue);
        after = opened;
        lanes = new Lane[Math.Max(1, commitsInFlight)];
        for (var i = 0; i < lanes.Length; i++)
        {
            var lane = lanes[i] = new Lane();
            lane.Thread = new Thread(() => LaneLoop(lane)) { IsBackground = true, Name = lanes.Length == 1 ? "Database writer (PostgreSQL)" : $"Database writer (PostgreSQL) {i + 1}" };
        }
        foreach (var lane in lanes) lane.Thread.Start();
        notifier = new Thread(NotifyLoop) { IsBackground = true, Name = "Database notifier (PostgreSQL)" };
        notifier.Start();
        listening = Task.Run(ListenLoop);
    }

    /// <summary>The id of this process's commits in the change table, made at random when the store opens.</summary>
    public string Origin { get; } = RandomNumberGenerator.GetHexString(16, lowercase: true);

    public Action<int>? Committed { get; set; }
    public Action<StoreBatch>? BatchCommitted { get; set; }
    public Action<IReadOnlyList<StoreBatch>>? BatchesFailed { get; set; }
    public Action<StoreBatch>? BatchSettled { get; set; }

    /// <summary>PostgreSQL keeps its own files sound: the store is never found damaged.</summary>
    public Action<DatabaseFileException>? DamageFound { get; set; }
    public DatabaseFileException? Damage => null;
    public Func<Exception?>? Fault { get; set; }
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(5);
    public bool Shared => true;
    public Action<IReadOnlyList<string>>? ChangedElsewhere { get; set; }
    public Func<bool>? DecisionsWaiting { get; set; }
    public Action? BeforeClose { get; set; }

    /// <summary>How long a change row is kept for processes that are away (the writer prunes older ones now and then).</summary>
    public TimeSpan ChangeRetention { get; set; } = TimeSpan.FromHours(1);

    public long CommittedThrough => Volatile.Read(ref committed);

    /// <summary>For tests, on a writer's thread (from <see cref="Fault"/>): the server process of that lane's connection.</summary>
    internal int? WriterProcessId => currentLane?.Connection?.ProcessID;

    /// <summary>
    /// Opens the tree in the PostgreSQL database of a connection string (without its password, which comes
    /// from the environment), making its tables when they are missing and keeping the indexes of the layout.
    /// It keeps up to <paramref name="commitsInFlight"/> commits in flight (the settings' by default).
    /// </summary>
    /// <exception cref="DatabaseException">The connection string is not one, or PostgreSQL cannot be reached or refused.</exception>
    public static PostgresTreeStore Open(string connectionString, TreeLayout layout, TimeProvider? clock = null, int? commitsInFlight = null)
    {
        NpgsqlDataSource source;
        try { source = PostgresSettings.Open(Tuned(connectionString)); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { throw new DatabaseException(e.Message); }
        var described = PostgresSettings.Describe(connectionString);
        try
        {
            Snapshot opened;
            using (var c = source.OpenConnection())
            {
                using (var tx = c.BeginTransaction())
                {
                    Execute(c, $"SELECT pg_advisory_xact_lock({SchemaLock})");
                    Execute(c, PostgresSchema.Tables);
                    KeepIndexes(c, layout);
                    tx.Commit();
                }
                // What commits from now on is news; what was committed before is read when it is used.
                using var now = new NpgsqlCommand("SELECT pg_current_snapshot()::text", c);
                opened = Snapshot.Parse((string)now.ExecuteScalar()!);
            }
            return new PostgresTreeStore(source, described, layout, clock ?? TimeProvider.System, opened, commitsInFlight ?? PostgresSettings.CommitsInFlight);
        }
        catch (Exception e) when (e is NpgsqlException or IOException or SocketException or TimeoutException)
        {
            source.Dispose();
            throw new DatabaseException($"The database cannot open its PostgreSQL store ({described}): {Reason(e)}.");
        }
        catch
        {
            source.Dispose();
            throw;
        }
    }


    /// <summary>
    /// The connection string as the store uses it: its statements prepared once per connection, and its pooled
    /// connections taken back without a reset (the store leaves no state on them).
    /// </summary>
    static string Tuned(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        if (b.MaxAutoPrepare == 0) b.MaxAutoPrepare = 64;
        b.AutoPrepareMinUsages = Math.Min(b.AutoPrepareMinUsages, 2);
        b.NoResetOnClose = true;
        return b.ConnectionString;
    }

    /// <summary>Makes the indexes the layout asks for and drops the ones it no longer names, so writes pay for no other.</summary>
    static void KeepIndexes(NpgsqlConnection c, TreeLayout layout)
    {
        var existing = new List<string>();
        using (var list = new NpgsqlCommand(@"SELECT indexname FROM pg_indexes WHERE schemaname = current_schema() AND tablename = 'tree' AND indexname LIKE 'tree\_by\_%'", c))
        using (var rows = list.ExecuteReader())
            while (rows.Read()) existing.Add(rows.GetString(0));
        foreach (var name in existing.Where(n => layout.Indexes.All(i => i.Name != n)))
            Execute(c, $"DROP INDEX IF EXISTS \"{name}\"");
        foreach (var index in layout.Indexes.Where(i => !existing.Contains(i.Name)))
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            Execute(c, $"CREATE INDEX IF NOT EXISTS \"{index.Name}\" ON tree (left(value, {IndexedValueChars}), path) WHERE {PathMatches(index)}");
            Log.Info($"The database indexed \"{index.Glob}\" in {watch.ElapsedMilliseconds} ms.");
        }
    }

    /// <summary>
    /// The condition on a row's path of an index: a LIKE pattern that matches exactly the paths its GLOB does
    /// (a wildcard key is "%", which like GLOB's "*" may stand for several keys; the rows found are checked
    /// again). It comes from the rules file, never from a client, and is spelled the same in the index and in
    /// the lookups, so PostgreSQL sees the index covers them.
    /// </summary>
    internal static string PathMatches(TreeIndex index)
    {
        var pattern = new StringBuilder();
        foreach (var key in index.CollectionPattern) pattern.Append(key == null ? "%" : LikeLiteral(key)).Append('/');
        pattern.Append("%/").Append(LikeLiteral(index.ChildPath));
        return "path LIKE '" + pattern.ToString().Replace("'", "''", StringComparison.Ordinal) + "'";
    }

    /// <summary>Text that LIKE matches literally: its wildcards and its escape character escaped.</summary>
    static string LikeLiteral(string text)
    {
        var b = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c is '%' or '_' or '\\') b.Append('\\');
            b.Append(c);
        }
        return b.ToString();
    }

    // ---- reading ----

    /// <summary>
    /// Reads the tree at a path back from the database (see <see cref="TreeStore.Load"/>), on a connection of its
    /// own beside the writer's, so a read never waits for a commit.
    /// </summary>
    /// <exception cref="DatabaseException">PostgreSQL cannot be reached.</exception>
    public DataNode? Load(string path, bool deep) => Reading(c => TreeRows.Load(path, deep, layout, (from, after, below, limit) =>
    {
        var cmd = new NpgsqlCommand("SELECT path, value FROM tree WHERE path " + (after ? ">" : ">=") + " $1"
            + (below != null ? " AND path < $3" : "") + " ORDER BY path LIMIT $2", c);
        cmd.Parameters.Add(new NpgsqlParameter { Value = from });
        cmd.Parameters.Add(new NpgsqlParameter { Value = (long?)limit ?? long.MaxValue });
        if (below != null) cmd.Parameters.Add(new NpgsqlParameter { Value = below });
        return cmd.ExecuteReader();
    }, paged: true, "PostgreSQL database"));

    /// <summary>For each path, its row's value (null: none) and whether rows are stored below it, in one query.</summary>
    /// <exception cref="DatabaseException">PostgreSQL cannot be reached.</exception>
    public IReadOnlyDictionary<string, (string? Value, bool Below)> ReadRows(IReadOnlyList<string> paths) => Reading(c =>
    {
        using var cmd = new NpgsqlCommand("SELECT p.path, t.value, EXISTS (SELECT 1 FROM tree b WHERE b.path >= p.path || '/' AND b.path < p.path || '0') "
            + "FROM unnest($1::text[]) AS p(path) LEFT JOIN tree t ON t.path = p.path", c);
        cmd.Parameters.Add(new NpgsqlParameter { Value = paths.ToArray() });
        var found = new Dictionary<string, (string?, bool)>(StringComparer.Ordinal);
        using var rows = cmd.ExecuteReader();
        while (rows.Read()) found[rows.GetString(0)] = (rows.IsDBNull(1) ? null : rows.GetString(1), rows.GetBoolean(2));
        return found;
    });

    /// <summary>The keys of the stored children at a collection whose indexed child equals a value (see <see cref="TreeStore.Lookup"/>).</summary>
    /// <exception cref="DatabaseException">PostgreSQL cannot be reached.</exception>
    public List<string> Lookup(TreeIndex index, string collectionPath, DataNode value) => Reading(c =>
    {
        using var cmd = new NpgsqlCommand(LookupSql(index, atRoot: collectionPath.Length == 0), c);
        cmd.Parameters.Add(new NpgsqlParameter { Value = value.LeafJson() });
        cmd.Parameters.Add(new NpgsqlParameter { Value = collectionPath.Length == 0 ? "" : collectionPath + "/" });
        if (collectionPath.Length > 0) cmd.Parameters.Add(new NpgsqlParameter { Value = collectionPath + "0" });
        var paths = new List<string>();
        using (var rows = cmd.ExecuteReader())
            while (rows.Read()) paths.Add(rows.GetString(0));
        return TreeRows.KeysOneBelow(collectionPath, index, paths);
    });

    /// <summary>The paths of the rows an index finds with a value ($1) from a path ($2) on, below a bound ($3) unless at the root.</summary>
    internal static string LookupSql(TreeIndex index, bool atRoot) =>
        $"SELECT path FROM tree WHERE {PathMatches(index)} AND left(value, {IndexedValueChars}) = left($1, {IndexedValueChars}) AND value = $1 AND path >= $2"
        + (atRoot ? "" : " AND path < $3");

    /// <summary>PostgreSQL checks its own pages: nothing to do.</summary>
    public void CheckInBackground(Action<DatabaseFileException> onDamage) { }

    /// <summary>
    /// Runs a read on a pooled connection. A connection PostgreSQL dropped while it lay in the pool (a restart
    /// since) fails its first use: the pool is emptied and the read runs once more on a new one.
    /// </summary>
    T Reading<T>(Func<NpgsqlConnection, T> read)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                using var c = source.OpenConnection();
                return read(c);
            }
            catch (Exception e) when (IsConnectionLoss(e) && attempt == 0) { source.Clear(); }
            catch (Exception e) when (e is NpgsqlException or IOException or SocketException or TimeoutException)
            {
                throw new DatabaseException("The database cannot read from PostgreSQL now: " + Reason(e) + ".");
            }
        }
    }

    // ---- what the others changed ----

    /// <summary>
    /// Returns once every write other processes committed before the call has been told. Callers that come
    /// while one catch-up reads share the next one. Call it without the engine's lock: the catch-up tells the
    /// engine, which takes it.
    /// </summary>
    /// <exception cref="DatabaseException">PostgreSQL cannot be reached.</exception>
    public void CatchUp()
    {
        var mark = Interlocked.Read(ref checksStarted);
        lock (catchUpGate)
        {
            // A catch-up that started reading after this call came has told all it needs.
            if (lastCheck > mark) return;
            Reading(c =>
            {
                TellChanges(c);
                return 0;
            });
        }
    }

    /// <summary>
    /// Tells <see cref="ChangedElsewhere"/> the write paths of the others' commits that the last catch-up could
    /// not see yet, with those of a commit whose answer was lost. One statement reads them with the snapshot it
    /// sees them in: the next catch-up looks for the commits of the transactions that were still running then,
    /// and for every later one. When the change table was pruned past what this process saw, the root is told.
    /// </summary>
    void TellChanges(NpgsqlConnection c)
    {
        lock (catchUpGate)
        {
            var check = Interlocked.Increment(ref checksStarted);
            List<string>? paths = null;
            string? snapshot = null;
            long pruned = 0;
            var rows = 0;
            using (var cmd = new NpgsqlCommand(NewsSql, c))
            {
                cmd.Parameters.Add(new NpgsqlParameter { Value = Origin });
                cmd.Parameters.Add(new NpgsqlParameter { Value = after.Xmax });
                cmd.Parameters.Add(new NpgsqlParameter { Value = after.Running });
                cmd.Parameters.Add(new NpgsqlParameter { Value = (long)NewsPage });
                using var read = cmd.ExecuteReader();
                while (read.Read())
                {
                    snapshot ??= read.GetString(0);
                    pruned = read.GetInt64(1);
                    if (read.IsDBNull(2)) continue;
                    rows++;
                    if (!read.GetBoolean(3))
                    {
                        (paths ??= []).AddRange(read.GetFieldValue<string[]>(5));
                        HeardFromOthers();
                    }
                    // This process's commit under way is committed, and what is told now may be newer than it
                    // (its lane may not have had its answer yet): its writes are not laid over it.
                    else if (sentByNumber.TryGetValue(read.GetInt64(4), out var own)) own.Stored = true;
                }
            }
            // Pruned past what this process saw, or too far behind to read it all: anything it holds may have changed.
            if (pruned > after.Floor || rows >= NewsPage) paths = [""];
            if (doubtful != null && paths is not [""]) (paths ??= []).AddRange(doubtful);
            if (paths != null) Tell([.. paths.Distinct(StringComparer.Ordinal)]);
            after = Snapshot.Parse(snapshot!);
            doubtful = null;
            lastCheck = Math.Max(lastCheck, check);
        }
    }

    /// <summary>
    /// The news since a snapshot ($2 its xmax, $3 the transactions running in it), for a process ($1): each row with
    /// the snapshot it was read in and how far the change table was pruned; its own rows with their batch number
    /// instead of their paths. Each half reads along the key; at most $4 rows come from the first.
    /// </summary>
    const string NewsSql = """
        SELECT s.snap::text, h.pruned, c.xid, c.origin = $1, c.batch, CASE WHEN c.origin = $1 THEN NULL ELSE c.paths END
        FROM (SELECT pg_current_snapshot() AS snap) s CROSS JOIN tree_head h
        LEFT JOIN ((SELECT xid, origin, batch, paths FROM tree_changes WHERE xid >= $2 ORDER BY xid LIMIT $4)
          UNION ALL (SELECT xid, origin, batch, paths FROM tree_changes WHERE xid = ANY($3))) c ON true
        WHERE h.id = 1
        """;

    /// <summary>More change rows than this in one catch-up: the process was away long, and reads all it holds again.</summary>
    const int NewsPage = 20_000;

    /// <summary>What the last catch-up's snapshot left to look for (under <see cref="catchUpGate"/>).</summary>
    Snapshot after;

    /// <summary>
    /// A snapshot's bounds as a catch-up needs them: transactions numbered from <see cref="Xmax"/> on had not
    /// begun (or had not finished) when it was taken, nor had those in <see cref="Running"/>.
    /// </summary>
    readonly record struct Snapshot(long Xmax, long[] Running)
    {
        /// <summary>The lowest transaction whose change row may not have been read yet.</summary>
        public long Floor => Running.Length > 0 ? Math.Min(Running.Min(), Xmax) : Xmax;

        /// <summary>PostgreSQL's text of a snapshot: "xmin:xmax:running,running".</summary>
        public static Snapshot Parse(string text)
        {
            var parts = text.Split(':');
            if (parts.Length != 3) throw new InvalidOperationException($"PostgreSQL gave a snapshot that reads \"{text}\".");
            var running = parts[2].Length == 0 ? [] : parts[2].Split(',').Select(x => long.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            return new Snapshot(long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), running);
        }
    }

    void Tell(IReadOnlyList<string> paths)
    {
        try { ChangedElsewhere?.Invoke(paths); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"The database could not take in what other servers changed ({paths.Count} path(s)): {e.Message}");
        }
    }

    /// <summary>
    /// Listens for the others' commits and catches up on each; after connecting (again) it catches up at once,
    /// for what it missed while it did not listen.
    /// </summary>
    async Task ListenLoop()
    {
        var token = stopping.Token;
        var away = false;
        while (!token.IsCancellationRequested)
        {
            try
            {
                await using var c = await source.OpenConnectionAsync(token).ConfigureAwait(false);
                c.Notification += (_, e) =>
                {
                    // This process's own commits need no catch-up.
                    if (e.Payload == Origin) return;
                    HeardFromOthers();
                    Interlocked.Increment(ref notified);
                };
                await using (var listen = new NpgsqlCommand("LISTEN " + Channel, c)) await listen.ExecuteNonQueryAsync(token).ConfigureAwait(false);
                var handled = Interlocked.Read(ref notified);
                TellChanges(c);
                if (away) Log.Info("The database hears what other servers change again.");
                away = false;
                while (true)
                {
                    // A notification that came while the catch-up read (on this connection) is not waited for again.
                    var heard = Interlocked.Read(ref notified);
                    if (heard != handled)
                    {
                        handled = heard;
                        TellChanges(c);
                    }
                    else await c.WaitAsync(token).ConfigureAwait(false);
                }
            }
            catch (Exception) when (token.IsCancellationRequested) { return; }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                if (!away)
                    Log.Warning($"The database stopped hearing what other servers change: {Reason(e)}; it connects again every {RetryInterval.TotalSeconds:0.#} s.");
                away = true;
                try { await Task.Delay(RetryInterval, clock, token).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
            }
        }
    }

    // ---- writing ----

    /// <summary>How many commits the store keeps in flight at once, each on a connection and a thread of its own.</summary>
    public int CommitsInFlight => lanes.Length;

    /// <summary>One of the writer's connections, with the thread that commits on it: each batch goes out on the first that is free.</summary>
    sealed class Lane
    {
        public Thread Thread = null!;
        public NpgsqlConnection? Connection;

        /// <summary>When the connection last answered.</summary>
        public DateTimeOffset LastAnswer;

        /// <summary>How many lost connections the store had counted when this one was last known to answer.</summary>
        public long SoundAt;

        /// <summary>The locks the commit being decided on this lane holds already (see <see cref="Reserve"/>), by key: true for exclusive.</summary>
        public Dictionary<long, bool>? Reserved;

        /// <summary>What the compare-and-sets decided at that commit read and write.</summary>
        public IReadOnlyCollection<string>? ReservedPaths;

        /// <summary>
        /// Its last plain commit's writes, how long it took and when it ended (Stopwatch ticks; 0: none to gather
        /// after), and how many writes were queued behind it then (see <see cref="Gather"/>).
        /// </summary>
        public int LastCommitWrites, QueuedAtCommitEnd;
        public long LastCommitTicks, LastCommitEnd;

        /// <summary>Answered, it is about to gather: idle lanes leave the batch filling to it (counted in <see cref="gathering"/>).</summary>
        public bool Claimed;
    }

    /// <summary>The lane whose thread runs now (null off the writer's threads).</summary>
    [ThreadStatic] static Lane? currentLane;

    readonly Lane[] lanes;

    /// <summary>
    /// A closed batch, from the moment it goes out until its answer is told. Answers are told in the order the
    /// batches were queued: one that comes early waits for those before it.
    /// </summary>
    sealed class Flight(StoreBatch batch, Dictionary<long, bool> locks, List<string> lines)
    {
        public readonly StoreBatch Batch = batch;

        /// <summary>The locks its commit takes, by key: true for exclusive.</summary>
        public readonly Dictionary<long, bool> Locks = locks;

        /// <summary>
        /// The paths it writes (and, deciding, reads): no other batch of this process at, above or below one of
        /// them goes out until it is answered. "" stands for every path.
        /// </summary>
        public readonly List<string> Lines = lines;

        public bool Answered;

        /// <summary>Refused or lost: the batches failing with it, itself first (empty for one failing with another, told with that one).</summary>
        public List<StoreBatch>? Failed;

        public Exception? Error;
    }

    /// <summary>The closed batches not told yet, in the order they were queued (under the gate).</summary>
    readonly List<Flight> order = [];

    /// <summary>The batches sent and not answered yet (under the gate).</summary>
    readonly List<Flight> unanswered = [];

    /// <summary>This process's batches sent and not answered, by batch number: a catch-up that sees one committed marks it stored.</summary>
    readonly System.Collections.Concurrent.ConcurrentDictionary<long, StoreBatch> sentByNumber = new();

    /// <summary>A lane is deciding compare-and-sets: no other closes the batch filling until it has (under the gate).</summary>
    bool deciding;

    /// <summary>A thread is telling answers (one at a time, in order; under the gate).</summary>
    bool telling;

    /// <summary>How many times a writer's connection was found lost: every other lane checks its own before its next commit.</summary>
    long losses;

    /// <summary>
    /// Queues row changes (in write order) with the writes' paths, which the commit tells the other processes.
    /// The batch's task completes when they are committed; writes queued while commits are under way share the
    /// next batch and its transaction, and so does what the engine decides in <see cref="BeforeClose"/>.
    /// </summary>
    /// <exception cref="DatabaseException">Writes are refused now, or a path is too long for the store.</exception>
    /// <exception cref="ObjectDisposedException">The store is closed.</exception>
    public StoreBatch Enqueue(List<StoreOperation> operations, IReadOnlyList<KeyValuePair<string, DataNode?>> writes, out long sequence)
    {
        foreach (var op in operations)
        {
            // UTF-8 takes at most three bytes for each UTF-16 unit: most paths need no count.
            if (op.Kind != StoreOperation.Kinds.Upsert || PostgresSchema.PathFits(op.Path)) continue;
            throw new DatabaseException($"The path \"{op.Path[..Math.Min(op.Path.Length, 80)]}…\" is too long to store ({Encoding.UTF8.GetByteCount(op.Path)} bytes; at most {MaxPathBytes}).") { IsServerAnswer = true };
        }
        lock (gate)
        {
            if (failure != null) throw Refusal(failure);
            if (closing) throw new ObjectDisposedException(nameof(PostgresTreeStore), "The database is closed.");
            sequence = ++enqueued;
            if (filling == null)
            {
                filling = new StoreBatch();
                // Every idle lane looks: only some may take it (see LaneLoop).
                Monitor.PulseAll(gate);
            }
            var target = filling;
            foreach (var op in operations) target.Add(op);
            for (var i = 0; i < writes.Count; i++) target.WritePaths.Add(writes[i].Key);
            target.Sequence = sequence;
            Volatile.Write(ref fillingWrites, target.WritePaths.Count);
            return target;
        }
    }

    public void RequestCommit()
    {
        lock (gate)
        {
            commitWanted = true;
            Monitor.PulseAll(gate);
        }
    }

    DatabaseException Refusal(Exception reason) =>
        new($"The database cannot save changes now ({Reason(reason)}); it tries again every {RetryInterval.TotalSeconds:0.#} s.");

    enum Work { Send, Decide, Retry }

    /// <summary>
    /// A lane's loop: it takes the next work due. Compare-and-sets waiting are decided once nothing of this
    /// process is in flight (what they read is then stored or refused for good, and what is queued while they
    /// are decided waits for nothing else of its own); until then no other batch goes out. Otherwise the batch
    /// filling goes out as soon as it touches no path of a batch sent and not answered (see <see cref="TryClose"/>).
    /// </summary>
    void LaneLoop(Lane lane)
    {
        currentLane = lane;
        while (true)
        {
            Work work;
            Flight? flight = null;
            lock (gate)
            {
                while (true)
                {
                    if (failure != null)
                    {
                        if (retryDue)
                        {
                            retryDue = false;
                            work = Work.Retry;
                            break;
                        }
                    }
                    else if (!deciding && (filling != null || commitWanted))
                    {
                        if (DecisionsWaiting?.Invoke() == true)
                        {
                            if (unanswered.Count == 0)
                            {
                                deciding = true;
                                commitWanted = false;
                                work = Work.Decide;
                                break;
                            }
                        }
                        else if (filling == null) commitWanted = false;
                        // A lane that just committed closes the batch after it gathered (see Gather); one that was
                        // idle leaves it to a lane gathering, and to the first lane while this process is alone (its
                        // commits under the root's lock go one at a time, so the others would only wake for them).
                        else if (lanes.Length == 1 || lane.LastCommitTicks != 0
                            || (gathering == 0 && (lane == lanes[0] || !Alone) && (flight = TryClose(null, open: false)) != null))
                        {
                            commitWanted = false;
                            work = Work.Send;
                            break;
                        }
                    }
                    Unclaim(lane);
                    if (closing && filling == null) return;
                    Monitor.Wait(gate);
                }
                if (work != Work.Send) Unclaim(lane);
            }
            if (work == Work.Retry) TryAgain(lane);
            else Commit(lane, flight, work == Work.Decide);
        }
    }

    /// <summary>
    /// Under the gate: closes the batch filling for a commit, unless a path of it lies at, above or below one of a
    /// batch of this process that was sent and not answered yet (it would wait inside PostgreSQL for that one's
    /// locks, and may have been built on it, so it fails if that one does). A batch taking the root's lock (past
    /// the most locks one commit takes, or a process alone with one lane) lies on the line of every other.
    /// <paramref name="read"/>: what compare-and-sets decided into it read; <paramref name="open"/>: those were
    /// decided with nothing in flight, so it goes at once.
    /// </summary>
    Flight? TryClose(IReadOnlyCollection<string>? read, bool open)
    {
        var batch = filling!;
        // Alone (no other process heard from for a while), the root's lock is the cheapest that covers the batch:
        // one lock in PostgreSQL instead of one for each path and each node above it, and a commit of all that
        // was queued instead of several side by side, each paying for its own.
        var locks = !open && Alone ? new Dictionary<long, bool> { [RootLock] = true } : LockSet(batch.WritePaths);
        var lines = LinesOf(batch, read, locks);
        if (!open && Crosses(lines)) return null;
        filling = null;
        fillingWrites = 0;
        var flight = new Flight(batch, locks, lines);
        order.Add(flight);
        unanswered.Add(flight);
        return flight;
    }

    static readonly long RootLock = PostgresSchema.LockKey("");

    /// <summary>The paths of a batch no other batch of this process may lie on the line of while it is in flight.</summary>
    static List<string> LinesOf(StoreBatch batch, IReadOnlyCollection<string>? read, Dictionary<long, bool> locks)
    {
        if (locks.GetValueOrDefault(RootLock)) return [""];
        var lines = new List<string>(batch.WritePaths.Count + (read?.Count ?? 0));
        foreach (var path in batch.WritePaths.Distinct(StringComparer.Ordinal)) lines.Add(path);
        // A write below a value turns that value into a branch: its row goes, above the write's path.
        foreach (var op in batch)
            if (op.Kind == StoreOperation.Kinds.DeleteLeaf) lines.Add(op.Path);
        if (read != null) lines.AddRange(read);
        return lines;
    }

    /// <summary>Under the gate: whether one of these paths lies at, above or below one of a batch sent and not answered.</summary>
    bool Crosses(List<string> lines)
    {
        foreach (var other in unanswered)
            foreach (var a in other.Lines)
                foreach (var b in lines)
                    if (DatabaseEngine.OnOneLine(a, b)) return true;
        return false;
    }

    /// <summary>
    /// One commit on a lane. With nothing to decide it is one round trip: the locks of the batch's paths, its rows,
    /// its change row, COMMIT, then the notification (sent after the COMMIT, which it would otherwise hold up: a
    /// notifying transaction holds a lock of the whole database until it has committed). With compare-and-sets
    /// waiting (<paramref name="decide"/>), the engine decides them in <see cref="BeforeClose"/>, after
    /// <see cref="Reserve"/> took the locks of what they read and told what the others committed before; their
    /// writes are in the batch filling then, which closes after it.
    /// </summary>
    void Commit(Lane lane, Flight? flight, bool decide)
    {
        var sent = false;
        long xid = 0;
        try
        {
            var c = Writer(lane, out var fresh);
            if (!fresh && !Answers(lane, c))
            {
                // A connection PostgreSQL dropped while it was idle (a restart since the last commit): nothing of
                // the batch went out, so it goes on a new one.
                DropConnection(lane);
                c = Writer(lane, out _);
            }
            var open = false;
            if (decide)
            {
                BeforeClose?.Invoke();
                open = lane.Reserved != null;
                lock (gate)
                {
                    flight = filling == null ? null : TryClose(lane.ReservedPaths, open: true);
                    deciding = false;
                    Monitor.PulseAll(gate);
                }
                if (flight == null)
                {
                    // Nothing was decided into it, and nothing else came: the reserved locks go.
                    if (open) Execute(c, "ROLLBACK");
                    return;
                }
            }
            else if (flight == null)
            {
                Gather(lane);
                lock (gate)
                    flight = filling == null || deciding || failure != null || DecisionsWaiting?.Invoke() == true ? null : TryClose(null, open: false);
                if (flight == null) return;
            }
            if (Fault?.Invoke() is { } fault) throw fault;
            sent = true;
            flight.Batch.Sent = true;
            sentByNumber[flight.Batch.Sequence] = flight.Batch;
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            xid = WriteAndCommit(lane, c, flight, open);
            flight.Batch.Stored = true;
            if (!open)
                lock (gate)
                {
                    // The lane's next batch may gather what this one's answers bring back (see Gather).
                    lane.LastCommitWrites = flight.Batch.WritePaths.Count;
                    lane.LastCommitEnd = System.Diagnostics.Stopwatch.GetTimestamp();
                    lane.LastCommitTicks = lane.LastCommitEnd - started;
                    lane.QueuedAtCommitEnd = filling?.WritePaths.Count ?? 0;
                }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var lost = lane.Connection == null || IsLost(e, lane.Connection);
            if (lost) DropConnection(lane);
            else Abandon(lane);
            Refused(flight, e, lost, outcomeUnknown: sent && lost, decide);
            return;
        }
        finally
        {
            if (flight != null) sentByNumber.TryRemove(flight.Batch.Sequence, out _);
            lane.Reserved = null;
            lane.ReservedPaths = null;
        }
        lock (gate)
        {
            flight.Answered = true;
            unanswered.Remove(flight);
            if (lane.LastCommitTicks != 0 && !lane.Claimed)
            {
                lane.Claimed = true;
                gathering++;
            }
            Monitor.PulseAll(gate);
        }
        TellAnswers();
        PruneNowAndThen(lane, xid);
    }

    /// <summary>
    /// Tells the answers that are due, in the order their batches were queued, one thread at a time: each
    /// committed batch's, then each refused one's with the batches failing with it. <see cref="CommittedThrough"/>
    /// moves over each as it is told.
    /// </summary>
    void TellAnswers()
    {
        lock (gate)
        {
            if (telling) return;
            telling = true;
        }
        while (true)
        {
            Flight head;
            lock (gate)
            {
                if (order.Count == 0 || !order[0].Answered)
                {
                    telling = false;
                    return;
                }
                head = order[0];
                order.RemoveAt(0);
            }
            var batch = head.Batch;
            if (head.Failed == null)
            {
                Volatile.Write(ref committed, batch.Sequence);
                Committed?.Invoke(batch.Count);
                BatchCommitted?.Invoke(batch);
                batch.Done.SetResult();
                BatchSettled?.Invoke(batch);
                continue;
            }
            if (head.Failed.Count > 0) BatchesFailed?.Invoke(head.Failed);
            Volatile.Write(ref committed, batch.Sequence);
            if (head.Failed.Count == 0) continue;
            var refusal = new DatabaseException("The database could not save the change: " + Reason(head.Error!) + ".");
            foreach (var b in head.Failed) b.Done.SetException(refusal);
            foreach (var b in head.Failed) BatchSettled?.Invoke(b);
        }
    }

    /// <summary>
    /// Before a lane's commit that follows soon on its one before: the writes that one answered come back in the
    /// moment after it. While they keep coming, and the batch holds fewer than those queued when it ended and
    /// those it answered together, the lane waits for them, up to a third of the time that commit took, from its
    /// end. Each commit costs PostgreSQL a flush to disk and this process a round trip however few rows it holds:
    /// clients that each wait for their write would otherwise split into ever smaller batches, each with a commit
    /// of its own. Where none comes for a tenth of a millisecond (players who think between their moves) it stops
    /// waiting. The wait is far shorter than the clock's sleeps, so the lane spins; an idle lane leaves the batch
    /// to it meanwhile.
    /// </summary>
    void Gather(Lane lane)
    {
        long until, lastArrival;
        int wanted;
        lock (gate)
        {
            if (filling == null || lane.LastCommitTicks == 0)
            {
                lane.LastCommitTicks = 0;
                Unclaim(lane);
                return;
            }
            until = lane.LastCommitEnd + lane.LastCommitTicks / 3;
            wanted = lane.QueuedAtCommitEnd + lane.LastCommitWrites;
            lastArrival = lane.LastCommitEnd;
            lane.LastCommitTicks = 0;
            if (!lane.Claimed)
            {
                lane.Claimed = true;
                gathering++;
            }
        }
        try { Spin(until, wanted, lastArrival); }
        finally
        {
            lock (gate) Unclaim(lane);
        }
    }

    /// <summary>Under the gate: the lane gathers no longer (or will not); idle lanes may take the batch filling.</summary>
    void Unclaim(Lane lane)
    {
        if (!lane.Claimed) return;
        lane.Claimed = false;
        gathering--;
        Monitor.PulseAll(gate);
    }

    void Spin(long until, int wanted, long lastArrival)
    {
        var seen = Volatile.Read(ref fillingWrites);
        var quiet = System.Diagnostics.Stopwatch.Frequency / 10_000;
        var spin = new SpinWait();
        while (true)
        {
            var count = Volatile.Read(ref fillingWrites);
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (count >= wanted || now >= until) return;
            if (count != seen)
            {
                seen = count;
                lastArrival = now;
            }
            else if (now - lastArrival > quiet) return;
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    /// <summary>How many lanes gather now (under the gate).</summary>
    int gathering;

    /// <summary>How many writes the batch filling now holds (read by the writer while it gathers).</summary>
    int fillingWrites;

    /// <summary>
    /// Whether an idle connection still answers. Only asked when the lane was idle long enough for a restart
    /// to have dropped it, or another lane's connection was lost since it last answered: a busy lane's
    /// connection is checked by its next commit.
    /// </summary>
    bool Answers(Lane lane, NpgsqlConnection c)
    {
        var losses = Volatile.Read(ref this.losses);
        if (clock.GetUtcNow() - lane.LastAnswer < IdleCheckAfter && lane.SoundAt == losses) return true;
        try
        {
            Execute(c, "SELECT 1");
            lane.LastAnswer = clock.GetUtcNow();
            lane.SoundAt = losses;
            return true;
        }
        catch (Exception e) when (IsLost(e, c)) { return false; }
    }

    /// <summary>How long a lane's connection may lie idle before it is checked ahead of a commit.</summary>
    static readonly TimeSpan IdleCheckAfter = TimeSpan.FromSeconds(1);

    /// <summary>
    /// From <see cref="BeforeClose"/>, on the deciding lane's thread, before the engine takes its lock: opens the
    /// commit's transaction and takes the locks of the paths (what the decisions read and write) and of the
    /// writes in the batch filling now, so no other process commits at, above or below them until this commit;
    /// then tells what the others committed before. The batch filling when the engine has decided is this
    /// commit's. Nothing else of this process is in flight meanwhile.
    /// </summary>
    /// <exception cref="DatabaseException">PostgreSQL cannot be reached or refused.</exception>
    public void Reserve(IReadOnlyCollection<string> paths)
    {
        if (currentLane is not { } lane || Array.IndexOf(lanes, lane) < 0 || !Volatile.Read(ref deciding))
            throw new InvalidOperationException("Only the store's writer reserves paths, from BeforeClose.");
        string[] filled;
        lock (gate) filled = filling == null ? [] : [.. filling.WritePaths];
        var c = lane.Connection!;
        var locks = LockSet(paths.Concat(filled));
        using (var b = new NpgsqlBatch(c))
        {
            b.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN"));
            b.BatchCommands.Add(LockCommand(locks));
            b.ExecuteNonQuery();
        }
        lane.Reserved = locks;
        lane.ReservedPaths = paths;
        TellChanges(c);
    }

    /// <summary>
    /// The locks writing at these paths takes: each path's own exclusive, every node above it shared. Past
    /// <see cref="MaxLocks"/>, the root's alone, exclusive.
    /// </summary>
    static Dictionary<long, bool> LockSet(IEnumerable<string> paths)
    {
        var locks = new Dictionary<long, bool>();
        foreach (var path in paths)
        {
            locks[PostgresSchema.LockKey(path)] = true;
            for (var end = path.LastIndexOf('/'); ; end = path.LastIndexOf('/', end - 1))
            {
                var above = PostgresSchema.LockKey(path, Math.Max(end, 0));
                locks.TryAdd(above, false);
                if (end <= 0) break;
            }
            if (path.Length == 0) locks[PostgresSchema.LockKey("")] = true;
            if (locks.Count > MaxLocks) return new Dictionary<long, bool> { [PostgresSchema.LockKey("")] = true };
        }
        return locks;
    }

    /// <summary>
    /// How long after the last commit heard from another process this one still locks its commits path by path.
    /// Before the first and after that, it takes the root's lock alone, exclusive, for each plain commit: that
    /// covers any batch, costs PostgreSQL one lock instead of one for each path and each node above it, and holds
    /// against every other process's commit, which only waits for it until the others are heard from.
    /// </summary>
    public TimeSpan AloneAfter { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>When a commit of another process was last heard of (Stopwatch ticks; 0: never).</summary>
    long heardFromOthers;

    void HeardFromOthers() => Volatile.Write(ref heardFromOthers, System.Diagnostics.Stopwatch.GetTimestamp());

    /// <summary>Whether no other process was heard from for <see cref="AloneAfter"/> (or ever): then plain commits take the root's lock.</summary>
    internal bool Alone => Volatile.Read(ref heardFromOthers) is var heard && (heard == 0 || System.Diagnostics.Stopwatch.GetElapsedTime(heard) > AloneAfter);

    /// <summary>
    /// The most locks one commit takes path by path: each is an entry in a table of fixed size that every
    /// connection of the cluster shares.
    /// </summary>
    const int MaxLocks = 256;

    /// <summary>Takes the locks in the order of their keys, in one call: two commits never wait for each other in a circle.</summary>
    static NpgsqlBatchCommand LockCommand(Dictionary<long, bool> locks)
    {
        var keys = locks.Keys.ToArray();
        Array.Sort(keys);
        var exclusive = keys.Select(k => locks[k]).ToArray();
        // One statement: the rows of unnest come, and take their locks, in the order of the arrays.
        var cmd = new NpgsqlBatchCommand("SELECT count(CASE WHEN t.x THEN pg_advisory_xact_lock(t.k)::text ELSE pg_advisory_xact_lock_shared(t.k)::text END) FROM unnest($1::bigint[], $2::boolean[]) AS t(k, x)");
        cmd.Parameters.Add(new NpgsqlParameter { Value = keys });
        cmd.Parameters.Add(new NpgsqlParameter { Value = exclusive });
        return cmd;
    }

    /// <summary>A lane's connection, opened when it has none (<paramref name="fresh"/>: just now), with synchronous commit on.</summary>
    NpgsqlConnection Writer(Lane lane, out bool fresh)
    {
        fresh = lane.Connection == null;
        if (lane.Connection != null) return lane.Connection;
        var c = source.OpenConnection();
        try { Execute(c, "SET synchronous_commit TO on"); }
        catch
        {
            c.Dispose();
            throw;
        }
        lane.LastAnswer = clock.GetUtcNow();
        lane.SoundAt = Volatile.Read(ref losses);
        return lane.Connection = c;
    }

    static void DropConnection(Lane lane)
    {
        try { lane.Connection?.Dispose(); }
        catch (Exception e) when (e is NpgsqlException or IOException or SocketException) { }
        lane.Connection = null;
    }

    /// <summary>After a failure the connection survived: its transaction is rolled back (or the connection dropped).</summary>
    static void Abandon(Lane lane)
    {
        try { Execute(lane.Connection!, "ROLLBACK"); }
        catch (Exception e) when (e is not OutOfMemoryException) { DropConnection(lane); }
    }

    /// <summary>
    /// The batch's locks (those <see cref="Reserve"/> did not take; <paramref name="open"/>: it opened the
    /// transaction), its row changes in write order (each run of upserts, and each run of deletes, as one
    /// statement), its change row, COMMIT and the notification: one round trip. Returns the commit's
    /// transaction id.
    /// </summary>
    long WriteAndCommit(Lane lane, NpgsqlConnection c, Flight flight, bool open)
    {
        var batch = flight.Batch;
        using var b = new NpgsqlBatch(c);
        if (!open) b.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN"));
        var locks = flight.Locks;
        if (lane.Reserved is { } reserved)
        {
            if (reserved.GetValueOrDefault(RootLock)) locks.Clear();
            else
                foreach (var (key, exclusive) in reserved)
                    if (locks.TryGetValue(key, out var wanted) && (exclusive || !wanted)) locks.Remove(key);
        }
        if (locks.Count > 0) b.BatchCommands.Add(LockCommand(locks));
        AddRowChanges(b, batch);
        var change = new NpgsqlBatchCommand("INSERT INTO tree_changes (origin, batch, paths) VALUES ($1, $2, $3) RETURNING xid");
        change.Parameters.Add(new NpgsqlParameter { Value = Origin });
        change.Parameters.Add(new NpgsqlParameter { Value = batch.Sequence });
        change.Parameters.Add(new NpgsqlParameter { Value = batch.WritePaths.Distinct(StringComparer.Ordinal).ToArray() });
        b.BatchCommands.Add(change);
        b.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
        long xid = 0;
        using (var rows = b.ExecuteReader())
        {
            do
            {
                if (rows.FieldCount == 1 && rows.GetName(0) == "xid" && rows.Read()) xid = rows.GetInt64(0);
            }
            while (rows.NextResult());
        }
        lane.LastAnswer = clock.GetUtcNow();
        NotifySoon();
        return xid;
    }

    readonly object notifyGate = new();
    bool notifyDue, notifierStopping;
    readonly Thread notifier;

    /// <summary>A commit is made: the others are told soon (see <see cref="NotifyLoop"/>).</summary>
    void NotifySoon()
    {
        lock (notifyGate)
        {
            if (notifyDue) return;
            notifyDue = true;
            Monitor.Pulse(notifyGate);
        }
    }

    /// <summary>
    /// Tells the other processes that this one committed, off the commits' way: after each commit a lane marks a
    /// notification due, and this thread sends one for all that came meanwhile, after the COMMITs it stands for,
    /// so the catch-up it wakes finds them. Its connection does not wait for the disk: a notifying transaction is
    /// given a commit record of its own, and holds a lock of the whole database until that is done; it stores
    /// nothing, and one lost in a crash is found by the next catch-up.
    /// </summary>
    void NotifyLoop()
    {
        NpgsqlConnection? c = null;
        while (true)
        {
            lock (notifyGate)
            {
                while (!notifyDue && !notifierStopping) Monitor.Wait(notifyGate);
                if (!notifyDue) break;
                notifyDue = false;
            }
            for (var attempt = 0; attempt < 2; attempt++)
            {
                try
                {
                    if (c == null)
                    {
                        c = source.OpenConnection();
                        Execute(c, "SET synchronous_commit TO off");
                    }
                    using var notify = new NpgsqlCommand("SELECT pg_notify('" + Channel + "', $1)", c);
                    notify.Parameters.Add(new NpgsqlParameter { Value = Origin });
                    notify.ExecuteNonQuery();
                    break;
                }
                catch (Exception e) when (e is NpgsqlException or IOException or SocketException or TimeoutException or InvalidOperationException)
                {
                    var lost = c == null || IsLost(e, c);
                    try { c?.Dispose(); }
                    catch (Exception d) when (d is NpgsqlException or IOException or SocketException) { }
                    c = null;
                    // A connection PostgreSQL dropped while it was idle (a restart) is made again once, at once.
                    if (lost && attempt == 0)
                    {
                        source.Clear();
                        continue;
                    }
                    // The others find the commits at their next catch-up.
                    Log.Warning("The database could not notify the other servers of a commit: " + Reason(e));
                    break;
                }
            }
        }
        c?.Dispose();
    }

    static void AddRowChanges(NpgsqlBatch b, StoreBatch batch)
    {
        // Within a run of upserts only the last of one path counts (one statement may not change a row twice);
        // deletes commute with each other. Runs keep their order.
        var upserts = new Dictionary<string, int>(StringComparer.Ordinal);
        var paths = new List<string>();
        var values = new List<string>();
        var leaves = new List<string>();
        var from = new List<string>();
        var to = new List<string>();
        var all = false;
        foreach (var op in batch)
        {
            if (op.Kind == StoreOperation.Kinds.Upsert)
            {
                if (leaves.Count + from.Count > 0 || all) FlushDeletes();
                var json = op.Leaf!.LeafJson();
                if (upserts.TryGetValue(op.Path, out var at)) values[at] = json;
                else
                {
                    upserts[op.Path] = paths.Count;
                    paths.Add(op.Path);
                    values.Add(json);
                }
                continue;
            }
            if (paths.Count > 0) FlushUpserts();
            if (op.Kind == StoreOperation.Kinds.DeleteLeaf) leaves.Add(op.Path);
            else if (op.Path.Length == 0) all = true;
            else
            {
                // Every path below P starts with "P/"; '0' is the character after '/'.
                from.Add(op.Path + "/");
                to.Add(op.Path + "0");
            }
        }
        FlushUpserts();
        FlushDeletes();

        void FlushUpserts()
        {
            if (paths.Count == 1) Add(b, "INSERT INTO tree (path, value) VALUES ($1, $2) ON CONFLICT (path) DO UPDATE SET value = excluded.value", paths[0], values[0]);
            else if (paths.Count > 1)
                Add(b, "INSERT INTO tree (path, value) SELECT * FROM unnest($1::text[], $2::text[]) ON CONFLICT (path) DO UPDATE SET value = excluded.value", paths.ToArray(), values.ToArray());
            upserts.Clear();
            paths.Clear();
            values.Clear();
        }

        void FlushDeletes()
        {
            if (all) Add(b, "DELETE FROM tree");
            else
            {
                if (leaves.Count == 1) Add(b, "DELETE FROM tree WHERE path = $1", leaves[0]);
                else if (leaves.Count > 1) Add(b, "DELETE FROM tree WHERE path = ANY($1)", leaves.ToArray());
                if (from.Count == 1) Add(b, "DELETE FROM tree WHERE path >= $1 AND path < $2", from[0], to[0]);
                else if (from.Count > 1)
                    Add(b, "DELETE FROM tree t USING unnest($1::text[], $2::text[]) AS r(lo, hi) WHERE t.path >= r.lo AND t.path < r.hi", from.ToArray(), to.ToArray());
            }
            all = false;
            leaves.Clear();
            from.Clear();
            to.Clear();
        }
    }

    static void Add(NpgsqlBatch b, string sql, params object[] values)
    {
        var cmd = new NpgsqlBatchCommand(sql);
        foreach (var v in values) cmd.Parameters.Add(new NpgsqlParameter { Value = v });
        b.BatchCommands.Add(cmd);
    }

    /// <summary>
    /// The connection failed or PostgreSQL refused: the batch fails, and so does the batch filling, which may have
    /// been written on top of it (a batch of this process on the line of it waits in that one until it is
    /// answered); writes are refused from now until PostgreSQL takes one again. Batches still in flight beside it
    /// touch nothing it wrote: each is told its own answer, and one committed stays committed. A commit whose
    /// answer was lost may have been kept: its paths are told again once the connection is back. A commit that
    /// PostgreSQL ended because it waited for another process's commit that waited for it (a write queued while
    /// compare-and-sets were decided, at a path the other commits at that moment) fails with the batch filling
    /// alone: the connection and PostgreSQL are sound, and the next writes go on at once.
    /// </summary>
    void Refused(Flight? flight, Exception e, bool lost, bool outcomeUnknown, bool decided)
    {
        var passing = !lost && e is PostgresException { SqlState: PostgresErrorCodes.DeadlockDetected };
        var failed = new List<StoreBatch>(2);
        lock (gate)
        {
            var behind = filling;
            filling = null;
            fillingWrites = 0;
            if (decided) deciding = false;
            if (lost) Interlocked.Increment(ref losses);
            if (!passing)
            {
                failure = e;
                ScheduleRetry();
            }
            if (flight != null)
            {
                failed.Add(flight.Batch);
                flight.Answered = true;
                flight.Failed = failed;
                flight.Error = e;
                unanswered.Remove(flight);
            }
            if (behind != null)
            {
                failed.Add(behind);
                var told = flight == null;
                order.Add(new Flight(behind, [], []) { Answered = true, Failed = told ? failed : [], Error = e });
            }
            Monitor.PulseAll(gate);
        }
        if (outcomeUnknown)
            lock (catchUpGate) (doubtful ??= []).AddRange(flight!.Batch.WritePaths);
        var writes = failed.Sum(b => b.Count);
        var retry = passing ? "the next writes go on." : $"writes are refused until PostgreSQL takes them again (tried every {RetryInterval.TotalSeconds:0.#} s).";
        if (writes > 0)
            Log.Error($"The database could not save {writes} row change(s): {Reason(e)}. Those writes and the ones queued behind them failed"
                + (outcomeUnknown ? " (the answer to their commit was lost: what is stored is read again once the connection is back)" : "") + "; " + retry);
        else Log.Error($"The database cannot save changes: {Reason(e)}; {retry}");
        if (!lost && e is not (NpgsqlException or System.Data.Common.DbException or IOException))
            Log.Error("The database writer failed: " + e);
        TellAnswers();
    }

    void ScheduleRetry()
    {
        if (!closing) retrying.Schedule(RetryInterval);
    }

    /// <summary>The retry timer's try: a lane wakes to make it.</summary>
    void RetryDue()
    {
        lock (gate)
        {
            retryDue = true;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// After a refusal: connects again where the connection was lost, makes one small write, to see whether
    /// PostgreSQL takes writes again, and catches up on what changed meanwhile.
    /// </summary>
    void TryAgain(Lane lane)
    {
        lock (gate)
        {
            if (failure == null || closing) return;
        }
        try
        {
            if (Fault?.Invoke() is { } fault) throw fault;
            var c = Writer(lane, out var fresh);
            if (!fresh && !Answers(lane, c))
            {
                DropConnection(lane);
                c = Writer(lane, out _);
            }
            Execute(c, "UPDATE tree_head SET pruned = pruned WHERE id = 1");
            lane.LastAnswer = clock.GetUtcNow();
            TellChanges(c);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (lane.Connection == null || IsLost(e, lane.Connection)) DropConnection(lane);
            else Abandon(lane);
            lock (gate)
            {
                failure = e;
                ScheduleRetry();
            }
            return;
        }
        lock (gate)
        {
            failure = null;
            retrying.Cancel();
            // Compare-and-sets that waited for a commit while writes were refused are decided at the next one.
            if (DecisionsWaiting?.Invoke() == true) commitWanted = true;
            Monitor.PulseAll(gate);
        }
        Log.Info("The database saves changes again: PostgreSQL took a write.");
    }

    /// <summary>
    /// Notes this process's newest commit now and then, and deletes the change rows of the transactions up to
    /// one noted longer ago than <see cref="ChangeRetention"/> (so the table is cut along its key), noting in the
    /// head how far they are gone: a process that had not read them all reads everything again.
    /// </summary>
    void PruneNowAndThen(Lane lane, long xid)
    {
        lock (marks)
        {
            var now = clock.GetUtcNow();
            if (now >= nextMark)
            {
                marks.Enqueue((xid, now));
                nextMark = now + (ChangeRetention < MarkEvery ? ChangeRetention : MarkEvery);
            }
            long through = 0;
            while (marks.Count > 0 && now - marks.Peek().At >= ChangeRetention) through = marks.Dequeue().Xid;
            if (through == 0 || lane.Connection is not { } connection) return;
            try
            {
                using var cmd = new NpgsqlCommand("WITH gone AS (DELETE FROM tree_changes WHERE xid <= $1) UPDATE tree_head SET pruned = greatest(pruned, $1 + 1) WHERE id = 1", connection);
                cmd.Parameters.Add(new NpgsqlParameter { Value = through });
                cmd.ExecuteNonQuery();
            }
            catch (Exception e) when (e is NpgsqlException or IOException or SocketException or TimeoutException or InvalidOperationException)
            {
                // Tried again at the next note; a lost connection is found by the next commit.
                if (IsLost(e, connection)) DropConnection(lane);
                Log.Warning("The database could not prune old change rows: " + Reason(e));
            }
        }
    }

    static void Execute(NpgsqlConnection c, string sql)
    {
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Whether a failure lost the connection (then what it was doing may or may not have been done).</summary>
    static bool IsLost(Exception e, NpgsqlConnection c) =>
        IsConnectionLoss(e) || c.FullState.HasFlag(ConnectionState.Broken) || c.State != ConnectionState.Open;

    static bool IsConnectionLoss(Exception e) => e switch
    {
        // Shut down, terminated or not yet accepting connections (a restart), or a failing connection.
        PostgresException p => p.SqlState.StartsWith("08", StringComparison.Ordinal) || p.SqlState.StartsWith("57P", StringComparison.Ordinal),
        NpgsqlException => true,
        IOException or SocketException or TimeoutException => true,
        _ => false,
    };

    /// <summary>What a failure says of its cause, for the log and for the writes it failed.</summary>
    static string Reason(Exception e) => e switch
    {
        PostgresException p when IsConnectionLoss(p) => $"the connection to PostgreSQL was lost ({p.MessageText.TrimEnd('.')})",
        PostgresException p => p.MessageText.TrimEnd('.'),
        NpgsqlException or IOException or SocketException or TimeoutException =>
            $"the connection to PostgreSQL was lost ({(e.InnerException is { } inner && inner.Message != e.Message ? e.Message.TrimEnd('.') + ": " + inner.Message.TrimEnd('.') : e.Message.TrimEnd('.'))})",
        _ => TreeStore.Reason(e),
    };

    /// <summary>Commits what is queued, stops the writer and the listener and closes the connections.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (closing) return;
            closing = true;
            retrying.Cancel();
            Monitor.PulseAll(gate);
        }
        foreach (var lane in lanes) lane.Thread.Join();
        lock (notifyGate)
        {
            notifierStopping = true;
            Monitor.Pulse(notifyGate);
        }
        notifier.Join();
        stopping.Cancel();
        try { listening.Wait(); }
        catch (AggregateException) { }
        foreach (var lane in lanes) DropConnection(lane);
        stopping.Dispose();
        source.Dispose();
    }

    public override string ToString() => "PostgreSQL " + described;
}
