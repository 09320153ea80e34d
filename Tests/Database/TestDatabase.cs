using Platform.Cloud.Database;
using Platform.Core;

namespace Tests.Database;

/// <summary>
/// A database for one test: a fresh data folder, the game's rules file, an engine on a store of the kind asked
/// for (a file in that folder, or a fresh database of the test process's PostgreSQL cluster), an operator
/// client and a user client. Restores the statics it touches when disposed.
/// </summary>
internal sealed class TestDatabase : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "db-test-" + Guid.NewGuid().ToString("N"));
    public DatabaseEngine Engine { get; private set; }
    public DatabaseClient Operator { get; private set; }
    public DatabaseClient User { get; private set; }
    public StoreKind Kind { get; }

    /// <summary>The PostgreSQL database's connection string (without the password); null for the other kinds.</summary>
    public string? ConnectionString { get; }

    readonly AccessRules rules;
    readonly TimeProvider? clock;

    public TestDatabase(string? rulesJson = null, bool inMemory = false, TimeProvider? clock = null)
        : this(StoreKind.Sqlite, rulesJson, clock, inMemory)
    {
    }

    public TestDatabase(StoreKind kind, string? rulesJson = null, TimeProvider? clock = null, bool inMemory = false)
    {
        this.clock = clock;
        Kind = kind;
        Directory.CreateDirectory(Folder);
        DataPaths.UseFolder(Folder);
        Log.EchoToConsole = false;
        MainThread.Clear();
        rules = rulesJson == null ? GameRules() : AccessRules.Parse(rulesJson);
        if (kind == StoreKind.Postgres && !inMemory) ConnectionString = PostgresCluster.NewDatabase();
        Engine = inMemory ? DatabaseEngine.InMemory(rules, clock) : OpenEngine(rules);
        Operator = DatabaseClient.OperatorForEngine(Engine);
        User = DatabaseClient.ForEngine(Engine);
    }

    public string FilePath => Path.Combine(Folder, DatabaseEngine.FileName);

    /// <summary>Another engine on the same store (for PostgreSQL, as another server process would open it).</summary>
    public DatabaseEngine OpenEngine(AccessRules rules) =>
        Kind == StoreKind.Postgres ? DatabaseEngine.OpenPostgres(ConnectionString!, rules, clock) : DatabaseEngine.Open(FilePath, rules, clock);

    /// <summary>Puts rows into the store as they stand, past the engine (as a hand edit or a foreign tool might leave them); call it while the engine is closed.</summary>
    public void InsertRows(params (string Path, string Value)[] rows)
    {
        if (Kind == StoreKind.Postgres)
        {
            using var source = Platform.Cloud.Database.Postgres.PostgresSettings.Open(ConnectionString);
            foreach (var (path, value) in rows)
            {
                using var insert = source.CreateCommand("INSERT INTO tree (path, value) VALUES ($1, $2)");
                insert.Parameters.Add(new Npgsql.NpgsqlParameter { Value = path });
                insert.Parameters.Add(new Npgsql.NpgsqlParameter { Value = value });
                insert.ExecuteNonQuery();
            }
            return;
        }
        using var file = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + FilePath + ";Pooling=False");
        file.Open();
        foreach (var (path, value) in rows)
        {
            using var insert = file.CreateCommand();
            insert.CommandText = "INSERT INTO tree(path, value) VALUES ($p, $v)";
            insert.Parameters.AddWithValue("$p", path);
            insert.Parameters.AddWithValue("$v", value);
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>The rules file the game ships (found from the test's output folder up to the repository).</summary>
    public static AccessRules GameRules() => AccessRules.Load(FindInRepository(AccessRules.DefaultPath));

    public static string FindInRepository(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("Not found above the test folder: " + relative);
    }

    public DatabaseClient NewUser(string uid)
    {
        var c = DatabaseClient.ForEngine(Engine);
        c.RunAs(uid);
        return c;
    }

    /// <summary>Closes the engine and opens the file again, as a restart of the game would; <paramref name="whileClosed"/> runs in between.</summary>
    public void Restart(Action? whileClosed = null)
    {
        Operator.Dispose();
        User.Dispose();
        Engine.Dispose();
        whileClosed?.Invoke();
        Engine = OpenEngine(rules);
        Operator = DatabaseClient.OperatorForEngine(Engine);
        User = DatabaseClient.ForEngine(Engine);
    }

    public void Dispose()
    {
        Operator.Dispose();
        User.Dispose();
        Engine.Dispose();
        MainThread.Clear();
        DataPaths.UseFolder(null);
        Log.Close();
        Log.EchoToConsole = true;
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
        if (ConnectionString != null) PostgresCluster.DropDatabase(ConnectionString);
    }
}
