using Platform.Core;

namespace Tests.Text;

/// <summary>Collects log lines into a fresh data folder for one test and puts the log back as it was.</summary>
sealed class LogCapture : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("text-log-").FullName;
    readonly bool echo = Log.EchoToConsole;
    public readonly List<(LogLevel level, string message)> Lines = [];

    public LogCapture()
    {
        DataPaths.UseFolder(folder);
        Log.EchoToConsole = false;
        Log.LineWritten += OnLine;
    }

    void OnLine(LogLevel level, string message) => Lines.Add((level, message));

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Log.EchoToConsole = echo;
        Log.Close();
        DataPaths.UseFolder(null);
        Directory.Delete(folder, true);
    }
}
