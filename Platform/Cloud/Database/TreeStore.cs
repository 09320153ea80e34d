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
/// </summary>
internal sealed class TreeStore : IDisposable
{
    readonly SqliteConnection connection;
    readonly SqliteCommand upsert, deleteLeaf, deleteBelow, deleteAll;
    readonly Thread writer;
    readonly object gate = new();
    Batch? filling;
    bool closing;
    Exception? failure;

    /// <summary>Told, on the writer thread, the number of row changes in each transaction it commits (the
    /// benchmark holds plain SQLite to transactions of the same sizes).</summary>
    internal Action<int>? Committed { get; set; }

    TreeStore(SqliteConnection connection, string file)
    {
        this.connection = connection;
        upsert = Command("INSERT INTO tree(path, value) VALUES ($p, $v) ON CONFLICT(path) DO UPDATE SET value = excluded.value", "$p", "$v");
        deleteLeaf = Command("DELETE FROM tree WHERE path = $p", "$p");
        deleteBelow = Command("DELETE FROM tree WHERE path >= $lo AND path < $hi", "$lo", "$hi");
        deleteAll = Command("DELETE FROM tree");
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Database writer " + Path.GetFileName(file) };
        writer.Start();
    }

    const string Schema = "CREATE TABLE IF NOT EXISTS tree (path TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID";

