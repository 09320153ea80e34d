using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Tests.Desktop;

/// <summary>The desktop probe program running as a child process, with its output collected.</summary>
public sealed class ProbeProcess : IDisposable
{
    readonly Process process;
    readonly BlockingCollection<string> lines = [];
    readonly StringBuilder output = new();
    // Every line of both streams in order, for waits that wake when a line comes rather than polling.
    readonly List<string> all = [];
    int streamsEnded;

    ProbeProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Collect(e.Data, toLines: true);
        process.ErrorDataReceived += (_, e) => Collect(e.Data, toLines: false);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    static string DllPath =>
        typeof(ProbeProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "DesktopProbe").Value!;

    /// <summary>Everything the probe printed so far, both streams.</summary>
    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    /// <summary>Starts the probe in <paramref name="folder"/>, which is also its working folder, data folder and HOME. Environment entries
    /// with a null value are removed from the child's environment.</summary>
    public static ProbeProcess Start(string folder, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        StartProgram(DllPath, folder, environment, args);

    /// <summary>Starts another program of ours (the game itself) the same way.</summary>
    public static ProbeProcess StartProgram(string dll, string folder, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        Assert.True(File.Exists(dll), $"The program was not built at {dll}.");
        var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["RPG_DATA_DIR"] = folder;
        info.Environment["HOME"] = folder;
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        // A patch server of its own on a port the system picks, which the game then patches from: games of
        // tests running side by side never meet on one port.
        info.Environment[Platform.Core.Settings.EnvironmentName("cdn.port")] = "0";
        foreach (var (key, value) in environment)
            if (value == null) info.Environment.Remove(key);
            else info.Environment[key] = value;
        return new ProbeProcess(Process.Start(info)!);
    }

    /// <summary>The dotnet host running this test, so the probe runs on the same runtime.</summary>
    static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }

    /// <summary>
    /// Waits until <paramref name="count"/> lines of the output (both streams) contain <paramref name="text"/>;
    /// false if they do not come within the time or the program ends first.
    /// </summary>
    public bool WaitForLines(string text, int count, TimeSpan timeout) => WaitFor(l => l.Contains(text, StringComparison.Ordinal), count, timeout) != null;

    /// <summary>The <paramref name="count"/>th line that <paramref name="match"/> takes, once it has come; null if it
    /// does not come within the time or the program ends first. Waits are woken by each line, not polled.</summary>
    public string? WaitFor(Func<string, bool> match, int count, TimeSpan timeout)
    {
        var waited = Stopwatch.StartNew();
        lock (all)
        {
            var (seen, at) = (0, 0);
            while (true)
            {
                for (; at < all.Count; at++)
                    if (match(all[at]) && ++seen >= count) return all[at];
                var left = Remaining(timeout, waited);
                if (streamsEnded == 2 || left == TimeSpan.Zero) return null;
                Monitor.Wait(all, left);
            }
        }
    }

    /// <summary>Waits until <paramref name="condition"/> holds for the lines of the output so far (both streams),
    /// looked at again as each line comes; false if it does not within the time.</summary>
    public bool WaitUntil(Func<List<string>, bool> condition, TimeSpan timeout)
    {
        var waited = Stopwatch.StartNew();
        lock (all)
        {
            while (!condition(all))
            {
                var left = Remaining(timeout, waited);
                if (streamsEnded == 2 || left == TimeSpan.Zero) return false;
                Monitor.Wait(all, left);
            }
            return true;
        }
    }

    /// <summary>The lines of the output so far, both streams.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (all) return [.. all]; }
    }

    /// <summary>How many lines of the output so far contain <paramref name="text"/>.</summary>
    public int CountLines(string text)
    {
        lock (all) return all.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    public bool WaitForLine(string line, TimeSpan timeout)
    {
        var waited = Stopwatch.StartNew();
        while (lines.TryTake(out var next, Remaining(timeout, waited)))
            if (next == line) return true;
        return false;
    }

    /// <summary>The exit code; the test fails, with the probe's output, if it does not end in time.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill();
            Assert.Fail($"The desktop probe did not finish within {timeout.TotalSeconds} s. Output:\n{Output}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>The child's process id (benchmarks read its processor time from /proc).</summary>
    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>Seconds of processor time the child has used so far, all its threads (Linux).</summary>
    public double ProcessorSeconds()
    {
        // Fields 14 and 15 of /proc/PID/stat, after the parenthesised name: user and system time in clock ticks.
        var stat = File.ReadAllText($"/proc/{process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture)) / 100.0;
    }

    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }
        process.Dispose();
    }

    void Collect(string? line, bool toLines)
    {
        if (line == null)
        {
            // Both streams at their end: the program is gone, and nothing more will come.
            lock (all)
            {
                streamsEnded++;
                Monitor.PulseAll(all);
            }
            return;
        }
        lock (output) output.AppendLine(line);
        lock (all)
        {
            all.Add(line);
            Monitor.PulseAll(all);
        }
        if (toLines) lines.Add(line);
    }

    static TimeSpan Remaining(TimeSpan timeout, Stopwatch waited)
    {
        var left = timeout - waited.Elapsed;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }
}
