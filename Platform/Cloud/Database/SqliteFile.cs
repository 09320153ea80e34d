using Microsoft.Data.Sqlite;

namespace Platform.Cloud.Database;

/// <summary>
/// How the server's SQLite files are opened: a new file is made whole under another name first, and an
/// existing empty or damaged file stops the opening with a <see cref="DatabaseFileException"/>, untouched. A
/// small file can be checked whole at opening (SQLite's quick check), before anything could write to it.
/// The files and their folder are the owner's alone (0600 and 0700), as the server's keys are; SQLite gives
/// its journal files the mode of the database they belong to.
/// </summary>
internal static class SqliteFile
{
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode OwnerOnlyFolder = OwnerOnly | UnixFileMode.UserExecute;

    /// <summary>
    /// An open connection to the file, which holds its tables (made by <paramref name="schema"/> when new);
    /// <paramref name="checkWhole"/> checks every page of an existing file first. The folder is made when
    /// missing and closed to all but the owner, unless <paramref name="ownFolder"/> is false (a file put
    /// anywhere the operator names, whose folder may be shared).
    /// </summary>
    public static SqliteConnection Open(string file, string schema, Action<SqliteConnection>? prepare = null, bool checkWhole = false, bool ownFolder = true)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
            if (ownFolder && !OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, OwnerOnlyFolder);
        }
        // SQLite takes an empty file for a new database. Ours are made whole under another name first, so an
        // empty file under this name was truncated or replaced by something else: never start afresh over it.
        if (File.Exists(file) && new FileInfo(file).Length == 0) throw DatabaseFileException.Empty(file);
        var existed = File.Exists(file);
        if (!existed) CreateNew(file, schema);
        // Files left readable by older versions are closed up too.
        if (!OperatingSystem.IsWindows())
            foreach (var f in new[] { file, file + "-wal", file + "-shm", file + "-journal" })
                if (File.Exists(f)) File.SetUnixFileMode(f, OwnerOnly);
        var connection = Connect(file, SqliteOpenMode.ReadWrite);
        try
        {
            connection.Open();
            if (existed && checkWhole && QuickCheck(connection) is { } fault) throw DatabaseFileException.FoundByCheck(file, fault);
            prepare?.Invoke(connection);
            Execute(connection, schema);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6)
        {
            connection.Dispose();
            throw new IOException($"The database file \"{file}\" is in use by another process.", e);
        }
        catch (SqliteException e) when (DatabaseFileException.IsDamage(e))
        {
            connection.Dispose();
            throw DatabaseFileException.Damaged(file, e);
        }
        catch (DatabaseFileException)
        {
            connection.Dispose();
            throw;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    /// <summary>One more connection to a file that is open already (a reader beside the writer).</summary>
    public static SqliteConnection OpenAnother(string file)
    {
        var connection = Connect(file, SqliteOpenMode.ReadWrite);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA query_only = 1");
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    /// <summary>A database in memory with the same tables (tests, sandboxes).</summary>
    public static SqliteConnection InMemory(string schema)
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        Execute(connection, schema);
        return connection;
    }

    /// <summary>SQLite's quick check of every page: null when the file is sound, else its first finding.</summary>
    public static string? QuickCheck(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check(1)";
        var answer = cmd.ExecuteScalar() as string;
        return answer == "ok" ? null : (answer ?? "no answer").Split('\n')[^1].Trim();
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static SqliteConnection Connect(string file, SqliteOpenMode mode) =>
        new(new SqliteConnectionStringBuilder { DataSource = file, Mode = mode, Pooling = false, DefaultTimeout = 1 }.ToString());

    static void CreateNew(string file, string schema)
    {
        var making = file + ".new";
        File.Delete(making);
        // Made empty with the owner's mode first: SQLite takes an empty file for a new database and keeps its mode.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        using (new FileStream(making, options)) { }
        using (var connection = Connect(making, SqliteOpenMode.ReadWriteCreate))
        {
            connection.Open();
            Execute(connection, schema);
        }
        File.Move(making, file);
    }
}
