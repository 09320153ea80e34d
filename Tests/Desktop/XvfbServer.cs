using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tests.Desktop;

/// <summary>A virtual X display of 1280×720 that the test starts on a free number and stops again.</summary>
public sealed class XvfbServer : IDisposable
{
    // Room for the servers of several test runs at once (each end-to-end test starts its own).
    const int FirstDisplay = 93;
    const int LastDisplay = 192;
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
            // Without "-noreset" the server resets whenever its last client leaves (the readiness probe below,
            // or one window closing before the next opens), and a client that connects during the reset is refused.
            foreach (var a in new[] { $":{n}", "-r", "-noreset", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var waited = Stopwatch.StartNew();
            // Ready once its lock names it and its socket takes a connection (a socket file left by a killed
            // server refuses); an early exit means another server took the number first. The lock matters
            // when another test run starts a server on the same number at the same moment: the socket that
            // answers may be that server's, which goes away when its test ends.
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
        LockHolder(display) is { } pid ? Directory.Exists($"/proc/{pid}") : File.Exists($"/tmp/.X{display}-lock");

    /// <summary>The process id in a display's lock file; null when there is none or it cannot be read yet.</summary>
    static int? LockHolder(int display)
    {
        try { return int.Parse(File.ReadAllText($"/tmp/.X{display}-lock").Trim(), CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException) { return null; }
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