    /// <exception cref="DatabaseFileException">The file is damaged or empty.</exception>
    public static TreeStore Open(string file)
    {
        var connection = SqliteFile.Open(file, Schema, c =>
        {
            // The file is ours alone, so waiting for someone else's lock only delays the "in use" message.
            SqliteFile.Execute(c, "PRAGMA locking_mode = EXCLUSIVE");
            SqliteFile.Execute(c, "PRAGMA journal_mode = WAL");
            SqliteFile.Execute(c, "PRAGMA synchronous = FULL");
        });
        try
        {
            // Touching the table takes the exclusive lock now rather than at the first write.
            SqliteFile.Execute(connection, "BEGIN IMMEDIATE; COMMIT");
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6)
        {
            connection.Dispose();
            throw new IOException($"The database file \"{file}\" is in use by another process.", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return new TreeStore(connection, file);
    }

    /// <summary>Reads the whole tree back (done once, before any write is queued).</summary>
    public DataNode? Load()
    {
        try { return LoadRows(); }
        catch (SqliteException e) when (DatabaseFileException.IsDamage(e)) { throw DatabaseFileException.Damaged(connection.DataSource, e); }
    }

    DataNode? LoadRows()
    {
        var top = new Builder();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT path, value FROM tree";
        using var reader = cmd.ExecuteReader();
        var bad = 0;
        while (reader.Read())
        {
            var path = reader.GetString(0);
            DataNode? leaf;
            try { leaf = DataNode.FromJson(reader.GetString(1)); }
            catch (ArgumentException) { leaf = null; }
            if (leaf is not { IsLeaf: true })
            {
                bad++;
                continue;
            }
            var b = top;
            if (path.Length > 0)
                foreach (var key in path.Split('/'))
                    b = b.Children.TryGetValue(key, out var next) ? next : b.Children[key] = new Builder();
            b.Leaf = leaf;
        }
        // A value with rows below it cannot stand in the tree (a node is a value or a branch, never both); no
        // write of the engine leaves such rows, so they come from outside: the branch is kept and the value
        // is reported as unreadable.
        var shadowed = new List<string>();
        top.CollectShadowed("", shadowed);
        bad += shadowed.Count;
        if (bad > 0)
            Log.Error($"The database file holds {bad} unreadable row(s); they were skipped."
                + (shadowed.Count > 0 ? " Values with rows below them: " + string.Join(", ", shadowed.Take(5).Select(p => "\"" + p + "\"")) + (shadowed.Count > 5 ? ", …" : "") + "." : ""));
        return top.Build();
    }

    /// <summary>
    /// Adds the row changes of one write: <paramref name="value"/> now stands at <paramref name="path"/> in
    /// place of what <paramref name="before"/> had there. A leaf above the path is replaced by the branch the
    /// write makes; otherwise the old and new subtrees are compared, so unchanged leaves cost nothing.
    /// </summary>
    public static void AddChanges(DataNode? before, string path, DataNode? value, List<StoreOperation> into)
    {
        var keys = path.Length == 0 ? [] : path.Split('/');
        var old = before;
        for (var depth = 0; depth < keys.Length && old != null; depth++)
        {
            if (old.IsLeaf)
            {
                // Removing below a leaf changes nothing; writing below it turns it into a branch.
                if (value == null) return;
                into.Add(new StoreOperation(StoreOperation.Kinds.DeleteLeaf, string.Join('/', keys, 0, depth)));
                AddDifferences(null, value, path, into);
                return;
            }
            old = old.Child(keys[depth]);
        }
        AddDifferences(old, value, path, into);
    }

    static void AddDifferences(DataNode? before, DataNode? after, string path, List<StoreOperation> into)
    {
        if (ReferenceEquals(before, after)) return;
        if (before != null && (after == null || before.IsLeaf != after.IsLeaf))
        {
            into.Add(new StoreOperation(before.IsLeaf ? StoreOperation.Kinds.DeleteLeaf : StoreOperation.Kinds.DeleteBelow, path));
            before = null;
        }
        if (after == null) return;
        if (after.IsLeaf)
        {
            if (before == null || !Equals(before.Scalar, after.Scalar)) into.Add(new StoreOperation(StoreOperation.Kinds.Upsert, path, after));
            return;
        }
        if (before != null)
            foreach (var (key, child) in before.Children)
                if (after.Child(key) == null) AddDifferences(child, null, DataPath.Join(path, key), into);
        foreach (var (key, child) in after.Children) AddDifferences(before?.Child(key), child, DataPath.Join(path, key), into);
    }

    /// <summary>
    /// Queues row changes (in the caller's order, which must be the order of the writes). The task completes
    /// when they are on disk; writes queued while the disk is busy share one task and one transaction.
    /// </summary>
    public Task Enqueue(List<StoreOperation> operations)
    {
        lock (gate)
        {
            if (failure != null) return Task.FromException(new DatabaseException("The database cannot save changes: " + failure.Message));
            if (closing) return Task.FromException(new ObjectDisposedException(nameof(TreeStore), "The database is closed."));
            if (filling == null)
            {
                filling = new Batch();
                Monitor.Pulse(gate);
            }
            foreach (var op in operations) filling.Add(op);
            return filling.Done.Task;
        }
    }

    void WriteLoop()
    {
        while (true)
        {
            Batch batch;
            lock (gate)
            {
                while (filling == null && !closing) Monitor.Wait(gate);
                if (filling == null) return;
                batch = filling;
                filling = null;
            }
            try
            {
                Commit(batch);
                Committed?.Invoke(batch.Count);
                batch.Done.SetResult();
            }
            catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
            {
                // The tree in memory is ahead of the disk now; refuse further writes rather than let them
                // be acknowledged on top of a gap.
                Log.Error("The database could not save changes: " + e.Message);
                lock (gate) failure = e;
                batch.Done.SetException(new DatabaseException("The database could not save the change: " + e.Message));
            }
        }
    }

    void Commit(Batch operations)
    {
        using var tx = connection.BeginTransaction();
        foreach (var cmd in new[] { upsert, deleteLeaf, deleteBelow, deleteAll }) cmd.Transaction = tx;
        foreach (var op in operations)
        {
            switch (op.Kind)
            {
                case StoreOperation.Kinds.Upsert:
                    upsert.Parameters[0].Value = op.Path;
                    upsert.Parameters[1].Value = op.Leaf!.LeafJson();
                    upsert.ExecuteNonQuery();
                    break;
                case StoreOperation.Kinds.DeleteLeaf:
                    deleteLeaf.Parameters[0].Value = op.Path;
                    deleteLeaf.ExecuteNonQuery();
                    break;
                case StoreOperation.Kinds.DeleteBelow when op.Path.Length == 0:
                    deleteAll.ExecuteNonQuery();
                    break;
                default:
                    // Every path below P starts with "P/"; '0' is the character after '/'.
                    deleteBelow.Parameters[0].Value = op.Path + "/";
                    deleteBelow.Parameters[1].Value = op.Path + "0";
                    deleteBelow.ExecuteNonQuery();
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
            Monitor.Pulse(gate);
        }
        writer.Join();
        foreach (var cmd in new[] { upsert, deleteLeaf, deleteBelow, deleteAll }) cmd.Dispose();
        connection.Dispose();
    }

    SqliteCommand Command(string sql, params string[] parameters)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var p in parameters) cmd.Parameters.Add(new SqliteParameter(p, SqliteType.Text));
        return cmd;
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>The row changes of one transaction, kept in small blocks: a batch can hold hundreds of thousands,
    /// and one growing array of them would be reallocated on the large-object heap again and again, each time
    /// bringing the next full garbage collection closer.</summary>
    sealed class Batch : IEnumerable<StoreOperation>
    {
        const int BlockSize = 1024;
        readonly List<StoreOperation[]> blocks = [];
        public readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public int Count { get; private set; }

        public void Add(StoreOperation op)
        {
            if (Count % BlockSize == 0) blocks.Add(new StoreOperation[BlockSize]);
            blocks[^1][Count % BlockSize] = op;
            Count++;
        }

        public IEnumerator<StoreOperation> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return blocks[i / BlockSize][i % BlockSize];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    sealed class Builder
    {
        public readonly Dictionary<string, Builder> Children = new(StringComparer.Ordinal);
        public DataNode? Leaf;

        /// <summary>The paths of values that have rows below them.</summary>
        public void CollectShadowed(string path, List<string> into)
        {
            if (Children.Count == 0) return;
            if (Leaf != null) into.Add(path);
            foreach (var (key, child) in Children) child.CollectShadowed(path.Length == 0 ? key : path + "/" + key, into);
        }

        public DataNode? Build()
        {
            if (Children.Count == 0) return Leaf;
            var b = DataNode.NoChildren.ToBuilder();
            foreach (var (key, child) in Children)
            {
                var node = child.Build();
                if (node != null) b[key] = node;
            }
            return DataNode.Branch(b.ToImmutable());
        }
    }
}
