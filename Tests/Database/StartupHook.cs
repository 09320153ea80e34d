using Platform.Cloud.Database;
using Platform.Core;

/// <summary>
/// The writer process of the kill test. The runtime calls a startup hook (a type of exactly this name, in no
/// namespace) before Main when DOTNET_STARTUP_HOOKS names this assembly; the test starts the test assembly
/// that way with <see cref="FileVariable"/> set, and this writes to the database until it is killed, printing
/// "ack N" for each write whose task has completed. Without the variable nothing happens. With
/// <see cref="RulesVariable"/> naming a rules file, it opens the database with that file's layout and writes
/// below <see cref="Prefix"/> of each of <see cref="Records"/> player records. With <see cref="PostgresVariable"/>
/// naming a PostgreSQL database, it writes there (its folder is still the file's).
/// </summary>
internal static class StartupHook
{
    public const string FileVariable = "DB_KILL_PROBE_FILE";
    public const string RulesVariable = "DB_KILL_PROBE_RULES";
    public const string PostgresVariable = "DB_KILL_PROBE_POSTGRES";
    public const int Records = 20;

    /// <summary>Where write n lands: at the top of the tree, or in one of the player records.</summary>
    public static string Prefix(int n, bool inRecords) => inRecords ? $"GameServer/1/User/u{n % Records}/" : "";
    const int InFlight = 32;

    public static void Initialize()
    {
        var file = Environment.GetEnvironmentVariable(FileVariable);
        if (string.IsNullOrEmpty(file)) return;
        DataPaths.UseFolder(Path.GetDirectoryName(file));
        Log.EchoToConsole = false;
        var rules = Environment.GetEnvironmentVariable(RulesVariable);
        var layout = string.IsNullOrEmpty(rules) ? AccessRules.DenyAll : AccessRules.Load(rules);
        var database = Environment.GetEnvironmentVariable(PostgresVariable);
        var engine = string.IsNullOrEmpty(database) ? DatabaseEngine.Open(file, layout) : DatabaseEngine.OpenPostgres(database, layout);
        var inRecords = !string.IsNullOrEmpty(rules);
        var db = DatabaseClient.OperatorForEngine(engine);
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        using var slots = new SemaphoreSlim(InFlight);
        for (var i = 0; ; i++)
        {
            slots.Wait();
            var n = i;
            var at = Prefix(n, inRecords);
            var write = n % 2 == 0
                ? db.Reference(at + "probe/" + n).SetValue(n)
                : db.Reference(at + "multi/" + n).UpdateChildren(new Dictionary<string, object> { ["a"] = n, ["b/c"] = n });
            write.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully)
                    lock (output) output.WriteLine("ack " + n);
                slots.Release();
            }, TaskScheduler.Default);
        }
    }
}
