using Tests.Desktop;
using static Tests.Desktop.ScreenCheck;

namespace Tests.EndToEnd;

/// <summary>
/// The forge in the game's window under Xvfb, open over a stand-in of the lobby HUD whose one big button logs
/// every tap it gets: the forge's upgrade button takes its click (the upgrade is made) and the HUD under it
/// hears nothing; once the forge is closed by its own close button, the same spot reaches the HUD.
/// </summary>
[Trait("Category", "EndToEnd")]
public class CharacterWindowsEndToEndTests : ProbeFixture
{
    static readonly TimeSpan wait = TimeSpan.FromSeconds(60);
    const string HudTap = "The HUD under the forge took a tap.";
    const string Upgraded = "Forge: the upgrade of SM0005 from +0 succeeded.";

    [Fact]
    public void The_forge_takes_its_own_clicks_over_the_lobby_hud()
    {
        var xdotool = ExternalTool.Require("xdotool", "xdotool");
        using var x = XvfbServer.Start();
        var shot = Path.Combine(Folder, "forge.png");
        var app = typeof(App.Program).Assembly.Location;
        using var game = ProbeProcess.StartProgram(app, Folder, Display(x), "--scene", "Dev_Character", "--frames", "900", "--screenshot", shot);
        var deadline = DateTime.UtcNow + wait;
        while (!game.Output.Contains("Scene 'Dev_Character' loaded.") && DateTime.UtcNow < deadline) Thread.Sleep(100);
        Assert.True(game.Output.Contains("Scene 'Dev_Character' loaded."), "The forge did not come up. Output:\n" + game.Output);
        Thread.Sleep(3000);

        var window = RunTool(xdotool, x.Display, "search", "--name", "Realm Online").Split('\n')[0];
        // A fresh X server without a window manager can drop the first press into a new window: spend it on the frame's edge.
        Click(xdotool, x.Display, window, 640, 715);
        Click(xdotool, x.Display, window, 377, 646);
        Thread.Sleep(1500);
        Assert.Contains(Upgraded, game.Output);
        Assert.DoesNotContain(HudTap, game.Output);

        Click(xdotool, x.Display, window, 1245, 108);
        Thread.Sleep(1000);
        Click(xdotool, x.Display, window, 377, 646);
        deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!game.Output.Contains(HudTap) && DateTime.UtcNow < deadline) Thread.Sleep(100);
        Assert.Contains(HudTap, game.Output);
        Assert.True(game.WaitForExit(wait) == 0, "The game did not end cleanly. Output:\n" + game.Output);
    }

    static void Click(string xdotool, string display, string window, int x, int y) =>
        RunTool(xdotool, display, "mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture),
            y.ToString(System.Globalization.CultureInfo.InvariantCulture), "sleep", "0.3", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
}
