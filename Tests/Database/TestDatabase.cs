using Platform.Cloud.Database;
using Platform.Core;

namespace Tests.Database;

/// <summary>
/// A database for one test: a fresh data folder, the game's rules file, an engine on a file in that folder,
/// an operator client and a user client. Restores the statics it touches when disposed.
/// </summary>
internal sealed class TestDatabase : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "db-test-" + Guid.NewGuid().ToString("N"));
    public DatabaseEngine Engine { get; private set; }
    public DatabaseClient Operator { get; private set; }
    public DatabaseClient User { get; private set; }
    readonly AccessRules rules;
    readonly TimeProvider? clock;

    public TestDatabase(string? rulesJson = null, bool inMemory = false, TimeProvider? clock = null)
    {
        this.clock = clock;
        Directory.CreateDirectory(Folder);
        DataPaths.UseFolder(Folder);
        Log.EchoToConsole = false;
        MainThread.Clear();
        rules = rulesJson == null ? GameRules() : AccessRules.Parse(rulesJson);
        Engine = inMemory ? DatabaseEngine.InMemory(rules, clock) : DatabaseEngine.Open(FilePath, rules, clock);
        Operator = DatabaseClient.OperatorForEngine(Engine);
        User = DatabaseClient.ForEngine(Engine);
    }

    public string FilePath => Path.Combine(Folder, DatabaseEngine.FileName);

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
        Engine = DatabaseEngine.Open(FilePath, rules, clock);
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
    }
}
