using Npgsql;
using NpgsqlTypes;
using Platform.Cloud.Database.Postgres;

namespace Platform.Cloud.Database.Copying;

/// <summary>
/// The rows of a world in a PostgreSQL database (<see cref="PostgresSchema"/>). A source is read in one
/// snapshot, so servers still writing to it cannot tear the copy; a target is filled under the world's
/// commit lock, which holds off every server's commits until the copy is committed, and the copy's commit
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
    NpgsqlBinaryImporter? import;
    long headAtFill;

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
            if (asTarget) PostgresSchema.Make(connection);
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

    public long? ReadAtChange { get; private set; }

    public long? CurrentChange()
    {
        try
        {
            using var head = new NpgsqlCommand("SELECT seq FROM tree_head WHERE id = 1", connection);
            return head.ExecuteScalar() as long?;
        }
        catch (NpgsqlException e) { throw Lost(e); }
    }

    public IEnumerable<StoredRow> ReadAll()
    {
        // A target being filled reads its own rows in its transaction; anything else reads one snapshot.
        var snapshot = filling == null ? Begin(System.Data.IsolationLevel.RepeatableRead) : null;
        try
        {
            ReadAtChange = filling == null ? CurrentChange() : headAtFill;
            using var cmd = new NpgsqlCommand("SELECT path, value FROM tree ORDER BY path COLLATE \"C\"", connection, filling ?? snapshot);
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
                    yield return new StoredRow(rows.GetString(0), rows.GetString(1));
                }
            }
        }
        finally { snapshot?.Dispose(); }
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
            // The commit lock first: no server commits between the look at the rows and the copy's own commit.
            using (var head = new NpgsqlCommand(PostgresSchema.LockHead, connection, filling))
                headAtFill = (long)head.ExecuteScalar()!;
            using var count = new NpgsqlCommand("SELECT count(*) FROM tree", connection, filling);
            var held = (long)count.ExecuteScalar()!;
            if (held > 0) throw WorldCopy.TargetHolds(name, held);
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
            // One change of the world, as a server's commit is: the next number, the root as its path (a server
            // running on it reads everything it holds again), the notification with the number alone.
            using (var change = new NpgsqlBatch(connection, transaction))
            {
                change.BatchCommands.Add(Statement("INSERT INTO tree_changes (seq, origin, paths) VALUES ($1, $2, ARRAY[''])", headAtFill + 1, Origin));
                change.BatchCommands.Add(Statement("UPDATE tree_head SET seq = $1 WHERE id = 1", headAtFill + 1));
                change.BatchCommands.Add(Statement("SELECT pg_notify($1, $2)", PostgresSchema.ChangesChannel, (headAtFill + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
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
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or IOException) { }
        connection.Dispose();
        source.Dispose();
    }
}
