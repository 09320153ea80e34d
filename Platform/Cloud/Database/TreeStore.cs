using System.Globalization;
using Microsoft.Data.Sqlite;
using Platform.Core;

namespace Platform.Cloud.Database;

/// <summary>
/// The tree on disk: one SQLite row per leaf, keyed by its full path, so a single-key write is one row
/// upsert. Changes are queued in write order and a writer thread commits everything queued so far in one
/// transaction (a group commit): many writers share one disk sync, and each write's task completes only
/// after the transaction holding it is committed. The journal is write-ahead with full sync, so neither a
/// killed process nor a power cut loses an acknowledged write, and the file is locked against a second
/// process opening it.
/// <para>
/// A commit the disk refuses (full, or failing) fails its writes and every write queued behind them, and the
/// engine is told before their tasks fail, so it can put its tree back as it was. Further writes are refused
/// at once while the store tries again every <see cref="RetryInterval"/>; once the disk takes a write again the
/// store says so in the log and takes writes as before. A file found damaged, or gone from its folder, stops
/// all writing for good and is reported through <see cref="DamageFound"/>.
/// </para>
/// <para>
/// Subtrees are read back on demand (<see cref="Load"/>), on a connection of their own beside the writer's,
/// so a read from disk never waits for a commit.
/// </para>
/// <para>
/// The indexes of the <see cref="TreeLayout"/> are rows of the store's own beside the tree's (table
/// "tree_index": a row's path, the index and the row's value), written in the same transactions as the rows
/// they stand for, and only for the rows that fall in an index (<see cref="IndexedPaths"/>): a row in none
/// costs no more than the row itself, where SQLite would check every row against each partial index.
/// </para>
/// </summary>
internal sealed class TreeStore : ITreeStore
{
    readonly string file;
    readonly DatabaseFileLock fileLock;
    readonly SqliteConnection connection;
    readonly SqliteConnection reader;
    readonly TreeLayout layout;
    readonly SqliteCommand upsert, deleteLeaf, deleteBelow, deleteAll;
    readonly SqliteCommand indexUpsert, indexDeleteLeaf, indexDeleteBelow, indexDeleteAll;
    readonly IndexedPaths indexed;
    readonly List<TreeIndex> matching = [];
    readonly SqliteCommand range, rangeToEnd;
    readonly Dictionary<string, SqliteCommand> lookups = [];
    readonly Thread writer;
    readonly TimeProvider clock;
    readonly object gate = new();
    StoreBatch? filling;
    bool closing;
    bool retryDue;
    readonly RetryTimer retrying;

    /// <summary>Why writes are refused now: the disk's refusal while it is tried again, or for good a damaged or missing file.</summary>
    Exception? failure;
    bool failedForGood;
    long enqueued;
    long committed;
    Thread? checker;
    SqliteConnection? checking;

    /// <summary>Told, on the writer thread, the number of row changes in each transaction it commits (the
    /// benchmark holds plain SQLite to transactions of the same sizes).</summary>
    public Action<int>? Committed { get; set; }

    /// <summary>Told, on the writer thread, of each batch once it is on disk, before its task completes.</summary>
    public Action<StoreBatch>? BatchCommitted { get; set; }

    /// <summary>
    /// Told, on the writer thread, of the batches a refused commit failed (the refused one first, then the one
    /// queued behind it, if any) before their tasks fail: nothing of them is on disk.
    /// </summary>
    public Action<IReadOnlyList<StoreBatch>>? BatchesFailed { get; set; }

    /// <summary>Told, on the writer thread, of each batch once its task is done (committed or failed).</summary>
    public Action<StoreBatch>? BatchSettled { get; set; }

    /// <summary>Told, on a pool thread, that the file is damaged or gone; nothing more is written.</summary>
    public Action<DatabaseFileException>? DamageFound { get; set; }

    /// <summary>
    /// For tests: asked before each commit and each try after a refusal; an exception it gives is taken as the
    /// disk's refusal of that commit.
    /// </summary>
    public Func<Exception?>? Fault { get; set; }

    /// <summary>How long the store waits after the disk refused a commit before it tries again.</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(5);

