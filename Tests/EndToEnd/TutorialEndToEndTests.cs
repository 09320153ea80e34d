using SkiaSharp;
using Tests.Desktop;
using static Tests.Desktop.ScreenCheck;

namespace Tests.EndToEnd;

/// <summary>The tutorial in the game's window under Xvfb, for a character that has just been made: the
/// walk, the bag lesson (open, wear the first chapter's weapon, close) and the gift, clicked as a player
/// would; the lobby is then free.</summary>
[Trait("Category", "EndToEnd")]
public class TutorialEndToEndTests : ProbeFixture
{
    static readonly TimeSpan wait = TimeSpan.FromSeconds(40);

    static bool Dimmed(SKColor c) => c.Blue < 150;

    [Fact]
    public void A_new_player_is_led_from_walking_through_the_bag_to_the_gift_and_left_free()
    {
        var xdotool = ExternalTool.Require("xdotool", "xdotool");
        using var x = XvfbServer.Start();
        var app = typeof(App.Program).Assembly.Location;
        using var game = ProbeProcess.StartProgram(app, Folder, Display(x), "--scene", "Dev_Tutorial", "--frames", "100000");
        Assert.True(WaitFor(game, "Scene 'Dev_Tutorial' loaded.", 1), "The lobby did not come up. Output:\n" + game.Output);
        Thread.Sleep(3000);
        var window = RunTool(xdotool, x.Display, "search", "--name", "Realm Online").Split('\n')[0];
        void Click(int px, int py) => RunTool(xdotool, x.Display, "mousemove", "--window", window, px.ToString(), py.ToString(), "sleep", "0.3", "mousedown", "1", "sleep", "0.3", "mouseup", "1");
        SKBitmap Shot(int count)
        {
            RunTool(xdotool, x.Display, "keydown", "F12", "sleep", "0.2", "keyup", "F12");
            Assert.True(WaitFor(game, "Screenshot saved to", count), "No screenshot. Output:\n" + game.Output);
            var last = Directory.GetFiles(Path.Combine(Folder, "screenshots"), "*.png").Order().Last();
            return ReadScreenshot(last, game);
        }

        // A fresh X server without a window manager can drop the first press into a new window: spend it on empty ground.
        Click(1262, 705);
        Thread.Sleep(500);
        RunTool(xdotool, x.Display, "mousemove", "--window", window, "640", "120", "sleep", "0.3", "mousedown", "1", "sleep", "0.2",
            "mousemove", "--window", window, "700", "120", "sleep", "0.2", "mousemove", "--window", window, "760", "120", "sleep", "0.2", "mouseup", "1");
        Assert.True(WaitFor(game, "Add Index (WaitForT2) 1", 1), "The walk did not finish the first step. Output:\n" + game.Output);
        Thread.Sleep(1500);
        using (var bagStep = Shot(1))
        {
            Assert.True(Dimmed(bagStep.GetPixel(100, 200)), $"The lobby is not dimmed around the bag button ({bagStep.GetPixel(100, 200)}).");
            var button = bagStep.GetPixel(1056, 632);
            Assert.True(button.Red > 200 && button.Green > 150, $"The bag button is not lit in the hole ({button}).");
        }

        Click(1056, 632);
        Thread.Sleep(1500);
        // The first bag cell's weapon, dragged in steps (each held past a frame) onto the character.
        RunTool(xdotool, x.Display, "mousemove", "--window", window, "695", "148", "sleep", "0.3", "mousedown", "1", "sleep", "0.3",
            "mousemove", "--window", window, "600", "250", "sleep", "0.2", "mousemove", "--window", window, "450", "350", "sleep", "0.2",
            "mousemove", "--window", window, "345", "420", "sleep", "0.3", "mouseup", "1");
        Thread.Sleep(1500);
        Click(1226, 47);
        Thread.Sleep(3000);
        Click(640, 474);
        Thread.Sleep(1500);
        using var free = Shot(2);
        Assert.False(Dimmed(free.GetPixel(100, 200)), $"The lobby is still dimmed after the gift ({free.GetPixel(100, 200)}). Output:\n{game.Output}");
    }

    static bool WaitFor(ProbeProcess game, string text, int count)
    {
        var deadline = DateTime.UtcNow + wait;
        while (DateTime.UtcNow < deadline)
        {
            var output = game.Output;
            var seen = 0;
            for (var at = output.IndexOf(text, StringComparison.Ordinal); at >= 0; at = output.IndexOf(text, at + 1, StringComparison.Ordinal)) seen++;
            if (seen >= count) return true;
            Thread.Sleep(100);
        }
        return false;
    }
}
