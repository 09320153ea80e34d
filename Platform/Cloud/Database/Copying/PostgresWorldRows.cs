using Npgsql;
using NpgsqlTypes;
using Platform.Cloud.Database.Postgres;

namespace Platform.Cloud.Database.Copying;

/// <summary>
/// A world in a PostgreSQL database (<see cref="PostgresSchema"/>, and the server's tables and keys beside the
/// tree that its server processes share). A source is read in one snapshot, tree, tables and keys alike, so
/// servers still writing to it cannot tear the copy; a target is filled in one transaction holding the root's
/// lock, which holds off every server's commits until the copy is committed, and the copy's commit
/// is one change of the world like theirs, naming the root, so a server running on the target reads the
/// world again.
/// </summary>
internal sealed class PostgresWorldRows : IWorldRows
{
    /// <summary>The origin the copy's change row names (a server names a random id of its own).</summary>
    const string Origin = "db-copy";

    readonly NpgsqlDataSource source;
    readonly NpgsqlConnection connection;
    readonly string name;
    NpgsqlTransaction? filling;
    NpgsqlTransaction? snapshot;
    NpgsqlBinaryImporter? import;

    /// <summary>The source's snapshot its reading sees the world in (PostgreSQL's text of it).</summary>
    string? readSnapshot;

    PostgresWorldRows(NpgsqlDataSource source, NpgsqlConnection connection, string name)
    {
        this.source = source;
        this.connection = connection;
        this.name = name;
    }

