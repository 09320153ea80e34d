using System.Numerics;
using Game.combat.battle;
using Game.shell.dev;
using SkiaSharp;
using Tests.Desktop;
using static Tests.Desktop.ScreenCheck;

namespace Tests.combat.battle;

/// <summary>
/// The adventure in the game's window under Xvfb, for a signed-in player in the lobby: a click on the
/// adventure gate opens the world map, a click on the first chapter starts its battle, the battle runs to its
/// result panel (screenshot), and the panel's button leads back to the lobby. Where each control lies is
/// worked out from the same screens laid out headless.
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
        using var x = XvfbServer.Start();
        using var started = GameWindow.Start(Folder, x, LobbyDevScene.SceneName, new Vector2(640, 110), null, "--frames", "100000");
        var game = started.Game;

        started.Click(points[AdventureLayout.Gate]);
        Assert.True(WaitFor(game, LobbyDevScene.ClickLine + "NPC_Adventure", wait), "The gate took no click. Output:\n" + game.Output);
        Thread.Sleep(1500);
        started.Click(points[AdventureLayout.FirstChapter]);
        Assert.True(WaitFor(game, "Scene '5_Combat' loaded.", wait), "The first chapter did not open its battle. Output:\n" + game.Output);
        Assert.True(WaitFor(game, CombatManager.ResultLine, battleWait), "The battle did not end. Output:\n" + game.Output);
        Thread.Sleep(2500);

        started.Run("keydown", "F12", "sleep", "0.2", "keyup", "F12");
        Assert.True(WaitFor(game, "Screenshot saved to", wait), "No screenshot. Output:\n" + game.Output);
        var shot = Directory.GetFiles(Path.Combine(Folder, "screenshots"), "*.png").Single();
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
        Assert.DoesNotContain(" failed: ", game.Output);
        Assert.DoesNotContain("World content:", game.Output);

        started.Click(points[AdventureLayout.ResultLobby]);
        Assert.True(WaitFor(game, "Scene '4_Lobby' loaded.", wait), "The result panel did not lead back to the lobby. Output:\n" + game.Output);
    }

    static bool WaitFor(ProbeProcess game, string text, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!game.Output.Contains(text, StringComparison.Ordinal) && DateTime.UtcNow < deadline) Thread.Sleep(100);
        return game.Output.Contains(text, StringComparison.Ordinal);
    }

    static bool Close(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) < 40;
}
