using Microsoft.Data.Sqlite;
using Platform.Cloud.Server;

namespace Platform.Cloud.Database.Copying;

/// <summary>
/// A world in an SQLite database file (a server's or the embedded game's "database.sqlite") and the server's
/// files beside it, in the "server" folder as a server keeps them: its accounts file and its key files. The
/// files are locked against every server and game for as long as they are open, as a server locks them, so
/// nothing writes to them during the copy; a target's files are made when missing, with the tables a server
/// makes. A target is two files, so two transactions: at the commit the keys take their names first, then the
/// accounts file commits, and the tree commits last; when the tree's commit fails, the accounts file is emptied
/// again and the keys removed.
/// </summary>
internal sealed class SqliteWorldRows : IWorldRows
{
    /// <summary>What a key is named while the copy writes it, until the commit gives it its own name.</summary>
    const string Pending = ".copying";

    readonly string file;
    readonly string serverFolder;
    readonly DatabaseFileLock fileLock;
    readonly SqliteConnection connection;
    SqliteConnection? accounts;
    SqliteTransaction? filling;
    SqliteTransaction? fillingAccounts;
    SqliteCommand? insert;
    readonly List<string> pendingKeys = [];

    SqliteWorldRows(string file, DatabaseFileLock fileLock, SqliteConnection connection, SqliteConnection? accounts)
    {
        this.file = file;
        serverFolder = ServerFolder(file);
        this.fileLock = fileLock;
        this.connection = connection;
        this.accounts = accounts;
    }

    /// <summary>The server's folder of a database file: "server" beside it.</summary>
    static string ServerFolder(string file) => Path.Combine(Path.GetDirectoryName(file)!, ServerKeys.FolderName);

    static string AccountsFile(string file) => Path.Combine(ServerFolder(file), AccountStore.FileName);

    /// <summary>Whether two database files share one server folder (they sit in one folder).</summary>
    public static bool ShareServerFolder(string a, string b) => string.Equals(ServerFolder(a), ServerFolder(b), StringComparison.Ordinal);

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
            // A world that never had a server (or one run with its accounts elsewhere) has no accounts file.
            var accounts = File.Exists(AccountsFile(file)) ? OpenAccounts(file) : null;
            return new SqliteWorldRows(file, fileLock, connection, accounts);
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

    static SqliteConnection OpenAccounts(string file)
    {
        try { return AccountStore.OpenFile(AccountsFile(file)); }
        catch (DatabaseFileException e) { throw Failed(e.Message, e); }
        catch (SqliteException e) { throw Failed($"The accounts file \"{AccountsFile(file)}\" cannot be used: {e.Message} Stop the server that uses it first.", e); }
    }

    /// <exception cref="WorldCopyException">The file is in use or damaged.</exception>
    public static SqliteWorldRows OpenTarget(string file)
    {
        // The server's files first: a target they make not empty is refused before its database file is made.
        var target = $"\"{file}\"";
        foreach (var name in ServerKeys.Names)
            if (File.Exists(Path.Combine(ServerFolder(file), ServerKeys.FileName(name))))
                throw WorldCopy.TargetHolds(target, 1, $"the key file \"{Path.Combine(ServerFolder(file), ServerKeys.FileName(name))}\"");
        var accounts = File.Exists(AccountsFile(file)) ? OpenAccounts(file) : null;
        try
        {
            if (accounts != null) CheckEmpty(accounts, file, null);
            SqliteConnection connection;
            try { connection = TreeStore.OpenFile(file, ownFolder: false); }
            catch (DatabaseFileException e) { throw Failed(e.Message, e); }
            catch (IOException e) { throw Failed(e.Message, e); }
            try { return new SqliteWorldRows(file, Lock(file), connection, accounts); }
            catch
            {
                connection.Dispose();
                throw;
            }
        }
        catch
        {
            accounts?.Dispose();
            throw;
        }
    }

    static void CheckEmpty(SqliteConnection accounts, string file, SqliteTransaction? transaction)
    {
        foreach (var table in ServerTable.All)
        {
            using var count = accounts.CreateCommand();
            count.Transaction = transaction;
            count.CommandText = $"SELECT count(*) FROM {table.Name}";
            long held;
            try { held = Convert.ToInt64(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture); }
            catch (SqliteException e) { throw Unreadable(AccountsFile(file), e); }
            if (held > 0) throw WorldCopy.TargetHolds($"\"{file}\"", held, $"{table.Name} in \"{AccountsFile(file)}\"");
        }
    }

    static DatabaseFileLock Lock(string file)
    {
        try { return DatabaseFileLock.Take(file); }
        catch (IOException e) { throw Failed(e.Message + " Stop the server or game that uses it first.", e); }
    }


    public long? ChangesSinceRead() => null;

    public IEnumerable<StoredRow> ReadAll() =>
        Read(connection, filling, file, "SELECT path, value FROM tree ORDER BY path", r => new StoredRow(r.GetString(0), r.GetString(1)));

    public IEnumerable<object?[]> ReadTable(ServerTable table) => accounts == null ? []
        : Read(accounts, fillingAccounts, AccountsFile(file), $"SELECT {table.ColumnList} FROM {table.Name} ORDER BY {string.Join(", ", table.Key)}",
            r => table.Row(r, $"\"{AccountsFile(file)}\""));

    public IReadOnlyList<StoredKey> ReadKeys()
    {
        var keys = new List<StoredKey>();
        foreach (var name in ServerKeys.Names.Order(StringComparer.Ordinal))
        {
            var path = Path.Combine(serverFolder, ServerKeys.FileName(name)) + (filling == null ? "" : Pending);
            try
            {
                if (File.Exists(path)) keys.Add(new StoredKey(name, File.ReadAllText(path).Trim()));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw Failed($"The key file \"{path}\" cannot be read: {e.Message}", e);
            }
        }
        return keys;
    }

