using System.Diagnostics;
using System.Runtime;

namespace Platform.Cloud.Database;

/// <summary>
/// The garbage collector a database server process runs. Every durable write makes new nodes of the tree, and
/// most of them stay in it, so the workstation collector's small first generation stops the engine's thread and
/// the disk's writer for milliseconds every few thousand writes. The server collector with dynamic adaptation
/// collects on several threads at once, starting with one heap and adding heaps only while the process works
/// hard. The runtime chooses its collector before any code runs, from the environment the process starts in,
/// so the server's launchers (./run.sh and the tests') set <see cref="Environment"/>, and the game itself, which
/// starts quicker and lighter on the workstation collector, keeps it.
/// </summary>
public static class ServerCollector
{
    /// <summary>The settings a process starts with to run the server collector with dynamic adaptation.</summary>
    public static readonly IReadOnlyDictionary<string, string> Environment = new Dictionary<string, string>
    {
        ["DOTNET_gcServer"] = "1",
        ["DOTNET_GCDynamicAdaptationMode"] = "1",
    };

    /// <summary>Whether this process runs the server collector.</summary>
    public static bool Running => GCSettings.IsServerGC;

    /// <summary>Sets the server collector's settings on a process to be started, where it sets none of its own.</summary>
    public static void Apply(ProcessStartInfo start)
    {
        foreach (var (name, value) in Environment) start.Environment.TryAdd(name, value);
    }

    /// <summary>What a server started without it logs: the collector it runs and how to start it with the other.</summary>
    public static string? Advice => Running
        ? null
        : "The database server runs the workstation garbage collector: started with "
            + string.Join(" ", Environment.Select(e => e.Key + "=" + e.Value))
            + " (as ./run.sh starts it), it takes durable writes faster.";
}
