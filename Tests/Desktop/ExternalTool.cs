namespace Tests.Desktop;

/// <summary>Programs the desktop tests drive (Xvfb, xdotool), found on PATH.</summary>
public static class ExternalTool
{
    /// <summary>The full path of a program, or a failed test that says which package to install.</summary>
    public static string Require(string command, string package)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, command);
            if (File.Exists(path)) return path;
        }
        Assert.Fail($"'{command}' is not installed; the desktop tests need it (apt-get install {package}, or run ./test.sh, which installs it).");
        return "";
    }
}
