using System.Diagnostics;
using SkiaSharp;

namespace Tests.Desktop;

/// <summary>What the end-to-end tests share: the display of an Xvfb server, screenshots read back and checked
/// pixel by pixel, and the X tools run against that display.</summary>
public static class ScreenCheck
{
    static readonly TimeSpan wait = TimeSpan.FromSeconds(15);

    public static Dictionary<string, string?> Display(XvfbServer x) => new() { ["DISPLAY"] = x.Display, ["WAYLAND_DISPLAY"] = null };

    public static SKBitmap ReadScreenshot(string path, ProbeProcess probe)
    {
        var bitmap = SKBitmap.Decode(path);
        Assert.True(bitmap != null, $"No screenshot was written to {path}. Output:\n{probe.Output}");
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        return bitmap;
    }

    public static void Expect(SKBitmap bitmap, List<string> wrong, int x, int y, string hex, string what)
    {
        var want = SKColor.Parse(hex);
        var got = bitmap.GetPixel(x, y);
        if (Math.Abs(got.Red - want.Red) > 3 || Math.Abs(got.Green - want.Green) > 3 || Math.Abs(got.Blue - want.Blue) > 3)
            wrong.Add($"{what} at ({x},{y}): {got} where {want} was drawn");
    }

    public static string RunTool(string tool, string display, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(wait), $"{Path.GetFileName(tool)} {string.Join(' ', args)} did not finish.");
        Assert.True(p.ExitCode == 0, $"{Path.GetFileName(tool)} {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result.Trim();
    }
}
