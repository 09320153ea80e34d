/*
 * Points the program's data folder at a new directory under the system's temp path and records log
 * lines until Dispose undoes this. Log and DataPaths are static, so two instances alive at once
 * would redirect and overhear each other. Tests read the collected lines through Messages,
 * Warnings and Errors, which return copies.
 */
using Platform.Core;
using Platform.Data;

namespace Tests.Data;

/// <summary>A fresh data folder for one test, with the log kept quiet and its lines collected.</summary>
public sealed class TempDataFolder : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting from before
    /// echoing is turned off.
    /// </summary>
    readonly bool echoBefore = Log.EchoToConsole;
    readonly List<(LogLevel Level, string Message)> lines = [];

    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "data-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Log.Close();
        DataPaths.UseFolder(Path);
        Log.EchoToConsole = false;
        Log.LineWritten += Collect;
    }

    public string Path { get; }

    public IReadOnlyList<string> Messages
    {
        get { lock (lines) return [.. lines.Select(l => l.Message)]; }
    }

    public IReadOnlyList<string> Warnings
    {
        get { lock (lines) return [.. lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message)]; }
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (lines) return [.. lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)]; }
    }

    void Collect(LogLevel level, string message)
    {
        lock (lines) lines.Add((level, message));
    }

    public void Dispose()
    {
        // Preferences and log are closed before the delete, since an open file can make it fail on
        // Windows.
        LocalPreferences.CloseShared();
        Log.LineWritten -= Collect;
        Log.Close();
        DataPaths.UseFolder(null);
        Log.EchoToConsole = echoBefore;
        Settings.ClearOverrides();
        // After an IOException the directory is left behind and the test is not failed for it.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