    static IEnumerable<T> Read<T>(SqliteConnection on, SqliteTransaction? transaction, string file, string sql, Func<SqliteDataReader, T> row)
    {
        using var cmd = on.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = sql;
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
                yield return row(rows);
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
        if (held > 0) throw WorldCopy.TargetHolds($"\"{file}\"", held, "tree");
        // The index rows are made from the tree's rows by the first server to open the file, by its rules; any
        // left from an empty world go, so none is taken for complete.
        foreach (var sql in new[] { "DELETE FROM tree_index", "DELETE FROM tree_indexes" })
        {
            using var clear = connection.CreateCommand();
            clear.Transaction = filling;
            clear.CommandText = sql;
            clear.ExecuteNonQuery();
        }
        accounts ??= OpenAccounts(file);
        try { fillingAccounts = accounts.BeginTransaction(deferred: false); }
        catch (SqliteException e) { throw Unwritable(AccountsFile(file), e); }
        CheckEmpty(accounts, file, fillingAccounts);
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
        catch (SqliteException e) { throw Unwritable(file, e); }
    }

    public void EndAdding() { }

    public void AddTable(ServerTable table, IEnumerable<object?[]> rows)
    {
        var transaction = fillingAccounts ?? throw new InvalidOperationException("The target is not being filled.");
        using var into = accounts!.CreateCommand();
        into.Transaction = transaction;
        into.CommandText = $"INSERT INTO {table.Name} ({table.ColumnList}) VALUES ({string.Join(", ", table.Columns.Select((_, i) => "$" + i))})";
        for (var i = 0; i < table.Columns.Count; i++) into.Parameters.Add("$" + i, table.Columns[i].IsText ? SqliteType.Text : SqliteType.Integer);
        try
        {
            into.Prepare();
            foreach (var row in rows)
            {
                for (var i = 0; i < row.Length; i++) into.Parameters[i].Value = row[i] ?? DBNull.Value;
                into.ExecuteNonQuery();
            }
        }
        catch (SqliteException e) { throw Unwritable(AccountsFile(file), e); }
    }

    public void AddKeys(IReadOnlyList<StoredKey> keys)
    {
        if (filling == null) throw new InvalidOperationException("The target is not being filled.");
        foreach (var key in keys)
        {
            var path = Path.Combine(serverFolder, ServerKeys.FileName(key.Name)) + Pending;
            pendingKeys.Add(path);
            try { Platform.Services.PrivateFile.Write(path, key.Value); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw Failed($"The key file \"{path}\" cannot be written: {e.Message} Nothing was copied.", e);
            }
        }
    }

    public void Commit()
    {
        var tree = filling ?? throw new InvalidOperationException("The target is not being filled.");
        var named = new List<string>();
        try
        {
            // The keys and the accounts first, the tree last: a target is empty for as long as its tree is.
            foreach (var pending in pendingKeys)
            {
                File.Move(pending, pending[..^Pending.Length], overwrite: false);
                named.Add(pending[..^Pending.Length]);
            }
            pendingKeys.Clear();
            fillingAccounts!.Commit();
            fillingAccounts.Dispose();
            fillingAccounts = null;
        }
        catch (SqliteException e)
        {
            Forget(named);
            throw Unwritable(AccountsFile(file), e);
        }
        catch (IOException e)
        {
            Forget(named);
            throw Failed($"The key files in \"{serverFolder}\" could not be stored: {e.Message} Nothing was copied.", e);
        }
        try { tree.Commit(); }
        catch (SqliteException e)
        {
            var undone = Undo(named);
            throw Failed(Unwritable(file, e).Message + (undone ? " The accounts and keys committed before it were taken out again: nothing was copied."
                : $" The accounts and keys were committed before it and could not be taken out again: empty \"{serverFolder}\" before the next copy."), e);
        }
        tree.Dispose();
        filling = null;
    }

    /// <summary>Takes the accounts and keys of a commit whose tree failed out of the target again; false when it could not.</summary>
    bool Undo(List<string> named)
    {
        try
        {
            using var transaction = accounts!.BeginTransaction(deferred: false);
            foreach (var table in ServerTable.All)
            {
                using var delete = accounts.CreateCommand();
                delete.Transaction = transaction;
                delete.CommandText = $"DELETE FROM {table.Name}";
                delete.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        catch (SqliteException) { return false; }
        return Forget(named);
    }

    static bool Forget(List<string> paths)
    {
        var all = true;
        foreach (var path in paths)
        {
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { all = false; }
        }
        return all;
    }

    static WorldCopyException Unwritable(string file, SqliteException e) =>
        DatabaseFileException.IsDamage(e) ? Failed(DatabaseFileException.DamagedInUse(file, e).Message, e) : Failed($"The database file \"{file}\" refused the rows: {e.Message}", e);

    static WorldCopyException Unreadable(string file, SqliteException e) =>
        Failed(DatabaseFileException.IsDamage(e) ? DatabaseFileException.Damaged(file, e).Message : $"The database file \"{file}\" cannot be read: {e.Message}", e);

    static WorldCopyException Failed(string message, Exception? inner = null) => new(message, WorldCopy.FailedExitCode, inner);

    public void Dispose()
    {
        insert?.Dispose();
        // Not committed: the rows put in so far go again, and the keys written so far.
        fillingAccounts?.Dispose();
        filling?.Dispose();
        Forget(pendingKeys);
        accounts?.Dispose();
        connection.Dispose();
        fileLock.Dispose();
    }
}
