/*
 * xUnit constructs the class anew for each test, so the constructor and Dispose bracket exactly
 * one test. Data paths move to a GUID-named folder before the runtime starts, and preferences and
 * the log are closed before that folder is deleted.
 */
using Platform.Core;
using Platform.Data;
using Platform.Engine;

namespace Tests.Engine;

/// <summary>A fresh runtime on the manual clock and a fresh data folder for each test.</summary>
public abstract class EngineFixture : IDisposable
{
    protected readonly GameRuntime Runtime;
    protected readonly string DataFolder;

    protected EngineFixture()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "rpg-test-" + Guid.NewGuid().ToString("N"));
        DataPaths.UseFolder(DataFolder);
        Log.EchoToConsole = false;
        Runtime = GameRuntime.StartNew(manualClock: true);
    }

    public virtual void Dispose()
    {
        LocalPreferences.CloseShared();
        Log.Close();
        DataPaths.UseFolder(null);
        Settings.ClearOverrides();
        // DirectoryNotFoundException is an IOException, so a folder that was never created passes
        // here too, and one still in use is left behind.
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
