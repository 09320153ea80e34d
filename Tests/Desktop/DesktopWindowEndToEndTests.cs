using System.Diagnostics;
using System.Globalization;
using Platform.Desktop;
using SkiaSharp;
using static Tests.Desktop.ScreenCheck;

namespace Tests.Desktop;

/// <summary>The real window under Xvfb: a known picture, a synthetic click, and the screenshot read back.</summary>
[Trait("Category", "EndToEnd")]
public class DesktopWindowEndToEndTests : ProbeFixture
{
    static readonly TimeSpan wait = TimeSpan.FromSeconds(15);

    [Fact]
    public void A_click_turns_the_target_green_the_screenshot_shows_the_drawn_frame_and_keys_arrive_by_name()
    {
        var xdotool = ExternalTool.Require("xdotool", "xdotool");
        using var x = XvfbServer.Start();
        var shot = Path.Combine(Folder, "shot.png");
        using var probe = ProbeProcess.Start(Folder, Display(x), "click", shot);
        Assert.True(probe.WaitForLine("ready", wait), "The window did not come up. Output:\n" + probe.Output);

        var window = RunTool(xdotool, x.Display, "search", "--name", "Desktop probe").Split('\n')[0];
        // Held for a tenth of a second: the window polls input once a frame and would miss a shorter press.
        RunTool(xdotool, x.Display, "mousemove", "--window", window, "700", "360", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        // Keys are tapped faster than a frame here, as a quick typist does at a low frame rate. The window
        // library queues at most 16 presses for a frame, so each burst waits until the probe has taken the one
        // before: a frame that a busy machine holds up must not find more than that waiting.
        RunTool(xdotool, x.Display, "type", "Hi1");
        AssertSeen(probe, 2);
        // Twenty presses 10 ms apart: several fall into one frame, and each must arrive.
        for (var burst = 1; burst <= 2; burst++)
        {
            RunTool(xdotool, x.Display, ["key", "--delay", "10", .. Enumerable.Repeat("BackSpace", 10)]);
            AssertSeen(probe, 2 + 10 * burst);
        }
        RunTool(xdotool, x.Display, "key", "Return");
        Assert.True(probe.WaitForExit(wait) == 0, "The probe missed the click or the keys. Output:\n" + probe.Output);
        Assert.Contains("typed Hi1\n", probe.Output);
        Assert.Contains("keys H 1 " + string.Concat(Enumerable.Repeat("Backspace ", 20)) + "Enter\n", probe.Output);

        var wrong = new List<string>();
        using var bitmap = ReadScreenshot(shot, probe);
        Expect(bitmap, wrong, 40, 40, "#1E1B3A", "background");
        Expect(bitmap, wrong, 150, 175, "#FF0000", "red rectangle");
        Expect(bitmap, wrong, 250, 175, "#FF8080", "half-white over red (unpremultiplied blending)");
        Expect(bitmap, wrong, 700, 360, "#4CC38A", "clicked target (texture uploaded again)");
        Expect(bitmap, wrong, 975, 150, "#0000FF", "bar inside its clip");
        Expect(bitmap, wrong, 1075, 150, "#1E1B3A", "bar outside its clip");
        Expect(bitmap, wrong, 995, 425, "#000000", "point-sampled strip left of the middle");
        Expect(bitmap, wrong, 1005, 425, "#FFFFFF", "point-sampled strip right of the middle");
        var blended = bitmap.GetPixel(995, 485).Red;
        if (blended is < 40 or > 215) wrong.Add($"smooth strip at (995,485): {blended} is not between black and white");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    static void AssertSeen(ProbeProcess probe, int keys) =>
        Assert.True(probe.WaitForLine("seen " + keys, wait), $"The probe did not see {keys} of the keys pressed so far. Output:\n" + probe.Output);

    // raylib's own screenshot lands in the folder it started in; ours goes where the caller's path says.
    [Fact]
    public void The_screenshot_option_saves_that_frame_where_the_path_points_and_closes_the_window()
    {
        using var x = XvfbServer.Start();
        using var probe = ProbeProcess.Start(Folder, Display(x), "picture", "3", "shots/frame.png");
        Assert.True(probe.WaitForExit(wait) == 0, "The probe failed. Output:\n" + probe.Output);
        Assert.Contains("frames 3", probe.Output);
        var wrong = new List<string>();
        using var bitmap = ReadScreenshot(Path.Combine(Folder, "shots", "frame.png"), probe);
        Expect(bitmap, wrong, 150, 175, "#FF0000", "red rectangle");
        Expect(bitmap, wrong, 700, 360, "#8C8C99", "target before any click");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void A_texture_no_frame_draws_is_let_go_and_uploaded_again_when_drawn_again()
    {
        using var x = XvfbServer.Start();
        var shot = Path.Combine(Folder, "shot.png");
        using var probe = ProbeProcess.Start(Folder, Display(x), "evict", shot);
        Assert.True(probe.WaitForExit(wait) == 0, "The probe failed. Output:\n" + probe.Output);
        Assert.Contains("gpu 2 1 2", probe.Output);
        var wrong = new List<string>();
        using var bitmap = ReadScreenshot(shot, probe);
        Expect(bitmap, wrong, 150, 175, "#FF0000", "texture drawn again after it was let go");
        Expect(bitmap, wrong, 700, 360, "#0000FF", "texture drawn all along");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    // 100 unchanged frames at 60 a second, then a square that moves: the window keeps its rate without
    // drawing, presents the move at once and draws only around it, leaving the rest of the frame as it was.
    [Fact]
    public void An_unchanged_frame_is_not_presented_again_and_a_change_redraws_its_own_area()
    {
        using var x = XvfbServer.Start();
        var shot = Path.Combine(Folder, "shot.png");
        using var probe = ProbeProcess.Start(Folder, Display(x), "idle", shot);
        Assert.True(probe.WaitForExit(wait) == 0, "The probe failed. Output:\n" + probe.Output);
        var figures = probe.Output.Split('\n').Single(l => l.StartsWith("presented ", StringComparison.Ordinal)).Split(' ');
        var (still, all, seconds) = (int.Parse(figures[1], CultureInfo.InvariantCulture), int.Parse(figures[2], CultureInfo.InvariantCulture),
            double.Parse(figures[4], CultureInfo.InvariantCulture));
        // The first frame, and at most one repaint a second of the unchanged one.
        Assert.InRange(still, 1, 4);
        // The move, then the same picture again, and the screenshot's frame.
        Assert.InRange(all - still, 1, 3);
        Assert.True(seconds > 1.5, $"110 frames at 60 a second took {seconds} s: frames that show nothing new must wait too.");
        var wrong = new List<string>();
        using var bitmap = ReadScreenshot(shot, probe);
        Expect(bitmap, wrong, 620, 540, "#F2C14E", "the square where it moved");
        Expect(bitmap, wrong, 510, 510, "#1E1B3A", "background where the square was");
        Expect(bitmap, wrong, 150, 175, "#FF0000", "red rectangle, not drawn again");
        Expect(bitmap, wrong, 975, 150, "#0000FF", "clipped bar, not drawn again");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void A_running_display_can_be_opened()
    {
        using var x = XvfbServer.Start();
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", x.Display);
            Assert.True(DesktopWindow.CanOpen());
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", saved); }
    }
}
