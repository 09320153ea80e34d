using Platform.Cloud.Database;
using Platform.Core;

/// <summary>
/// The writer process of the kill test. The runtime calls a startup hook (a type of exactly this name, in no
/// namespace) before Main when DOTNET_STARTUP_HOOKS names this assembly; the test starts the test assembly
/// that way with <see cref="FileVariable"/> set, and this writes to the database until it is killed, printing
/// "ack N" for each write whose task has completed. Without the variable nothing happens.
/// </summary>
internal static class StartupHook
{
    public const string FileVariable = "DB_KILL_PROBE_FILE";
    const int InFlight = 32;

    public static void Initialize()
    {
        var file = Environment.GetEnvironmentVariable(FileVariable);
        if (string.IsNullOrEmpty(file)) return;
        DataPaths.UseFolder(Path.GetDirectoryName(file));
        Log.EchoToConsole = false;
        var engine = DatabaseEngine.Open(file, AccessRules.DenyAll);
        var db = DatabaseClient.OperatorForEngine(engine);
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        using var slots = new SemaphoreSlim(InFlight);
        for (var i = 0; ; i++)
        {
            slots.Wait();
            var n = i;
            var write = n % 2 == 0
                ? db.Reference("probe/" + n).SetValue(n)
                : db.Reference("multi/" + n).UpdateChildren(new Dictionary<string, object> { ["a"] = n, ["b/c"] = n });
            write.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully)
                    lock (output) output.WriteLine("ack " + n);
                slots.Release();
            }, TaskScheduler.Default);
        }
    }
}
