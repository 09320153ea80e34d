using System.Text;

namespace Platform.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log: every line goes to the console and to "logs/game.log" in the data folder, in UTF-8 so
/// that Thai messages stay readable. Listeners (tests, the GM overlay) can watch the lines as they come.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;
    static string? filePath;

    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>When false, lines are not echoed to the console (tests keep their output quiet).</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{LevelText(level)}] {message}";
        lock (gate)
        {
            try
            {
                EnsureFile();
                file?.WriteLine(line);
            }
            catch (IOException) { file = null; }
            catch (UnauthorizedAccessException) { file = null; }
            if (EchoToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
        }
        LineWritten?.Invoke(level, message);
    }

    static string LevelText(LogLevel level) => level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };

    static void EnsureFile()
    {
        var wanted = Path.Combine(DataPaths.DataFolder, "logs", "game.log");
        if (file != null && filePath == wanted) return;
        file?.Dispose();
        Directory.CreateDirectory(Path.GetDirectoryName(wanted)!);
        file = new StreamWriter(new FileStream(wanted, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
        filePath = wanted;
    }

    /// <summary>The current log file (created on the first line).</summary>
    public static string? FilePath => filePath;

    /// <summary>Closes the log file; the next line reopens it (after the data folder changes, for example).</summary>
    public static void Close()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            filePath = null;
        }
    }
}
