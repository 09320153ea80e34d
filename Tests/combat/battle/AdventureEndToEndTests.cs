using System.Numerics;
using Game.combat.battle;
using Game.shell.data;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using SkiaSharp;
using Tests.Desktop;
using Tests.lobby.village;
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
        using var server = VillageEndToEndTests.DatabaseServerProcess.Start(Folder);
        var player = Path.Combine(Folder, "player");
        VillageEndToEndTests.Player(server.Address, player, "Kay", face: 2, hair: 3, "SM0001|1|", "AD0006|1|", level: 1);
        using var started = server.Game(player);
        var game = started.Game;
        // A swipe under the lobby's arriving transition is lost.
        started.UntilTransitionCleared();

        started.Click(AdventureGateInView.Find(started, points[AdventureLayout.Gate].Y));
        // The map is drawn before its chapter is pressed.
        started.NextFrame();
        started.Click(points[AdventureLayout.FirstChapter]);
        Assert.True(WaitFor(game, "Scene '5_Combat' loaded.", wait), "The gate or the first chapter did not open the battle. Output:\n" + game.Output);
        Assert.True(WaitFor(game, CombatManager.ResultLine, battleWait), "The battle did not end. Output:\n" + game.Output);

        // The result panel shows with the result's line, and opens.
        started.NextFrame();
        started.UntilWindowsInPlace();
        using (var bitmap = started.Shot())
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

        // What the battle paid is the server's, not the window's: 2 energy spent, EXP and coins earned, once the
        // game's writes have reached it.
        string? Status(string key) => Read(server.Address, "Kay", "/status/" + key);
        VillageEndToEndTests.UntilStored(server.Address, "Kay", "status/energy", s => s.AsString() == "18", started.NextFrame);
        started.Dispose();
        Assert.Equal("18", Status("energy"));
        Assert.True(long.Parse(Status("coin") ?? "0") > 300, "No coins were stored. Output:\n" + game.Output);
        Assert.True(long.Parse(Status("level") ?? "0") > 1 || long.Parse(Status("exp") ?? "0") > 0, "No EXP was stored. Output:\n" + game.Output);
    }

    /// <summary>A value of the player's records as the player reads it, signed in on a device of the test's own.</summary>
    static string? Read(string address, string name, string path) => VillageEndToEndTests.Read(address, name, path.TrimStart('/')).AsString();

    static bool WaitFor(ProbeProcess game, string text, TimeSpan timeout) => game.WaitForLines(text, 1, timeout);

    /// <summary>Waits until the game has said <paramref name="text"/> <paramref name="count"/> times.</summary>
    static bool WaitFor(ProbeProcess game, string text, int count, TimeSpan timeout) => game.WaitForLines(text, count, timeout);

    static bool Close(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) < 40;
}
