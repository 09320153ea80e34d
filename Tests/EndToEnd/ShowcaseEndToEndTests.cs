using Tests.Desktop;
using static Tests.Desktop.ScreenCheck;

namespace Tests.EndToEnd;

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
        using var game = ProbeProcess.StartProgram(app, Folder, Display(x), "--showcase", "--frames", "420", "--screenshot", shot);
        var deadline = DateTime.UtcNow + wait;
        while (!game.Output.Contains("Scene 'Showcase' loaded.") && DateTime.UtcNow < deadline) Thread.Sleep(100);
        Assert.True(game.Output.Contains("Scene 'Showcase' loaded."), "The showcase did not come up. Output:\n" + game.Output);

        Thread.Sleep(1500); // the first frames lay the screen out before it takes input
        var window = RunTool(xdotool, x.Display, "search", "--name", "Realm Online").Split('\n')[0];
        // The "Click me" button, then the name field; each press held a tenth of a second for the frame's input poll.
        RunTool(xdotool, x.Display, "mousemove", "--window", window, "304", "246", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        RunTool(xdotool, x.Display, "mousemove", "--window", window, "304", "545", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        RunTool(xdotool, x.Display, "type", "--delay", "60", "Hello");
        RunTool(xdotool, x.Display, "key", "Return");

        Assert.True(game.WaitForExit(wait) == 0, "The game did not end cleanly. Output:\n" + game.Output);
        Assert.Contains("showcase: button clicked 1", game.Output);
        Assert.Contains("showcase: typed Hello", game.Output);
        Assert.Contains("showcase: wave", game.Output);

        var wrong = new List<string>();
        using var bitmap = ReadScreenshot(shot, game);
        Expect(bitmap, wrong, 100, 172, "#4CC38A", "the indicator turned green by the click");
        Expect(bitmap, wrong, 10, 10, "#1E1B3A", "background");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