    TreeStore(string file, DatabaseFileLock fileLock, SqliteConnection connection, SqliteConnection reader, TreeLayout layout, IndexedPaths indexed, TimeProvider clock)
    {
        this.file = file;
        this.clock = clock;
        retrying = new RetryTimer(clock, RetryDue);
        this.fileLock = fileLock;
        this.connection = connection;
        this.reader = reader;
        this.layout = layout;
        this.indexed = indexed;
        upsert = Command(connection, "INSERT INTO tree(path, value) VALUES ($p, $v) ON CONFLICT(path) DO UPDATE SET value = excluded.value", "$p", "$v");
        deleteLeaf = Command(connection, "DELETE FROM tree WHERE path = $p", "$p");
        deleteBelow = Command(connection, "DELETE FROM tree WHERE path >= $lo AND path < $hi", "$lo", "$hi");
        deleteAll = Command(connection, "DELETE FROM tree");
        indexUpsert = Command(connection, "INSERT INTO tree_index(path, ix, value) VALUES ($p, $i, $v) ON CONFLICT(path, ix) DO UPDATE SET value = excluded.value", "$p", "$i", "$v");
        indexDeleteLeaf = Command(connection, "DELETE FROM tree_index WHERE path = $p", "$p");
        indexDeleteBelow = Command(connection, "DELETE FROM tree_index WHERE path >= $lo AND path < $hi", "$lo", "$hi");
        indexDeleteAll = Command(connection, "DELETE FROM tree_index");
        range = Command(reader, "SELECT path, value FROM tree WHERE path >= $lo AND path < $hi ORDER BY path", "$lo", "$hi");
        rangeToEnd = Command(reader, "SELECT path, value FROM tree WHERE path >= $lo ORDER BY path", "$lo");
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Database writer " + Path.GetFileName(file) };
        writer.Start();
    }

    /// <summary>
    /// The table of the rows (the PostgreSQL store keeps the same rows: see Postgres.PostgresSchema), and the
    /// index rows beside it: a copy of the value of each row that falls in an index, by index and path, and the
    /// names of the indexes whose rows are all there ("tree_indexes").
    /// </summary>
    internal const string Schema = """
        CREATE TABLE IF NOT EXISTS tree (path TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS tree_index (path TEXT NOT NULL, ix TEXT NOT NULL, value TEXT NOT NULL, PRIMARY KEY (path, ix)) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS tree_index_by_value ON tree_index(ix, value, path);
        CREATE TABLE IF NOT EXISTS tree_indexes (name TEXT PRIMARY KEY NOT NULL) WITHOUT ROWID;
        """;

    /// <summary>
    /// The writer's connection to the file (made with the table when new), journaled and synced as every commit
    /// needs; see <see cref="SqliteFile.Open"/> for <paramref name="ownFolder"/>.
    /// </summary>
    /// <exception cref="DatabaseFileException">The file is damaged or empty.</exception>
    internal static SqliteConnection OpenFile(string file, bool ownFolder = true) => SqliteFile.Open(file, Schema, c =>
    {
        SqliteFile.Execute(c, "PRAGMA journal_mode = WAL");
        SqliteFile.Execute(c, "PRAGMA synchronous = FULL");
    }, ownFolder: ownFolder);