    /// <summary>Connects; a source must hold a world's tables, a target gets them when missing.</summary>
    /// <exception cref="WorldCopyException">The database cannot be reached, or (a source) holds no world.</exception>
    public static PostgresWorldRows Open(WorldLocation location, bool asTarget)
    {
        NpgsqlDataSource source;
        try { source = PostgresSettings.Open(location.ConnectionString); }
        catch (InvalidOperationException e) { throw Failed(e.Message, e); }
        var name = location.ToString();
        NpgsqlConnection? connection = null;
        try
        {
            connection = source.OpenConnection();
            if (asTarget)
            {
                PostgresSchema.Make(connection);
                Platform.Cloud.Server.AccountStore.MakeShared(connection);
            }
            else
            {
                using var hasTree = new NpgsqlCommand("SELECT to_regclass('tree') IS NOT NULL AND to_regclass('tree_head') IS NOT NULL", connection);
                if (hasTree.ExecuteScalar() is not true) throw Failed($"{name} holds no world (it has no tree table).");
            }
            return new PostgresWorldRows(source, connection, name);
        }
        catch (Exception e) when (e is NpgsqlException or WorldCopyException)
        {
            connection?.Dispose();
            source.Dispose();
            var hint = e is PostgresException { SqlState: "28P01" } || string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PostgresSettings.PasswordVariable))
                ? $" The password is the one in {PostgresSettings.PasswordVariable}; is it set, and the same as the cluster's?" : "";
            throw e as WorldCopyException ?? Failed($"{name} cannot be used: {e.Message.TrimEnd('.')}.{hint}", e);
        }
    }

    public long? ChangesSinceRead()
    {
        if (readSnapshot == null) return null;
        try
        {
            // The reading is over: the commits its snapshot did not see.
            snapshot?.Commit();
            snapshot?.Dispose();
            snapshot = null;
            using var count = new NpgsqlCommand("SELECT count(*) FROM tree_changes WHERE NOT pg_visible_in_snapshot(xid::text::xid8, $1::pg_snapshot)", connection);
            count.Parameters.Add(new NpgsqlParameter { Value = readSnapshot });
            return (long)count.ExecuteScalar()!;
        }
        catch (NpgsqlException e) { throw Lost(e); }
    }

    /// <summary>
    /// The transaction reads run in: a target's own (the rows put in so far), else the source's one snapshot,
    /// begun by the first read and kept until the reading is over.
    /// </summary>
    NpgsqlTransaction Reading()
    {
        if (filling != null) return filling;
        if (snapshot != null) return snapshot;
        snapshot = Begin(System.Data.IsolationLevel.RepeatableRead);
        try
        {
            using var now = new NpgsqlCommand("SELECT pg_current_snapshot()::text", connection, snapshot);
            readSnapshot = (string)now.ExecuteScalar()!;
        }
        catch (NpgsqlException e) { throw Lost(e); }
        return snapshot;
    }

    public IEnumerable<StoredRow> ReadAll()
    {
        return Read("SELECT path, value FROM tree ORDER BY path COLLATE \"C\"", r => new StoredRow(r.GetString(0), r.GetString(1)));
    }

    public IEnumerable<object?[]> ReadTable(ServerTable table)
    {
        // A world that only ever held a tree (or came from an older server) has none of the server's tables.
        if (!Has(table.Name)) return [];
        var order = string.Join(", ", table.Key.Select(k => k + " COLLATE \"C\""));
        return Read($"SELECT {table.ColumnList} FROM {table.Name} ORDER BY {order}", r => table.Row(r, name));
    }

    public IReadOnlyList<StoredKey> ReadKeys() => Has("server_keys")
        ? [.. Read("SELECT name, value FROM server_keys ORDER BY name COLLATE \"C\"", r => new StoredKey(r.GetString(0), r.GetString(1)))]
        : [];

    bool Has(string table)
    {
        try
        {
            using var has = new NpgsqlCommand("SELECT to_regclass($1) IS NOT NULL", connection, Reading());
            has.Parameters.Add(new NpgsqlParameter { Value = table });
            return has.ExecuteScalar() is true;
        }
        catch (NpgsqlException e) { throw Lost(e); }
    }

    IEnumerable<T> Read<T>(string sql, Func<NpgsqlDataReader, T> row)
    {
        using var cmd = new NpgsqlCommand(sql, connection, Reading());
        NpgsqlDataReader rows;
        try { rows = cmd.ExecuteReader(); }
        catch (NpgsqlException e) { throw Lost(e); }
        using (rows)
        {
            while (true)
            {
                try
                {
                    if (!rows.Read()) yield break;
                }
                catch (NpgsqlException e) { throw Lost(e); }
                yield return row(rows);
            }
        }
    }

    NpgsqlTransaction Begin(System.Data.IsolationLevel isolation)
    {
        try { return connection.BeginTransaction(isolation); }
        catch (NpgsqlException e) { throw Lost(e); }
    }

    public void BeginFill()
    {
        filling = Begin(System.Data.IsolationLevel.ReadCommitted);
        try
        {
            // The world's lock first: no server commits between the look at the rows and the copy's own commit.
            using (var world = new NpgsqlCommand(PostgresSchema.LockWorld, connection, filling))
                world.ExecuteNonQuery();
            foreach (var table in ServerTable.All.Select(t => t.Name).Prepend("tree").Concat(ServerTable.Counted))
            {
                using var count = new NpgsqlCommand($"SELECT count(*) FROM {table}", connection, filling);
                var held = (long)count.ExecuteScalar()!;
                if (held > 0) throw WorldCopy.TargetHolds(name, held, table);
            }
        }
        catch (NpgsqlException e) { throw Lost(e); }
    }

    public void AddTable(ServerTable table, IEnumerable<object?[]> rows)
    {
        if (filling == null || import != null) throw new InvalidOperationException("The target is not being filled, or the tree's rows are still going in.");
        try
        {
            using var into = connection.BeginBinaryImport($"COPY {table.Name} ({table.ColumnList}) FROM STDIN (FORMAT BINARY)");
            foreach (var row in rows)
            {
                into.StartRow();
                for (var i = 0; i < row.Length; i++)
                {
                    if (row[i] is null) into.WriteNull();
                    else if (table.Columns[i].IsText) into.Write((string)row[i]!, NpgsqlDbType.Text);
                    else into.Write((long)row[i]!, NpgsqlDbType.Bigint);
                }
            }
            into.Complete();
        }
        catch (NpgsqlException e) { throw Lost(e); }
    }

    public void AddKeys(IReadOnlyList<StoredKey> keys)
    {
        var transaction = filling ?? throw new InvalidOperationException("The target is not being filled.");
        try
        {
            foreach (var key in keys)
            {
                using var insert = new NpgsqlCommand("INSERT INTO server_keys (name, value) VALUES ($1, $2)", connection, transaction);
                insert.Parameters.Add(new NpgsqlParameter { Value = key.Name });
                insert.Parameters.Add(new NpgsqlParameter { Value = key.Value });
                insert.ExecuteNonQuery();
            }
        }
        catch (NpgsqlException e) { throw Lost(e); }
    }

    public void Add(IReadOnlyList<StoredRow> rows)
    {
        if (filling == null) throw new InvalidOperationException("The target is not being filled.");
        try
        {
            // One COPY for all the batches: the server stores each while the next is read, as it would not if
            // each batch waited for its own COPY to end.
            import ??= connection.BeginBinaryImport("COPY tree (path, value) FROM STDIN (FORMAT BINARY)");
            foreach (var row in rows)
            {
                if (!PostgresSchema.PathFits(row.Path))
                    throw Failed($"The path \"{row.Path[..80]}…\" is too long for PostgreSQL ({System.Text.Encoding.UTF8.GetByteCount(row.Path)} bytes; at most {PostgresSchema.MaxPathBytes}), so the world cannot move there. Nothing was copied.");
                import.StartRow();
                import.Write(row.Path, NpgsqlDbType.Text);
                import.Write(row.Value, NpgsqlDbType.Text);
            }
        }
        catch (NpgsqlException e) { throw Lost(e); }
    }

    public void EndAdding()
    {
        if (import == null) return;
        try
        {
            import.Complete();
            import.Dispose();
        }
        catch (NpgsqlException e) { throw Lost(e); }
        import = null;
    }

    public void Commit()
    {
        var transaction = filling ?? throw new InvalidOperationException("The target is not being filled.");
        try
        {
            // One change of the world, as a server's commit is: the root as its path (a server running on it reads
            // everything it holds again), and the notification.
            using (var change = new NpgsqlBatch(connection, transaction))
            {
                change.BatchCommands.Add(Statement("INSERT INTO tree_changes (origin, batch, paths) VALUES ($1, 0, ARRAY[''])", Origin));
                change.BatchCommands.Add(Statement("SELECT pg_notify($1, $2)", PostgresSchema.ChangesChannel, Origin));
                change.ExecuteNonQuery();
            }
        }
        catch (NpgsqlException e) { throw Lost(e); }
        try { transaction.Commit(); }
        catch (NpgsqlException e) when (e is not PostgresException)
        {
            throw Failed($"The connection to {name} failed during the commit ({e.Message}), so whether the copy is stored there is not known. Run the copy again: it is refused if it was.", e);
        }
        catch (PostgresException e) { throw Lost(e); }
        transaction.Dispose();
        filling = null;
    }

    static NpgsqlBatchCommand Statement(string sql, params object[] values)
    {
        var statement = new NpgsqlBatchCommand(sql);
        foreach (var value in values) statement.Parameters.Add(new NpgsqlParameter { Value = value });
        return statement;
    }

    WorldCopyException Lost(NpgsqlException e) => Failed(e is PostgresException p
        ? $"{name} refused the copy: {p.MessageText} ({p.SqlState}). Nothing was copied."
        : $"The connection to {name} failed: {e.Message}. Nothing was copied.", e);

    static WorldCopyException Failed(string message, Exception? inner = null) => new(message, WorldCopy.FailedExitCode, inner);

    public void Dispose()
    {
        // Not committed: the rows put in so far go again.
        try
        {
            import?.Dispose();
            filling?.Dispose();
            snapshot?.Dispose();
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or IOException) { }
        connection.Dispose();
        source.Dispose();
    }
}
