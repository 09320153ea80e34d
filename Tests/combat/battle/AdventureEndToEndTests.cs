using System.Numerics;
using Game.combat.battle;
using SkiaSharp;
using Tests.Desktop;
using static Tests.Desktop.ScreenCheck;

namespace Tests.combat.battle;

/// <summary>
/// The adventure in the game's window under Xvfb, for a player signed in against the database server as the
/// README starts it: a click on the adventure gate opens the world map, a click on the first chapter starts
/// its battle, the battle runs to its result panel (screenshot), the panel's button leads back to the lobby,
/// and the server holds the energy spent and the EXP and coins earned once the game is closed. Where each
/// control lies is worked out from the same screens laid out headless.
/// </summary>
[Trait("Category", "EndToEnd")]
public class AdventureEndToEndTests : ProbeFixture
{
    static readonly TimeSpan wait = TimeSpan.FromSeconds(40);
    static readonly TimeSpan battleWait = TimeSpan.FromSeconds(150);

    [Fact]
    public void The_adventure_gate_leads_through_the_first_chapter_to_the_result_panel_and_back()
    {
        var points = AdventureLayout.Points();
        using var online = new OnlineGame(Folder);
        var player = Path.Combine(Folder, "player");
        var user = online.Player(player, "Kay", face: 2, hair: 3, "SM0001|1|", "AD0006|1|", level: 1, energy: 20);
        using var x = XvfbServer.Start();
        using var started = GameWindow.Attach(online.Start(player, x, "--frames", "100000"), x, "4_Lobby", new Vector2(640, 110));
        var game = started.Game;

        started.Click(points[AdventureLayout.Gate]);
        Thread.Sleep(1500);
        started.Click(points[AdventureLayout.FirstChapter]);
        Assert.True(WaitFor(game, "Scene '5_Combat' loaded.", wait), "The gate or the first chapter did not open the battle. Output:\n" + game.Output);
        Assert.True(WaitFor(game, CombatManager.ResultLine, battleWait), "The battle did not end. Output:\n" + game.Output);
        Thread.Sleep(2500);

        started.Run("keydown", "F12", "sleep", "0.2", "keyup", "F12");
        Assert.True(WaitFor(game, "Screenshot saved to", wait), "No screenshot. Output:\n" + game.Output);
        var shot = Directory.GetFiles(Path.Combine(player, "screenshots"), "*.png").Single();
        using (var bitmap = ReadScreenshot(shot, game))
        {
            // The parchment of the result panel fills the middle of the screen.
            var parchment = SKColor.Parse("#F4E9D0");
            var panel = 0;
            for (var y = 200; y < 520; y += 4)
                for (var px = 320; px < 960; px += 4)
                    if (Close(bitmap.GetPixel(px, y), parchment)) panel++;
            Assert.True(panel > 300, $"No result panel on the screen ({panel} parchment pixels).");
        }
        // Nothing of the battle failed (the start road's own notes come before it).
        var battle = game.Output[game.Output.IndexOf("Scene '5_Combat' loaded.", StringComparison.Ordinal)..];
        Assert.DoesNotContain(" failed: ", battle);
        Assert.DoesNotContain("World content:", game.Output);

        started.Click(points[AdventureLayout.ResultLobby]);
        Assert.True(WaitFor(game, "Scene '4_Lobby' loaded.", 2, wait), "The result panel did not lead back to the lobby. Output:\n" + game.Output);
        Thread.Sleep(2000);
        started.Dispose();

        // What the battle paid is the server's, not the window's: 2 energy spent, EXP and coins earned.
        Assert.Equal("18", online.Read("Kay", user + "/status/energy"));
        Assert.True(long.Parse(online.Read("Kay", user + "/status/coin") ?? "0") > 300, "No coins were stored. Output:\n" + game.Output);
        Assert.True(long.Parse(online.Read("Kay", user + "/status/level") ?? "0") > 1 || long.Parse(online.Read("Kay", user + "/status/exp") ?? "0") > 0,
            "No EXP was stored. Output:\n" + game.Output);
    }

    static bool WaitFor(ProbeProcess game, string text, TimeSpan timeout) => WaitFor(game, text, 1, timeout);

    /// <summary>Waits until the game has said <paramref name="text"/> <paramref name="count"/> times.</summary>
    static bool WaitFor(ProbeProcess game, string text, int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (Count(game.Output, text) < count && DateTime.UtcNow < deadline) Thread.Sleep(100);
        return Count(game.Output, text) >= count;
    }

    static int Count(string output, string text)
    {
        var seen = 0;
        for (var at = output.IndexOf(text, StringComparison.Ordinal); at >= 0; at = output.IndexOf(text, at + 1, StringComparison.Ordinal)) seen++;
        return seen;
    }

    static bool Close(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) < 40;
}