    /// <exception cref="DatabaseFileException">The file is damaged or empty.</exception>
    public static TreeStore Open(string file, TreeLayout layout, TimeProvider? clock = null)
    {
        // The lock goes first, so that a second process learns the file is in use before it touches it.
        var fileLock = File.Exists(file) ? DatabaseFileLock.Take(file) : null;
        SqliteConnection? connection = null;
        SqliteConnection? reader = null;
        try
        {
            connection = OpenFile(file);
            fileLock ??= DatabaseFileLock.Take(file);
            var indexed = new IndexedPaths(layout.Indexes);
            try { KeepIndexes(connection, layout, indexed); }
            catch (SqliteException e) when (DatabaseFileException.IsDamage(e)) { throw DatabaseFileException.Damaged(file, e); }
            reader = SqliteFile.OpenAnother(file);
            return new TreeStore(file, fileLock, connection, reader, layout, indexed, clock ?? TimeProvider.System);
        }
        catch
        {
            reader?.Dispose();
            connection?.Dispose();
            fileLock?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Makes the index rows of the indexes the layout asks for from the tree's rows, and drops those of the
    /// indexes it no longer names, so writes pay for no other, all in one transaction. A file that still keeps
    /// SQLite's partial indexes of the tree (as this store kept its indexes before) has them dropped and its
    /// index rows made afresh: it was last written by a store that kept no index rows of its own.
    /// </summary>
    static void KeepIndexes(SqliteConnection connection, TreeLayout layout, IndexedPaths indexed)
    {
        var partial = Names(connection, null, "SELECT name FROM sqlite_master WHERE type = 'index' AND tbl_name = 'tree' AND name LIKE 'tree#_by#_%' ESCAPE '#'");
        var built = partial.Count > 0 ? [] : Names(connection, null, "SELECT name FROM tree_indexes");
        if (partial.Count == 0 && built.Order(StringComparer.Ordinal).SequenceEqual(layout.Indexes.Select(i => i.Name).Order(StringComparer.Ordinal))) return;
        using var tx = connection.BeginTransaction();
        foreach (var name in partial) Execute(connection, tx, $"DROP INDEX \"{name}\"");
        if (partial.Count > 0)
        {
            Execute(connection, tx, "DELETE FROM tree_index");
            Execute(connection, tx, "DELETE FROM tree_indexes");
        }
        foreach (var name in built.Where(n => layout.Indexes.All(i => i.Name != n)))
        {
            Execute(connection, tx, "DELETE FROM tree_index WHERE ix = $n", name);
            Execute(connection, tx, "DELETE FROM tree_indexes WHERE name = $n", name);
        }
        foreach (var index in layout.Indexes.Where(i => !built.Contains(i.Name)))
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var rows = BuildIndex(connection, tx, index, indexed);
            Execute(connection, tx, "INSERT INTO tree_indexes(name) VALUES ($n)", index.Name);
            Log.Info($"The database indexed \"{index.Glob}\" ({rows} row(s)) in {watch.ElapsedMilliseconds} ms.");
        }
        tx.Commit();
    }

    /// <summary>Writes the index rows of one index afresh from the tree's rows; returns how many.</summary>
    static int BuildIndex(SqliteConnection connection, SqliteTransaction tx, TreeIndex index, IndexedPaths indexed)
    {
        Execute(connection, tx, "DELETE FROM tree_index WHERE ix = $n", index.Name);
        using var insert = Command(connection, "INSERT INTO tree_index(path, ix, value) VALUES ($p, $i, $v)", "$p", "$i", "$v");
        insert.Transaction = tx;
        insert.Parameters[1].Value = index.Name;
        using var select = connection.CreateCommand();
        select.Transaction = tx;
        // The pattern's GLOB takes every row of the index (and rows where its "*" spans several keys), read
        // from the range of its leading keys; the path's keys decide, as at every write.
        select.CommandText = $"SELECT path, value FROM tree WHERE path GLOB {index.GlobLiteral}";
        var found = new List<TreeIndex>();
        var count = 0;
        using var rows = select.ExecuteReader();
        while (rows.Read())
        {
            var path = rows.GetString(0);
            found.Clear();
            indexed.Matching(path, found);
            if (!found.Contains(index)) continue;
            insert.Parameters[0].Value = path;
            insert.Parameters[2].Value = rows.GetString(1);
            insert.ExecuteNonQuery();
            count++;
        }
        return count;
    }

    static List<string> Names(SqliteConnection connection, SqliteTransaction? tx, string sql)
    {
        using var list = connection.CreateCommand();
        list.Transaction = tx;
        list.CommandText = sql;
        var names = new List<string>();
        using var rows = list.ExecuteReader();
        while (rows.Read()) names.Add(rows.GetString(0));
        return names;
    }

    static void Execute(SqliteConnection connection, SqliteTransaction tx, string sql, string? name = null)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        if (name != null) cmd.Parameters.AddWithValue("$n", name);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads the tree at a path back from disk (the whole tree for ""). Nodes at the layout's levels below the
    /// path come back as unloaded nodes, unless <paramref name="deep"/> asks for everything. Called only with
    /// the engine's lock held, and only for a path that no write has touched since its rows were last
    /// committed, so what the disk has there is what the tree has.
    /// </summary>
    /// <exception cref="DatabaseFileException">The rows cannot be read: the file is damaged (from now on nothing is written).</exception>
    public DataNode? Load(string path, bool deep)
    {
        try { return LoadRows(path, deep); }
        catch (SqliteException e) when (DatabaseFileException.IsDamage(e))
        {
            var damage = path.Length == 0 ? DatabaseFileException.Damaged(file, e) : DatabaseFileException.DamagedInUse(file, e);
            FailForGood(damage);
            throw damage;
        }
    }

    DataNode? LoadRows(string path, bool deep) => TreeRows.Load(path, deep, layout, (from, _, below, _) =>
    {
        var cmd = below == null ? rangeToEnd : range;
        cmd.Parameters[0].Value = from;
        if (below != null) cmd.Parameters[1].Value = below;
        return cmd.ExecuteReader();
    }, paged: false, "database file");

    // One process owns the file: nothing changes it from elsewhere, and every commit is decided here.
    public Action<IReadOnlyList<string>>? ChangedElsewhere { get; set; }
    public Func<bool>? DecisionsWaiting { get; set; }
    public Action? BeforeClose { get; set; }
    public void Reserve(IReadOnlyCollection<string> paths) { }
    public IReadOnlyDictionary<string, (string? Value, bool Below)>? ReadRows(IReadOnlyList<string> paths) => null;
    public bool Shared => false;
    public void CatchUp() { }
    public void RequestCommit() { }

    /// <summary>
    /// The keys of the children of the node at <paramref name="collectionPath"/> whose value at the index's
    /// child path equals <paramref name="value"/> on disk. Called with the engine's lock held; the answer is
    /// right for the children that are not in memory (the others are looked at in memory).
    /// </summary>
    public List<string> Lookup(TreeIndex index, string collectionPath, DataNode value)
    {
        try
        {
            var cmd = LookupCommand(index, collectionPath.Length == 0);
            var prefix = collectionPath.Length == 0 ? "" : collectionPath + "/";
            cmd.Parameters[0].Value = value.LeafJson();
            cmd.Parameters[1].Value = prefix;
            if (collectionPath.Length > 0) cmd.Parameters[2].Value = collectionPath + "0";
            var paths = new List<string>();
            using (var rows = cmd.ExecuteReader())
                while (rows.Read()) paths.Add(rows.GetString(0));
            return TreeRows.KeysOneBelow(collectionPath, index, paths);
        }
        catch (SqliteException e) when (DatabaseFileException.IsDamage(e))
        {
            var damage = DatabaseFileException.DamagedInUse(file, e);
            FailForGood(damage);
            throw damage;
        }
    }

    SqliteCommand LookupCommand(TreeIndex index, bool atRoot)
    {
        var name = index.Name + (atRoot ? "/root" : "");
        if (lookups.TryGetValue(name, out var cmd)) return cmd;
        var sql = $"SELECT path FROM tree_index INDEXED BY tree_index_by_value WHERE ix = '{index.Name}' AND value = $v AND path >= $lo"
            + (atRoot ? "" : " AND path < $hi");
        return lookups[name] = atRoot ? Command(reader, sql, "$v", "$lo") : Command(reader, sql, "$v", "$lo", "$hi");
    }

    /// <summary>
    /// Checks the whole file once in the background (SQLite's quick check), so that damage in a part no one
    /// has read yet is still found soon after start. Damage stops all writing and is reported.
    /// </summary>
    public void CheckInBackground(Action<DatabaseFileException> onDamage)
    {
        checker = new Thread(() =>
        {
            DatabaseFileException? damage = null;
            try
            {
                var c = SqliteFile.OpenAnother(file);
                lock (gate)
                {
                    if (closing)
                    {
                        c.Dispose();
                        return;
                    }
                    checking = c;
                }
                if (SqliteFile.QuickCheck(c) is { } fault) damage = DatabaseFileException.DamagedInUse(file, fault);
            }
            catch (SqliteException e) when (DatabaseFileException.IsDamage(e)) { damage = DatabaseFileException.DamagedInUse(file, e); }
            catch (SqliteException) { }
            finally
            {
                lock (gate)
                {
                    checking?.Dispose();
                    checking = null;
                }
            }
            if (damage == null) return;
            FailForGood(damage);
            ThreadPool.QueueUserWorkItem(_ => onDamage(damage));
        })
        { IsBackground = true, Name = "Database check " + Path.GetFileName(file), Priority = ThreadPriority.BelowNormal };
        checker.Start();
    }

    /// <summary>The damage that stopped all writing for good, from the moment it did (whoever is told of it hears
    /// a moment later, from a pool thread); null while none is known.</summary>
    public DatabaseFileException? Damage
    {
        get
        {
            lock (gate) return failedForGood ? failure as DatabaseFileException : null;
        }
    }

    /// <summary>Stops all writing for good (the file is damaged or gone).</summary>
    void FailForGood(DatabaseFileException reason)
    {
        lock (gate)
        {
            if (failedForGood) return;
            failure = reason;
            failedForGood = true;
            retrying.Cancel();
        }
    }

    /// <summary>
    /// Every change queued with this sequence number or below is settled: on disk, or refused by the disk (and
    /// then undone in the engine's memory).
    /// </summary>
    public long CommittedThrough => Volatile.Read(ref committed);

    /// <summary>
    /// Adds the row changes of one write at <paramref name="path"/> (cut into <paramref name="keys"/>), from what
    /// its change of the tree replaced (<see cref="DataNode.SetAt(DataNode?, string[], DataNode?, out DataNode.Replaced)"/>),
    /// so that the old tree is not walked again: a leaf above the path is replaced by the branch the write
    /// makes; otherwise the old and new subtrees are compared, so unchanged leaves cost nothing.
    /// </summary>
    public static void AddChanges(DataNode.Replaced replaced, string path, string[] keys, DataNode? value, List<StoreOperation> into)
    {
        if (replaced.Depth < keys.Length)
        {
            // A leaf above the path: removing below it changes nothing; writing below it turns it into a branch.
            if (value == null) return;
            into.Add(new StoreOperation(StoreOperation.Kinds.DeleteLeaf, string.Join('/', keys, 0, replaced.Depth)));
            AddDifferences(null, value, path, into);
            return;
        }
        AddDifferences(replaced.Node, value, path, into);
    }

    static void AddDifferences(DataNode? before, DataNode? after, string path, List<StoreOperation> into)
    {
        if (ReferenceEquals(before, after)) return;
        if (before is { IsUnloaded: true })
        {
            // Replacing what is still on disk: its rows go and the new value's come, without reading them first.
            into.Add(new StoreOperation(StoreOperation.Kinds.DeleteBelow, path));
            before = null;
        }
        if (before != null && (after == null || before.IsLeaf != after.IsLeaf))
        {
            into.Add(new StoreOperation(before.IsLeaf ? StoreOperation.Kinds.DeleteLeaf : StoreOperation.Kinds.DeleteBelow, path));
            before = null;
        }
        if (after == null) return;
        if (after.IsLeaf)
        {
            if (before == null || !DataNode.ScalarEquals(before, after)) into.Add(new StoreOperation(StoreOperation.Kinds.Upsert, path, after));
            return;
        }
        if (before != null)
            foreach (var (key, child) in before.Children)
                if (after.Child(key) == null) AddDifferences(child, null, DataPath.Join(path, key), into);
        foreach (var (key, child) in after.Children) AddDifferences(before?.Child(key), child, DataPath.Join(path, key), into);
    }

    /// <summary>
    /// Queues row changes (in the caller's order, which must be the order of the writes). The batch's task
    /// completes when they are on disk; writes queued while the disk is busy share one batch and one
    /// transaction. <paramref name="sequence"/> is the change's number (see <see cref="CommittedThrough"/>).
    /// </summary>
    /// <exception cref="DatabaseException">Writes are refused now (the disk refused the last commit, or the file is damaged).</exception>
    /// <exception cref="ObjectDisposedException">The store is closed.</exception>
    public StoreBatch Enqueue(List<StoreOperation> operations, IReadOnlyList<KeyValuePair<string, DataNode?>> writes, out long sequence)
    {
        lock (gate)
        {
            if (failure != null) throw Refusal(failure);
            if (closing) throw new ObjectDisposedException(nameof(TreeStore), "The database is closed.");
            sequence = ++enqueued;
            if (filling == null)
            {
                filling = new StoreBatch();
                Monitor.Pulse(gate);
            }
            foreach (var op in operations) filling.Add(op);
            filling.Sequence = sequence;
            return filling;
        }
    }

    /// <summary>What a write is told while writes are refused.</summary>
    DatabaseException Refusal(Exception reason) => failedForGood
        ? new DatabaseException("The database cannot save changes: " + reason.Message)
        : new DatabaseException($"The database cannot save changes now ({Reason(reason)}); it tries again every {RetryInterval.TotalSeconds:0.#} s.");

    /// <summary>What a refusal says of its cause: SQLite's message without its code, or the exception's.</summary>
    internal static string Reason(Exception e) => e is SqliteException s ? s.Message.Replace("SQLite Error " + s.SqliteErrorCode + ": ", "").Trim('\'', '.', ' ') : e.Message.TrimEnd('.');

    void WriteLoop()
    {
        while (true)
        {
            StoreBatch? batch = null;
            lock (gate)
            {
                while (filling == null && !closing && !retryDue) Monitor.Wait(gate);
                if (filling != null)
                {
                    batch = filling;
                    filling = null;
                }
                else if (retryDue) retryDue = false;
                else return;
            }
            if (batch == null)
            {
                TryAgain();
                continue;
            }
            try
            {
                if (Fault?.Invoke() is { } fault) throw fault;
                Commit(batch);
                // A file removed from its folder takes every later commit with it: stop before acknowledging one.
                if (!File.Exists(file)) throw Gone();
            }
            catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
            {
                Refused(batch, e);
                continue;
            }
            Volatile.Write(ref committed, batch.Sequence);
            Committed?.Invoke(batch.Count);
            BatchCommitted?.Invoke(batch);
            batch.Done.SetResult();
            BatchSettled?.Invoke(batch);
        }
    }

    DatabaseFileException Gone() => DatabaseFileException.Gone(file);

    /// <summary>
    /// The disk refused a batch: it fails, and so does the batch queued behind it, which was written on top of
    /// it; writes are refused from now until the disk takes one again (or for good, when the file is damaged or gone).
    /// </summary>
    void Refused(StoreBatch batch, Exception e)
    {
        var damage = e as DatabaseFileException
            ?? (e is SqliteException s && DatabaseFileException.IsDamage(s) ? DatabaseFileException.DamagedInUse(file, s)
            : !File.Exists(file) ? Gone() : null);
        StoreBatch? behind;
        lock (gate)
        {
            behind = filling;
            filling = null;
            if (damage != null)
            {
                failure ??= damage;
                failedForGood = true;
            }
            else if (!failedForGood)
            {
                failure = e;
                ScheduleRetry();
            }
        }
        var failed = behind == null ? new[] { batch } : [batch, behind];
        var writes = failed.Sum(b => b.Count);
        if (damage == null)
            Log.Error($"The database could not save {writes} row change(s): {Reason(e)}. Those writes and the ones queued behind them failed; "
                + $"writes are refused until the disk takes them again (tried every {RetryInterval.TotalSeconds:0.#} s).");
        BatchesFailed?.Invoke(failed);
        Volatile.Write(ref committed, failed[^1].Sequence);
        var refusal = new DatabaseException("The database could not save the change: " + (damage?.Message ?? Reason(e) + "."));
        foreach (var b in failed) b.Done.SetException(refusal);
        foreach (var b in failed) BatchSettled?.Invoke(b);
        if (damage != null) TellDamage(damage);
    }

    /// <summary>Tells of damage from a pool thread: whoever is told may close the store, which waits for the writer.</summary>
    void TellDamage(DatabaseFileException damage) => ThreadPool.QueueUserWorkItem(_ => DamageFound?.Invoke(damage));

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

    /// <summary>After a refusal: one small write of the file's header, to see whether the disk takes writes again.</summary>
    void TryAgain()
    {
        lock (gate)
        {
            if (failedForGood || failure == null || closing) return;
        }
        try
        {
            if (Fault?.Invoke() is { } fault) throw fault;
            using (var tx = connection.BeginTransaction())
            {
                using var version = connection.CreateCommand();
                version.Transaction = tx;
                version.CommandText = "PRAGMA user_version";
                var current = Convert.ToInt64(version.ExecuteScalar(), CultureInfo.InvariantCulture);
                version.CommandText = "PRAGMA user_version = " + current.ToString(CultureInfo.InvariantCulture);
                version.ExecuteNonQuery();
                tx.Commit();
            }
            if (!File.Exists(file)) throw Gone();
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            var damage = e as DatabaseFileException ?? (e is SqliteException s && DatabaseFileException.IsDamage(s) ? DatabaseFileException.DamagedInUse(file, s) : null);
            if (damage != null)
            {
                FailForGood(damage);
                TellDamage(damage);
                return;
            }
            lock (gate)
            {
                if (!failedForGood) failure = e;
                ScheduleRetry();
            }
            return;
        }
        lock (gate)
        {
            if (failedForGood) return;
            failure = null;
            retrying.Cancel();
        }
        Log.Info("The database saves changes again: the disk took a write.");
    }

    void Commit(StoreBatch operations)
    {
        using var tx = connection.BeginTransaction();
        foreach (var cmd in new[] { upsert, deleteLeaf, deleteBelow, deleteAll, indexUpsert, indexDeleteLeaf, indexDeleteBelow, indexDeleteAll }) cmd.Transaction = tx;
        foreach (var op in operations)
        {
            switch (op.Kind)
            {
                case StoreOperation.Kinds.Upsert:
                    var json = op.Leaf!.LeafJson();
                    upsert.Parameters[0].Value = op.Path;
                    upsert.Parameters[1].Value = json;
                    upsert.ExecuteNonQuery();
                    matching.Clear();
                    indexed.Matching(op.Path, matching);
                    foreach (var index in matching)
                    {
                        indexUpsert.Parameters[0].Value = op.Path;
                        indexUpsert.Parameters[1].Value = index.Name;
                        indexUpsert.Parameters[2].Value = json;
                        indexUpsert.ExecuteNonQuery();
                    }
                    break;
                case StoreOperation.Kinds.DeleteLeaf:
                    deleteLeaf.Parameters[0].Value = op.Path;
                    deleteLeaf.ExecuteNonQuery();
                    matching.Clear();
                    indexed.Matching(op.Path, matching);
                    if (matching.Count == 0) break;
                    indexDeleteLeaf.Parameters[0].Value = op.Path;
                    indexDeleteLeaf.ExecuteNonQuery();
                    break;
                case StoreOperation.Kinds.DeleteBelow when op.Path.Length == 0:
                    deleteAll.ExecuteNonQuery();
                    indexDeleteAll.ExecuteNonQuery();
                    break;
                default:
                    // Every path below P starts with "P/"; '0' is the character after '/'.
                    deleteBelow.Parameters[0].Value = op.Path + "/";
                    deleteBelow.Parameters[1].Value = op.Path + "0";
                    deleteBelow.ExecuteNonQuery();
                    if (!indexed.AnyBelow(op.Path)) break;
                    indexDeleteBelow.Parameters[0].Value = op.Path + "/";
                    indexDeleteBelow.Parameters[1].Value = op.Path + "0";
                    indexDeleteBelow.ExecuteNonQuery();
                    break;
            }
        }
        tx.Commit();
    }

    /// <summary>Commits what is queued, stops the writer and closes the file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (closing) return;
            closing = true;
            retrying.Cancel();
            Monitor.Pulse(gate);
            if (checking?.Handle is { } handle) SQLitePCL.raw.sqlite3_interrupt(handle);
        }
        writer.Join();
        checker?.Join();
        foreach (var cmd in new[] { upsert, deleteLeaf, deleteBelow, deleteAll, indexUpsert, indexDeleteLeaf, indexDeleteBelow, indexDeleteAll, range, rangeToEnd }.Concat(lookups.Values))
            cmd.Dispose();
        reader.Dispose();
        connection.Dispose();
        fileLock.Dispose();
    }

    static SqliteCommand Command(SqliteConnection connection, string sql, params string[] parameters)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var p in parameters) cmd.Parameters.Add(new SqliteParameter(p, SqliteType.Text));
        return cmd;
    }
}
