using System.Diagnostics;
using SkiaSharp;

namespace Tests.Desktop;

/// <summary>What the end-to-end tests share: the display of an Xvfb server, screenshots read back and checked
/// pixel by pixel, and the X tools run against that display.</summary>
public static class ScreenCheck
{
    static readonly TimeSpan wait = TimeSpan.FromSeconds(15);

    public static Dictionary<string, string?> Display(XvfbServer x) => new() { ["DISPLAY"] = x.Display, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// The caller owns the returned bitmap and disposes it. The size check keeps fixed pixel
    /// coordinates meaningful.
    /// </summary>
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
        // Each channel may be off by up to 3, so a red of 76 accepts 73 to 79.
        if (Math.Abs(got.Red - want.Red) > 3 || Math.Abs(got.Green - want.Green) > 3 || Math.Abs(got.Blue - want.Blue) > 3)
            wrong.Add($"{what} at ({x},{y}): {got} where {want} was drawn");
    }

    /// <summary>How many pixels (every second one each way) of a rectangle differ clearly between two pictures.</summary>
    public static int Changed(SKBitmap a, SKBitmap b, int fromX, int fromY, int toX, int toY)
    {
        var changed = 0;
        // The bounds are clipped to the first picture only, so the second must be at least as
        // large.
        for (var y = Math.Max(0, fromY); y < Math.Min(toY, a.Height); y += 2)
            for (var x = Math.Max(0, fromX); x < Math.Min(toX, a.Width); x += 2)
            {
                var (p, q) = (a.GetPixel(x, y), b.GetPixel(x, y));
                // The three channel differences are summed: 30+30+30 does not count, 31+30+30
                // does.
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 90) changed++;
            }
        return changed;
    }

    /// <summary>Pixels whose colour differs at all (alpha left aside: the window has none).</summary>
    public static int Differences(SKBitmap a, SKBitmap b)
    {
        var differ = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.GetPixel(x, y), b.GetPixel(x, y));
                if (p.Red != q.Red || p.Green != q.Green || p.Blue != q.Blue) differ++;
            }
        return differ;
    }

    public static string RunTool(string tool, string display, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        // Both pipes are drained while the tool runs; a full pipe would otherwise block it until
        // the wait runs out.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(wait), $"{Path.GetFileName(tool)} {string.Join(' ', args)} did not finish.");
        Assert.True(p.ExitCode == 0, $"{Path.GetFileName(tool)} {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result.Trim();
    }
}
