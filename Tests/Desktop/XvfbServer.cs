using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Tests.Desktop;

/// <summary>
/// A virtual X display of 1280×720 that the test starts and stops again. The server picks its own display
/// number ("-displayfd"): it takes the first one whose lock no other process on the machine holds, so the
/// tests of several test processes, and of several checkouts, each get a display of their own.
/// </summary>
public sealed class XvfbServer : IDisposable
{
    const int SignalTerminate = 15;
    static readonly TimeSpan startWait = TimeSpan.FromSeconds(20);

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
        var info = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
        // The display number comes on standard output once the server takes connections.
        // Without auto-repeat ("-r"), a key whose release a busy machine delays arrives once, as it was pressed.
        // Without "-noreset" the server resets whenever its last client leaves (one window closing before the
        // next opens), and a client that connects during the reset is refused.
        foreach (var a in new[] { "-displayfd", "1", "-r", "-noreset", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        var errors = p.StandardError.ReadToEndAsync();
        var number = p.StandardOutput.ReadLineAsync();
        if (number.Wait(startWait) && int.TryParse(number.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            // Nothing more comes on standard output; whatever the server says on standard error is read and dropped.
            _ = p.StandardOutput.ReadToEndAsync();
            return new XvfbServer(p, ":" + n.ToString(CultureInfo.InvariantCulture));
        }
        Stop(p);
        Assert.Fail($"Xvfb did not say which display it took within {startWait.TotalSeconds} s: {(errors.IsCompleted ? errors.Result : "")}");
        return null!;
    }

    public void Dispose() => Stop(process);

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
