using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tests.Desktop;

/// <summary>A virtual X display of 1280×720 that the test starts on a free number and stops again.</summary>
public sealed class XvfbServer : IDisposable
{
    const int FirstDisplay = 93;
    const int LastDisplay = 99;
    const int SignalTerminate = 15;
    static readonly TimeSpan startWait = TimeSpan.FromSeconds(10);

    readonly Process process;

    XvfbServer(Process process, string display)
    {
        this.process = process;
        Display = display;
    }

    /// <summary>The DISPLAY value, like ":93".</summary>
    public string Display { get; }

    public static XvfbServer Start()
    {
        var xvfb = ExternalTool.Require("Xvfb", "xvfb xauth");
        for (var n = FirstDisplay; n <= LastDisplay; n++)
        {
            if (HeldByLiveServer(n)) continue;
            var info = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
            // Without auto-repeat ("-r"), a key whose release a busy machine delays arrives once, as it was pressed.
            foreach (var a in new[] { $":{n}", "-r", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var waited = Stopwatch.StartNew();
            // Ready once the number's lock names this server and its socket takes a connection (a socket file
            // left by a killed server refuses); an early exit means another server took the number first. A
            // server another test started on the same number a moment before would accept too, and stop with
            // that test, so the lock decides whose it is.
            while (!p.HasExited && waited.Elapsed < startWait)
            {
                if (LockHolder(n) == p.Id && Accepts($"/tmp/.X11-unix/X{n}")) return new XvfbServer(p, $":{n}");
                Thread.Sleep(20);
            }
            Stop(p);
        }
        Assert.Fail($"Xvfb could not start on any display from :{FirstDisplay} to :{LastDisplay}.");
        return null!;
    }

    public void Dispose() => Stop(process);

    // A lock whose process is gone is stale; Xvfb clears it itself.
    static bool HeldByLiveServer(int display) =>
        LockHolder(display) is { } pid ? pid < 0 || Directory.Exists($"/proc/{pid}") : File.Exists($"/tmp/.X{display}-lock");

    /// <summary>The process id in the display's lock file; -1 for a lock not (yet) readable, null for no lock.</summary>
    static int? LockHolder(int display)
    {
        var path = $"/tmp/.X{display}-lock";
        try
        {
            return int.Parse(File.ReadAllText(path).Trim(), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
            return File.Exists(path) ? -1 : null;
        }
    }

    static bool Accepts(string socketPath)
    {
        if (!File.Exists(socketPath)) return false;
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException) { return false; }
    }

    // Terminated politely, so that the server removes its lock and socket; killed only if it hangs.
    static void Stop(Process p)
    {
        if (!p.HasExited && (SendSignal(p.Id, SignalTerminate) != 0 || !p.WaitForExit(5000)))
        {
            p.Kill();
            p.WaitForExit(5000);
        }
        p.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill")]
    static extern int SendSignal(int pid, int signal);
}
