using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Tests.Desktop;

/// <summary>A virtual X display of 1280×720 that the test starts on a free number and stops again.</summary>
public sealed class XvfbServer : IDisposable
{
    const int SignalTerminate = 15;
    static readonly TimeSpan startWait = TimeSpan.FromSeconds(10);

    readonly Process process;

    XvfbServer(Process process, string display)
    {
        this.process = process;
        Display = display;
    }

    /// <summary>The DISPLAY value, like ":1".</summary>
    public string Display { get; }

    public static XvfbServer Start()
    {
        var xvfb = ExternalTool.Require("Xvfb", "xvfb xauth");
        // The server picks a free display itself and writes its number to standard output once it takes
        // connections. Choosing a number here and waiting for its socket raced with servers that other test
        // runs start at the same moment: the socket that answered could be theirs, gone when their test ended.
        var info = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
        // Without auto-repeat ("-r"), a key whose release a busy machine delays arrives once, as it was pressed.
        foreach (var a in new[] { "-displayfd", "1", "-r", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        var errors = new StringBuilder();
        p.ErrorDataReceived += (_, e) =>
        {
            lock (errors) errors.AppendLine(e.Data);
        };
        p.BeginErrorReadLine();
        var number = p.StandardOutput.ReadLineAsync();
        if (number.Wait(startWait) && int.TryParse(number.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            _ = p.StandardOutput.ReadToEndAsync();
            return new XvfbServer(p, $":{n}");
        }
        Stop(p);
        string said;
        lock (errors) said = errors.ToString();
        Assert.Fail($"Xvfb did not report a display within {startWait.TotalSeconds} s. It said:\n{said}");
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
