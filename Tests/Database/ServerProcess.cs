using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Tests.Database;

/// <summary>
/// `App --db-server` as a process of its own on a data folder (port chosen by the system), for tests that kill
/// it, stop it or bound it as an operating system would. Its output is read all along, so it never blocks; the
/// lines it printed are kept.
/// </summary>
internal sealed partial class ServerProcess : IDisposable
{
    readonly Process process;
    readonly string folder;
    readonly List<string> lines = [];

    ServerProcess(Process process, string folder)
    {
        this.process = process;
        this.folder = folder;
    }

    public string Address { get; private set; } = "";

    public int Id => process.Id;

    /// <summary>The lines it has printed so far (its log is echoed there).</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return [.. lines]; }
    }

    /// <summary>
    /// Starts the server on the folder and waits for it to listen. <paramref name="limits"/>, when given, runs
    /// first in the shell that starts it (such as "ulimit -f 2048"); <paramref name="environment"/> adds settings.
    /// </summary>
    public static async Task<ServerProcess> Start(string folder, string? limits = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "App");
        var start = new ProcessStartInfo(limits == null ? app : "/bin/bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (limits != null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(limits + "; exec \"$0\" --db-server");
            start.ArgumentList.Add(app);
        }
        else start.ArgumentList.Add("--db-server");
        start.Environment["RPG_DATA_DIR"] = folder;
        start.Environment["RPG_DB_PORT"] = "0";
        ServerCollector.Apply(start);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        var server = new ServerProcess(Process.Start(start)!, folder);
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        server.process.OutputDataReceived += (_, e) => server.Keep(e.Data, listening);
        server.process.ErrorDataReceived += (_, e) => server.Keep(e.Data, null);
        server.process.BeginOutputReadLine();
        server.process.BeginErrorReadLine();
        var exited = server.process.WaitForExitAsync();
        if (await Task.WhenAny(listening.Task, exited).WaitAsync(TimeSpan.FromSeconds(60)) != listening.Task)
            throw new InvalidOperationException("The database server ended before it listened: " + string.Join("\n", server.Lines));
        server.Address = "127.0.0.1:" + await listening.Task;
        return server;
    }

    void Keep(string? line, TaskCompletionSource<string>? listening)
    {
        if (line == null) return;
        lock (lines) lines.Add(line);
        if (listening != null && Listening().Match(line) is { Success: true } m) listening.TrySetResult(m.Groups[1].Value);
    }

    /// <summary>Waits until it has printed a line holding <paramref name="text"/>.</summary>
    public async Task WaitForLine(string text)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!Lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"The server printed no \"{text}\":\n" + string.Join("\n", Lines.TakeLast(20)));
            await Task.Delay(10);
        }
    }

    /// <summary>A player's connection, signed in with a token the folder's host issued.</summary>
    public DatabaseClient Client(string token)
    {
        var c = DatabaseClient.Connect(Address, RemoteSecurity.Plain);
        c.TokenSource = () => token;
        return c;
    }

    public DatabaseClient Operator() =>
        DatabaseClient.ConnectAsOperator(Address, ServerKeys.ReadKeyFile(Path.Combine(folder, ServerKeys.FolderName, ServerKeys.OperatorKeyFileName))!, RemoteSecurity.Plain);

    /// <summary>kill -9.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    /// <summary>SIGSTOP: frozen with its connections open (what it was sent stays unanswered).</summary>
    public void Freeze()
    {
        if (kill(process.Id, 19) != 0) throw new InvalidOperationException("The server could not be signalled.");
    }

    /// <summary>SIGTERM, as a service manager stops it; gives the exit code.</summary>
    public async Task<int> Terminate()
    {
        if (kill(process.Id, 15) != 0) throw new InvalidOperationException("The server could not be signalled.");
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }

    [GeneratedRegex(@"listening on 127\.0\.0\.1:(\d+)")]
    private static partial Regex Listening();

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
