using System.Diagnostics;
using Platform.Core;

namespace Platform.Services.Device;

/// <summary>
/// The clipboard: kept in the process, and also handed to the desktop's clipboard through xclip or xsel
/// when a display and one of them exist. The text goes through standard input, never the command line.
/// </summary>
public sealed class LocalClipboard : IClipboard
{
    static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(1);

    readonly object gate = new();
    readonly (string Tool, string[] Copy, string[] Paste)? system;
    string text = "";

    public LocalClipboard(bool useSystemClipboard = true)
    {
        if (!useSystemClipboard || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (FindTool("xclip") is { } xclip) system = (xclip, ["-selection", "clipboard", "-in"], ["-selection", "clipboard", "-out"]);
        else if (FindTool("xsel") is { } xsel) system = (xsel, ["--clipboard", "--input"], ["--clipboard", "--output"]);
    }

    public string GetText()
    {
        if (system is { } s && Run(s.Tool, s.Paste, null) is { } desktop) return desktop;
        lock (gate) return text;
    }

    public void SetText(string value)
    {
        lock (gate) text = value;
        if (system is { } s) Run(s.Tool, s.Copy, value);
    }

    /// <summary>Runs the tool with the text on its input; its output when reading, or null when it failed.</summary>
    static string? Run(string tool, string[] arguments, string? input)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardInput = true, RedirectStandardOutput = input == null, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return null;
            if (input != null) process.StandardInput.Write(input);
            process.StandardInput.Close();
            var output = input == null ? process.StandardOutput.ReadToEndAsync() : Task.FromResult("");
            if (!process.WaitForExit(ToolTimeout) || !output.Wait(ToolTimeout))
            {
                process.Kill();
                Log.Warning("The desktop clipboard did not answer in time.");
                return null;
            }
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Log.Warning("The desktop clipboard could not be used: " + e.Message);
            return null;
        }
    }

    static string? FindTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
