using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Services;
using Tests.Database;

namespace Tests.Services;

/// <summary>
/// A fresh data folder, a quiet log whose lines are kept, an empty main-thread queue and the default service
/// registry; on first use, a database host in memory under the game's rules (with its sign-in service) as the
/// default database. All restored when the test ends.
/// </summary>
public sealed class ServiceTestScope : IDisposable
{
    readonly bool echo = Log.EchoToConsole;

    public ServiceTestScope()
    {
        Folder = Path.Combine(Path.GetTempPath(), "rpg-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Log.Close();
        DataPaths.UseFolder(Folder);
        Log.EchoToConsole = false;
        Log.LineWritten += Keep;
        MainThread.Clear();
    }

    public string Folder { get; }

    DatabaseHost? host;
    DatabaseClient? database;

    /// <summary>The database server's side, in this process: engine, accounts, store, operations.</summary>
    public DatabaseHost Host => host ??= DatabaseHost.InMemory(TestDatabase.GameRules());

    /// <summary>A game's connection to <see cref="Host"/>, also the default one.</summary>
    public DatabaseClient Database
    {
        get
        {
            if (database != null) return database;
            database = DatabaseClient.ForHost(Host);
            DatabaseClient.Default = database;
            return database;
        }
    }

    readonly List<string> logLines = [];

    /// <summary>The log lines so far, as a copy: services log from other threads while a test reads them.</summary>
    public IReadOnlyList<string> LogLines
    {
        get
        {
            lock (logLines) return [.. logLines];
        }
    }

    /// <summary>Every file under the data folder, read as text (what an attacker with the disk would see).</summary>
    public string AllFileText() => string.Join("\n", Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories).Select(File.ReadAllText));

    /// <summary>Runs main-thread work until the condition holds (the frame loop's part in a test).</summary>
    public static void PumpUntil(Func<bool> condition, int timeoutMs = 10_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (MainThread.RunPending() == 0) Thread.Sleep(1);
            if (Environment.TickCount64 > deadline) throw new TimeoutException("The condition did not hold in time.");
        }
        MainThread.RunPending();
    }

    /// <summary>Waits for a task while running main-thread work, so that scripted questions get answered.</summary>
    public static Task<T> Pump<T>(Task<T> task)
    {
        PumpUntil(() => task.IsCompleted);
        return task;
    }

    /// <summary>The result of a task that must succeed, waited for as <see cref="Pump{T}"/> does.</summary>
    public static T Value<T>(Task<T> task) => Pump(task).GetAwaiter().GetResult();

    public static UnixFileMode ModeOf(string path) =>
        OperatingSystem.IsWindows() ? throw new PlatformNotSupportedException() : File.GetUnixFileMode(path);

    void Keep(LogLevel level, string line)
    {
        lock (logLines) logLines.Add(line);
    }

    public void Dispose()
    {
        if (database != null) DatabaseClient.Default = null!;
        database?.Dispose();
        host?.Dispose();
        Log.LineWritten -= Keep;
        Log.Close();
        Log.EchoToConsole = echo;
        DataPaths.UseFolder(null);
        Settings.ClearOverrides();
        ServiceRegistry.Reset();
        MainThread.Clear();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
