using Microsoft.Data.Sqlite;

namespace Platform.Cloud.Database.Copying;

/// <summary>
/// The rows of a world in an SQLite database file (a server's or the embedded game's "database.sqlite"). The
/// file is locked against every server and game for as long as it is open, as an engine locks it, so nothing
/// writes to it during the copy; a target file is made when missing, with the table the engine makes.
/// </summary>
internal sealed class SqliteWorldRows : IWorldRows
{
    readonly string file;
    readonly DatabaseFileLock fileLock;
    readonly SqliteConnection connection;
    SqliteTransaction? filling;
    SqliteCommand? insert;

    SqliteWorldRows(string file, DatabaseFileLock fileLock, SqliteConnection connection)
    {
        this.file = file;
        this.fileLock = fileLock;
        this.connection = connection;
    }

    /// <exception cref="WorldCopyException">The file is missing, in use, damaged or holds no world.</exception>
    public static SqliteWorldRows OpenSource(string file)
    {
        if (!File.Exists(file)) throw Failed($"There is no database file \"{file}\".");
        var fileLock = Lock(file);
        SqliteConnection? connection = null;
        try
        {
            connection = SqliteFile.OpenAnother(file);
            using var hasTree = connection.CreateCommand();
            hasTree.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'tree'";
            if (Convert.ToInt64(hasTree.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0)
                throw Failed($"The file \"{file}\" holds no world (it has no tree table).");
            return new SqliteWorldRows(file, fileLock, connection);
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            fileLock.Dispose();
            throw Unreadable(file, e);
        }
        catch
        {
            connection?.Dispose();
            fileLock.Dispose();
            throw;
        }
    }

    /// <exception cref="WorldCopyException">The file is in use or damaged.</exception>
    public static SqliteWorldRows OpenTarget(string file)
    {
        SqliteConnection connection;
        try { connection = TreeStore.OpenFile(file, ownFolder: false); }
        catch (DatabaseFileException e) { throw Failed(e.Message, e); }
        catch (IOException e) { throw Failed(e.Message, e); }
        try { return new SqliteWorldRows(file, Lock(file), connection); }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    static DatabaseFileLock Lock(string file)
    {
        try { return DatabaseFileLock.Take(file); }
        catch (IOException e) { throw Failed(e.Message + " Stop the server or game that uses it first.", e); }
    }

    public long? ReadAtChange => null;

    public long? CurrentChange() => null;

    public IEnumerable<StoredRow> ReadAll()
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = filling;
        cmd.CommandText = "SELECT path, value FROM tree ORDER BY path";
        SqliteDataReader rows;
        try { rows = cmd.ExecuteReader(); }
        catch (SqliteException e) { throw Unreadable(file, e); }
        using (rows)
        {
            while (true)
            {
                try
                {
                    if (!rows.Read()) yield break;
                }
                catch (SqliteException e) { throw Unreadable(file, e); }
                yield return new StoredRow(rows.GetString(0), rows.GetString(1));
            }
        }
    }

    public void BeginFill()
    {
        filling = connection.BeginTransaction(deferred: false);
        using var count = connection.CreateCommand();
        count.Transaction = filling;
        count.CommandText = "SELECT count(*) FROM tree";
        var held = Convert.ToInt64(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        if (held > 0) throw WorldCopy.TargetHolds($"\"{file}\"", held);
        insert = connection.CreateCommand();
        insert.Transaction = filling;
        insert.CommandText = "INSERT INTO tree(path, value) VALUES ($p, $v)";
        insert.Parameters.Add("$p", SqliteType.Text);
        insert.Parameters.Add("$v", SqliteType.Text);
        insert.Prepare();
    }

    public void Add(IReadOnlyList<StoredRow> rows)
    {
        var cmd = insert ?? throw new InvalidOperationException("The target is not being filled.");
        try
        {
            foreach (var row in rows)
            {
                cmd.Parameters[0].Value = row.Path;
                cmd.Parameters[1].Value = row.Value;
                cmd.ExecuteNonQuery();
            }
        }
        catch (SqliteException e) { throw Unwritable(e); }
    }

    public void EndAdding() { }

    public void Commit()
    {
        try { (filling ?? throw new InvalidOperationException("The target is not being filled.")).Commit(); }
        catch (SqliteException e) { throw Unwritable(e); }
        filling.Dispose();
        filling = null;
    }

    WorldCopyException Unwritable(SqliteException e) =>
        DatabaseFileException.IsDamage(e) ? Failed(DatabaseFileException.DamagedInUse(file, e).Message, e) : Failed($"The database file \"{file}\" refused the rows: {e.Message}", e);

    static WorldCopyException Unreadable(string file, SqliteException e) =>
        Failed(DatabaseFileException.IsDamage(e) ? DatabaseFileException.Damaged(file, e).Message : $"The database file \"{file}\" cannot be read: {e.Message}", e);

    static WorldCopyException Failed(string message, Exception? inner = null) => new(message, WorldCopy.FailedExitCode, inner);

    public void Dispose()
    {
        insert?.Dispose();
        // Not committed: the rows put in so far go again.
        filling?.Dispose();
        connection.Dispose();
        fileLock.Dispose();
    }
}
