using Game.player;
using Game.shell.startup;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Services;
using Tests.shell.signin;

namespace Tests.shell.startup;

/// <summary>
/// A fresh data folder, a runtime on the manual clock with the game's build list, a quiet log whose lines
/// are kept, and none of the start-up singletons; everything is put back when the test ends.
/// </summary>
public class StartupFixture : IDisposable
{
    readonly bool echo = Log.EchoToConsole;
    readonly List<(LogLevel Level, string Message)> lines = [];

    public StartupFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "rpg-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Log.Close();
        DataPaths.UseFolder(Folder);
        Log.EchoToConsole = false;
        Log.LineWritten += Keep;
        Runtime = GameRuntime.StartNew(manualClock: true);
        ClearSingletons();
        GameScenes.RegisterAll();
    }

    public GameRuntime Runtime { get; }

    public string Folder { get; }

    public string DataFolder => Path.Combine(Folder, "Data");

    public IReadOnlyList<string> Messages
    {
        get { lock (lines) return [.. lines.Select(l => l.Message)]; }
    }

    public IReadOnlyList<string> Warnings
    {
        get { lock (lines) return [.. lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message)]; }
    }

    /// <summary>Runs frames until the condition holds; real time bounds it, since downloads and bundle loads run on workers.</summary>
    public void RunUntil(Func<bool> condition, int timeoutMs = 10_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline) throw new TimeoutException("The condition did not hold in time.");
            Runtime.Step();
        }
    }

    /// <summary>Writes a bundle file holding one text asset "from".</summary>
    public static void WriteBundle(string path, string from) => new AssetBundleBuilder().AddText("from", from).Write(path);

    static void ClearSingletons()
    {
        AdventureTransition.instance = null;
        BackgroundLoadBundle.instance = null;
        AtlasLoader.instance = null;
        PlayerStatus.instance = null;
    }

    void Keep(LogLevel level, string message)
    {
        lock (lines) lines.Add((level, message));
    }

    public virtual void Dispose()
    {
        ClearSingletons();
        // A developer scene signs its player in to a sandbox database of its own.
        SignedInPlayer.PutBack();
        Log.LineWritten -= Keep;
        Log.Close();
        Log.EchoToConsole = echo;
        DataPaths.UseFolder(null);
        Settings.ClearOverrides();
        ServiceRegistry.Reset();
        MainThread.Clear();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
