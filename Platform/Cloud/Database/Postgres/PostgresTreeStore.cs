using System.Data;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Npgsql;
using Platform.Core;

namespace Platform.Cloud.Database.Postgres;

/// <summary>
/// The tree in a PostgreSQL database that several server processes share: one row per leaf keyed by its full
/// path (the same rows, and the same JSON texts, as the SQLite store), written in group commits by a writer
/// thread as <see cref="TreeStore"/> does: one batch committing while the next one fills, each write's task
/// completing only after the COMMIT that holds it (with synchronous commit on).
/// <para>
/// Every commit of every process takes the world's commit lock first (the row of "tree_head", FOR UPDATE), so
/// commits are serialized and numbered without gaps in commit order. Under the lock the writer first catches
/// up (tells <see cref="ChangedElsewhere"/> what the others committed since it last looked), then calls
/// <see cref="BeforeClose"/>, then writes the batch's rows, a row of "tree_changes" with the batch's write
/// paths (never the data), the new number and a notification, and commits. A listening connection runs the
/// same catch-up on each notification, and <see cref="CatchUp"/> runs it for readers.
/// </para>
/// <para>
/// A lost connection (or a PostgreSQL restart) fails the batch in flight and the one queued behind it, as a
/// refused commit does; writes are refused while the store connects again every <see cref="RetryInterval"/>,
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

    /// <summary>How often the writer notes the newest change number, to prune change rows by later.</summary>
    static readonly TimeSpan MarkEvery = TimeSpan.FromMinutes(1);

    readonly NpgsqlDataSource source;
    readonly string described;
    readonly TreeLayout layout;
    readonly TimeProvider clock;
    readonly Thread writer;
    readonly Task listening;
    readonly CancellationTokenSource stopping = new();
    readonly object gate = new();

    /// <summary>Held while what others changed is told (one catch-up at a time, in change order).</summary>
    readonly object catchUpGate = new();
    readonly Queue<(long Sequence, DateTimeOffset At)> marks = new();
    DateTimeOffset nextMark;
    NpgsqlConnection? connection;
    StoreBatch? filling;
    bool closing;
    bool retryDue;
    bool commitWanted;
    readonly RetryTimer retrying;

    /// <summary>Why writes are refused now (while the store tries again); null while it takes them.</summary>
    Exception? failure;
    long enqueued;
    long committed;

    /// <summary>The change number through which the others' commits were told.</summary>
    long seen;

    /// <summary>Catch-ups are numbered as they start reading the head; the newest finished one's number.</summary>
    long checksStarted, lastCheck;

    /// <summary>The write paths of commits whose answer was lost, told again once the connection is back.</summary>
    List<string>? doubtful;

    /// <summary>The change number of the newest notification heard.</summary>
    long notified;

    /// <summary>The change number of this process's commit under way (its own notification needs no catch-up).</summary>
    long committing;

    /// <summary>The paths of the catch-up being told, as read with it, and the thread telling them (see <see cref="Told"/>).</summary>
    volatile ToldRows? told;

    sealed record ToldRows(int Thread, Dictionary<string, (string? Value, bool Below)> Paths);

    /// <summary>That commit's batch and number, while it is under way: marked stored by whichever finds it committed first (see <see cref="StoreBatch.Stored"/>).</summary>
    volatile InFlight? inFlight;

    sealed record InFlight(StoreBatch Batch, long Number);

    PostgresTreeStore(NpgsqlDataSource source, string described, TreeLayout layout, TimeProvider clock, long head)
    {
        this.source = source;
        this.described = described;
        this.layout = layout;
        this.clock = clock;
        retrying = new RetryTimer(clock, RetryDue);
        seen = head;
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Database writer (PostgreSQL)" };
        writer.Start();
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
    public Action? BeforeClose { get; set; }

    /// <summary>How long a change row is kept for processes that are away (the writer prunes older ones now and then).</summary>
    public TimeSpan ChangeRetention { get; set; } = TimeSpan.FromHours(1);

    public long CommittedThrough => Volatile.Read(ref committed);

    /// <summary>For tests, on the writer's thread (from <see cref="Fault"/>): the server process of the writer's connection.</summary>
    internal int? WriterProcessId => connection?.ProcessID;

    /// <summary>
    /// Opens the tree in the PostgreSQL database of a connection string (without its password, which comes
    /// from the environment), making its tables when they are missing and keeping the indexes of the layout.
    /// </summary>
    /// <exception cref="DatabaseException">The connection string is not one, or PostgreSQL cannot be reached or refused.</exception>
    public static PostgresTreeStore Open(string connectionString, TreeLayout layout, TimeProvider? clock = null)
    {
        NpgsqlDataSource source;
        try { source = PostgresSettings.Open(Tuned(connectionString)); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { throw new DatabaseException(e.Message); }
        var described = PostgresSettings.Describe(connectionString);
        try
        {
            long head;
            using (var c = source.OpenConnection())
            {
                using var tx = c.BeginTransaction();
                Execute(c, $"SELECT pg_advisory_xact_lock({SchemaLock})");
                Execute(c, PostgresSchema.Tables);
                KeepIndexes(c, layout);
                head = ReadHead(c);
                tx.Commit();
            }
            return new PostgresTreeStore(source, described, layout, clock ?? TimeProvider.System, head);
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
    public DataNode? Load(string path, bool deep) => Told(path) is { } told ? told.Node : Reading(c => TreeRows.Load(path, deep, layout, (from, after, below, limit) =>
    {
        var cmd = new NpgsqlCommand("SELECT path, value FROM tree WHERE path " + (after ? ">" : ">=") + " $1"
            + (below != null ? " AND path < $3" : "") + " ORDER BY path LIMIT $2", c);
        cmd.Parameters.Add(new NpgsqlParameter { Value = from });
        cmd.Parameters.Add(new NpgsqlParameter { Value = (long?)limit ?? long.MaxValue });
        if (below != null) cmd.Parameters.Add(new NpgsqlParameter { Value = below });
        return cmd.ExecuteReader();
    }, paged: true, "PostgreSQL database"));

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

    static long ReadHead(NpgsqlConnection c)
    {
        using var cmd = new NpgsqlCommand("SELECT seq FROM tree_head WHERE id = 1", c);
        return cmd.ExecuteScalar() is long head ? head : throw new InvalidOperationException("The row of \"tree_head\" is missing.");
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
                CatchUpOn(c);
                return 0;
            });
        }
    }

    /// <summary>Reads the head on a connection and tells what changed through it.</summary>
    void CatchUpOn(NpgsqlConnection c)
    {
        var check = Interlocked.Increment(ref checksStarted);
        TellChanges(c, ReadHead(c), check);
    }

    /// <summary>
    /// Tells <see cref="ChangedElsewhere"/> the write paths of the others' commits numbered above what was told
    /// and up to <paramref name="head"/> (read by the caller on <paramref name="c"/>), with those of a commit
    /// whose answer was lost. When the change table no longer reaches back that far, the root is told.
    /// </summary>
    void TellChanges(NpgsqlConnection c, long head, long check)
    {
        lock (catchUpGate)
        {
            List<string>? paths = null;
            if (head > seen)
            {
                using var cmd = new NpgsqlCommand("SELECT seq, CASE WHEN origin = $1 THEN NULL ELSE paths END FROM tree_changes WHERE seq > $2 AND seq <= $3 ORDER BY seq", c);
                cmd.Parameters.Add(new NpgsqlParameter { Value = Origin });
                cmd.Parameters.Add(new NpgsqlParameter { Value = seen });
                cmd.Parameters.Add(new NpgsqlParameter { Value = head });
                var next = seen + 1;
                using (var rows = cmd.ExecuteReader())
                {
                    while (rows.Read() && rows.GetInt64(0) == next)
                    {
                        // This process's commit under way is committed, and what comes after it is told now: it
                        // is older than that (the writer may not have had its answer yet).
                        if (rows.IsDBNull(1) && inFlight is { } own && own.Number == next) own.Batch.Stored = true;
                        next++;
                        if (!rows.IsDBNull(1)) (paths ??= []).AddRange(rows.GetFieldValue<string[]>(1));
                    }
                }
                // Pruned past what this process saw: anything it holds may have changed.
                if (next != head + 1) paths = [""];
            }
            if (doubtful != null && paths is not [""]) (paths ??= []).AddRange(doubtful);
            if (paths != null) Tell(c, [.. paths.Distinct(StringComparer.Ordinal)]);
            seen = Math.Max(seen, head);
            doubtful = null;
            lastCheck = Math.Max(lastCheck, check);
        }
    }

    void Tell(NpgsqlConnection c, IReadOnlyList<string> paths)
    {
        // The engine reads each path it holds again: what a path holds when nothing is stored below it (a value,
        // or none) is read for all of them at once, so that is not a round trip each. Failing to read, the news
        // is not taken (the catch-up fails as its own read would).
        var rows = paths is [""] ? null : ReadTold(c, paths);
        try
        {
            if (rows != null) told = new ToldRows(Environment.CurrentManagedThreadId, rows);
            ChangedElsewhere?.Invoke(paths);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"The database could not take in what other servers changed ({paths.Count} path(s)): {e.Message}");
        }
        finally { told = null; }
    }

    /// <summary>For each path, its row's value (null: none) and whether rows are stored below it.</summary>
    static Dictionary<string, (string? Value, bool Below)> ReadTold(NpgsqlConnection c, IReadOnlyList<string> paths)
    {
        using var cmd = new NpgsqlCommand("SELECT p.path, t.value, EXISTS (SELECT 1 FROM tree b WHERE b.path >= p.path || '/' AND b.path < p.path || '0') "
            + "FROM unnest($1::text[]) AS p(path) LEFT JOIN tree t ON t.path = p.path", c);
        cmd.Parameters.Add(new NpgsqlParameter { Value = paths.ToArray() });
        var found = new Dictionary<string, (string?, bool)>(StringComparer.Ordinal);
        using var rows = cmd.ExecuteReader();
        while (rows.Read()) found[rows.GetString(0)] = (rows.IsDBNull(1) ? null : rows.GetString(1), rows.GetBoolean(2));
        return found;
    }

    /// <summary>
    /// While the engine takes in a catch-up (on the thread telling it): the node at a path it was told, when
    /// that was read with the news and is a value or nothing. Null: read it from the store.
    /// </summary>
    StoredNode? Told(string path)
    {
        if (told is not { } t || t.Thread != Environment.CurrentManagedThreadId || !t.Paths.TryGetValue(path, out var row) || row.Below) return null;
        if (row.Value == null) return new StoredNode(null);
        // A row that is not one value is read (and reported) the ordinary way.
        return TreeRows.ReadLeaf(row.Value) is { IsLeaf: true } leaf ? new StoredNode(leaf) : null;
    }

    sealed record StoredNode(DataNode? Node);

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
                    if (long.TryParse(e.Payload, out var number) && number > Volatile.Read(ref notified)) Volatile.Write(ref notified, number);
                };
                await using (var listen = new NpgsqlCommand("LISTEN " + Channel, c)) await listen.ExecuteNonQueryAsync(token).ConfigureAwait(false);
                CatchUpOn(c);
                if (away) Log.Info("The database hears what other servers change again.");
                away = false;
                while (true)
                {
                    // A notification that came while the catch-up read (on this connection) is not waited for again.
                    var heard = Volatile.Read(ref notified);
                    if (heard > Interlocked.Read(ref seen) && heard != Volatile.Read(ref committing)) CatchUpOn(c);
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

    /// <summary>
    /// Queues row changes (in write order) with the writes' paths, which the commit tells the other processes.
    /// The batch's task completes when they are committed; writes queued while a commit is under way share the
    /// next batch and its transaction.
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
                Monitor.Pulse(gate);
            }
            foreach (var op in operations) filling.Add(op);
            for (var i = 0; i < writes.Count; i++) filling.WritePaths.Add(writes[i].Key);
            filling.Sequence = sequence;
            return filling;
        }
    }

    public void RequestCommit()
    {
        lock (gate)
        {
            commitWanted = true;
            Monitor.Pulse(gate);
        }
    }

    DatabaseException Refusal(Exception reason) =>
        new($"The database cannot save changes now ({Reason(reason)}); it tries again every {RetryInterval.TotalSeconds:0.#} s.");

    void WriteLoop()
    {
        while (true)
        {
            bool retry;
            lock (gate)
            {
                while (filling == null && !(commitWanted && failure == null) && !closing && !retryDue) Monitor.Wait(gate);
                retry = filling == null && !(commitWanted && failure == null);
                if (retry && !retryDue) return;
                if (retry) retryDue = false;
                else commitWanted = false;
            }
            if (retry) TryAgain();
            else CommitNext();
        }
    }

    /// <summary>
    /// One commit: the commit lock, the catch-up, the engine's last writes, then the batch filling now with its
    /// change row and notification, committed in one round trip.
    /// </summary>
    void CommitNext()
    {
        StoreBatch? batch = null;
        var sent = false;
        long head = 0;
        try
        {
            var c = Writer(out var fresh);
            var check = Interlocked.Increment(ref checksStarted);
            try { head = BeginAndLock(c); }
            catch (Exception e) when (!fresh && IsLost(e, c))
            {
                // A connection PostgreSQL dropped while it was idle (a restart since the last commit): nothing of
                // the batch went out, so it goes on a new one.
                DropConnection();
                c = Writer(out _);
                head = BeginAndLock(c);
            }
            TellChanges(c, head, check);
            BeforeClose?.Invoke();
            lock (gate)
            {
                batch = filling;
                filling = null;
            }
            if (batch == null)
            {
                Execute(c, "ROLLBACK");
                return;
            }
            if (Fault?.Invoke() is { } fault) throw fault;
            sent = true;
            Volatile.Write(ref committing, head + 1);
            inFlight = new InFlight(batch, head + 1);
            WriteAndCommit(c, batch, head + 1);
            batch.Stored = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Its number may go to another process's commit now.
            Volatile.Write(ref committing, 0);
            var lost = connection == null || IsLost(e, connection);
            if (lost) DropConnection();
            else Abandon();
            Refused(batch, e, lost, outcomeUnknown: sent && lost);
            return;
        }
        finally { inFlight = null; }
        lock (catchUpGate) seen = Math.Max(seen, head + 1);
        Volatile.Write(ref committed, batch.Sequence);
        Committed?.Invoke(batch.Count);
        BatchCommitted?.Invoke(batch);
        batch.Done.SetResult();
        BatchSettled?.Invoke(batch);
        PruneNowAndThen(head + 1);
    }

    /// <summary>The writer's connection, opened when there is none (<paramref name="fresh"/>: just now), with synchronous commit on.</summary>
    NpgsqlConnection Writer(out bool fresh)
    {
        fresh = connection == null;
        if (connection != null) return connection;
        var c = source.OpenConnection();
        try { Execute(c, "SET synchronous_commit TO on"); }
        catch
        {
            c.Dispose();
            throw;
        }
        return connection = c;
    }

    void DropConnection()
    {
        try { connection?.Dispose(); }
        catch (Exception e) when (e is NpgsqlException or IOException or SocketException) { }
        connection = null;
    }

    /// <summary>After a failure the connection survived: its transaction is rolled back (or the connection dropped).</summary>
    void Abandon()
    {
        try { Execute(connection!, "ROLLBACK"); }
        catch (Exception e) when (e is not OutOfMemoryException) { DropConnection(); }
    }

    static long BeginAndLock(NpgsqlConnection c)
    {
        using var b = new NpgsqlBatch(c) { BatchCommands = { new("BEGIN"), new("SELECT seq FROM tree_head WHERE id = 1 FOR UPDATE") } };
        using var rows = b.ExecuteReader();
        do
        {
            if (rows.FieldCount > 0 && rows.Read()) return rows.GetInt64(0);
        }
        while (rows.NextResult());
        throw new InvalidOperationException("The row of \"tree_head\" is missing.");
    }

    /// <summary>
    /// The batch's row changes in write order (each run of upserts, and each run of deletes, as one statement),
    /// its change row, the new head and the notification, then COMMIT: one round trip.
    /// </summary>
    void WriteAndCommit(NpgsqlConnection c, StoreBatch batch, long number)
    {
        using var b = new NpgsqlBatch(c);
        AddRowChanges(b, batch);
        var change = new NpgsqlBatchCommand(
            "WITH changed AS (INSERT INTO tree_changes (seq, origin, paths) VALUES ($1, $2, $3)), "
            + "head AS (UPDATE tree_head SET seq = $1 WHERE id = 1) SELECT pg_notify('" + Channel + "', $4)");
        change.Parameters.Add(new NpgsqlParameter { Value = number });
        change.Parameters.Add(new NpgsqlParameter { Value = Origin });
        change.Parameters.Add(new NpgsqlParameter { Value = batch.WritePaths.Distinct(StringComparer.Ordinal).ToArray() });
        change.Parameters.Add(new NpgsqlParameter { Value = number.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        b.BatchCommands.Add(change);
        b.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
        b.ExecuteNonQuery();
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
    /// The connection failed or PostgreSQL refused: the batch fails, and so does the one queued behind it, which
    /// was written on top of it; writes are refused from now until PostgreSQL takes one again. A commit whose
    /// answer was lost may have been kept: its paths are told again once the connection is back.
    /// </summary>
    void Refused(StoreBatch? batch, Exception e, bool lost, bool outcomeUnknown)
    {
        StoreBatch? behind;
        lock (gate)
        {
            behind = filling;
            filling = null;
            failure = e;
            ScheduleRetry();
        }
        if (outcomeUnknown)
            lock (catchUpGate) (doubtful ??= []).AddRange(batch!.WritePaths);
        var failed = new List<StoreBatch>(2);
        if (batch != null) failed.Add(batch);
        if (behind != null) failed.Add(behind);
        var writes = failed.Sum(b => b.Count);
        var retry = $"writes are refused until PostgreSQL takes them again (tried every {RetryInterval.TotalSeconds:0.#} s).";
        if (writes > 0)
            Log.Error($"The database could not save {writes} row change(s): {Reason(e)}. Those writes and the ones queued behind them failed"
                + (outcomeUnknown ? " (the answer to their commit was lost: what is stored is read again once the connection is back)" : "") + "; " + retry);
        else Log.Error($"The database cannot save changes: {Reason(e)}; {retry}");
        if (!lost && e is not (NpgsqlException or System.Data.Common.DbException or IOException))
            Log.Error("The database writer failed: " + e);
        if (failed.Count == 0) return;
        BatchesFailed?.Invoke(failed);
        Volatile.Write(ref committed, failed[^1].Sequence);
        var refusal = new DatabaseException("The database could not save the change: " + Reason(e) + ".");
        foreach (var b in failed) b.Done.SetException(refusal);
        foreach (var b in failed) BatchSettled?.Invoke(b);
    }

    void ScheduleRetry()
    {
        if (!closing) retrying.Schedule(RetryInterval);
    }

    /// <summary>The retry timer's try: the writer wakes to make it.</summary>
    void RetryDue()
    {
        lock (gate)
        {
            retryDue = true;
            Monitor.Pulse(gate);
        }
    }

    /// <summary>
    /// After a refusal: connects again where the connection was lost, catches up on what changed meanwhile and
    /// makes one small write under the commit lock, to see whether PostgreSQL takes writes again.
    /// </summary>
    void TryAgain()
    {
        lock (gate)
        {
            if (failure == null || closing) return;
        }
        try
        {
            if (Fault?.Invoke() is { } fault) throw fault;
            var c = Writer(out _);
            var check = Interlocked.Increment(ref checksStarted);
            var head = BeginAndLock(c);
            TellChanges(c, head, check);
            Execute(c, "UPDATE tree_head SET seq = seq WHERE id = 1");
            Execute(c, "COMMIT");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (connection == null || IsLost(e, connection)) DropConnection();
            else Abandon();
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
        }
        Log.Info("The database saves changes again: PostgreSQL took a write.");
    }

    /// <summary>
    /// Notes the newest change number now and then, and deletes the change rows that were committed longer ago
    /// than <see cref="ChangeRetention"/> (by the notes, so the table is cut along its key).
    /// </summary>
    void PruneNowAndThen(long number)
    {
        var now = clock.GetUtcNow();
        if (now >= nextMark)
        {
            marks.Enqueue((number, now));
            nextMark = now + (ChangeRetention < MarkEvery ? ChangeRetention : MarkEvery);
        }
        long through = 0;
        while (marks.Count > 0 && now - marks.Peek().At >= ChangeRetention) through = marks.Dequeue().Sequence;
        if (through == 0 || connection == null) return;
        try
        {
            using var cmd = new NpgsqlCommand("DELETE FROM tree_changes WHERE seq <= $1", connection);
            cmd.Parameters.Add(new NpgsqlParameter { Value = through });
            cmd.ExecuteNonQuery();
        }
        catch (Exception e) when (e is NpgsqlException or IOException or SocketException or TimeoutException or InvalidOperationException)
        {
            // Tried again at the next note; a lost connection is found by the next commit.
            if (IsLost(e, connection)) DropConnection();
            Log.Warning("The database could not prune old change rows: " + Reason(e));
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
            Monitor.Pulse(gate);
        }
        writer.Join();
        stopping.Cancel();
        try { listening.Wait(); }
        catch (AggregateException) { }
        DropConnection();
        stopping.Dispose();
        source.Dispose();
    }

    public override string ToString() => "PostgreSQL " + described;
}
