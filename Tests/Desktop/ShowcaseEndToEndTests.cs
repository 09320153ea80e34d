using static Tests.Desktop.ScreenCheck;

namespace Tests.Desktop;

/// <summary>The game's own window under Xvfb: the showcase scene takes a click and typed text.</summary>
[Trait("Category", "EndToEnd")]
public class ShowcaseEndToEndTests : ProbeFixture
{
    static readonly TimeSpan wait = TimeSpan.FromSeconds(40);

    [Fact]
    public void A_click_and_typed_text_take_effect_in_the_window()
    {
        var xdotool = ExternalTool.Require("xdotool", "xdotool");
        using var x = XvfbServer.Start();
        var shot = Path.Combine(Folder, "showcase.png");
        var app = typeof(App.Program).Assembly.Location;
        using var game = ProbeProcess.StartProgram(app, Folder, Display(x), "--showcase", "--frames", "600", "--screenshot", shot);
        var deadline = DateTime.UtcNow + wait;
        while (!game.Output.Contains("Scene 'Showcase' loaded.") && DateTime.UtcNow < deadline) Thread.Sleep(100);
        Assert.True(game.Output.Contains("Scene 'Showcase' loaded."), "The showcase did not come up. Output:\n" + game.Output);

        Thread.Sleep(3000); // the first frames lay the screen out before it takes input
        var window = RunTool(xdotool, x.Display, "search", "--name", "Realm Online").Split('\n')[0];
        // The "Click me" button, then the name field; each press held long enough for a slow frame's input poll to
        // see it. A fresh X server without a window manager now and then drops the first press into a new window,
        // so the button gets up to three presses, and the test then checks that exactly one click counted.
        for (var attempt = 0; attempt < 3 && !game.Output.Contains("showcase: button clicked"); attempt++)
        {
            RunTool(xdotool, x.Display, "mousemove", "--window", window, "304", "246", "sleep", "0.3", "mousedown", "1", "sleep", "0.3", "mouseup", "1");
            Thread.Sleep(1000);
        }
        RunTool(xdotool, x.Display, "mousemove", "--window", window, "304", "545", "sleep", "0.3", "mousedown", "1", "sleep", "0.3", "mouseup", "1");
        RunTool(xdotool, x.Display, "type", "--delay", "60", "Hello");
        RunTool(xdotool, x.Display, "key", "Return");

        Assert.True(game.WaitForExit(wait) == 0, "The game did not end cleanly. Output:\n" + game.Output);
        Assert.DoesNotContain("showcase: button clicked 2", game.Output);
        foreach (var line in new[] { "showcase: button clicked 1", "showcase: typed Hello", "showcase: wave" })
            Assert.True(game.Output.Contains(line), $"'{line}' is missing. Output:\n{game.Output}");

        var wrong = new List<string>();
        using var bitmap = ReadScreenshot(shot, game);
        Expect(bitmap, wrong, 100, 172, "#4CC38A", "the indicator turned green by the click");
        Expect(bitmap, wrong, 10, 10, "#1E1B3A", "background");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
