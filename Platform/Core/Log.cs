using System.Text;

namespace Platform.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log: every line goes to the console and to "logs/game.log" in the data folder, in UTF-8 so
/// that Thai messages stay readable. Listeners (tests, the GM overlay) can watch the lines as they come.
/// Messages often carry text from outside (keys, names, addresses), so control characters and line
/// separators in them are written as escapes: one message is always one line, and nobody can forge others.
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
        message = Escape(message);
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

    /// <summary>The text with every control character (tab aside) and line separator written as "\n", "\r" or "\uXXXX".</summary>
    public static string Escape(string text)
    {
        var i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var b = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (!NeedsEscape(c)) b.Append(c);
            else if (c == '\n') b.Append("\\n");
            else if (c == '\r') b.Append("\\r");
            else b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return b.ToString();
    }

    static bool NeedsEscape(char c) => (char.IsControl(c) && c != '\t') || c is '\u2028' or '\u2029';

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
