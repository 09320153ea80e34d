using System.Numerics;
using Game.items;
using Game.lobby;
using Platform.Engine;
using SkiaSharp;
using Tests.Desktop;
using Tests.lobby;
using static Tests.Desktop.ScreenCheck;

namespace Tests.progression.tutorial;

/// <summary>The tutorial in the game's window under Xvfb, for a character that has just been made: the
/// walk, the adventure lesson (the gate, the first chapter, the battle to its result panel and back), the bag
/// lesson (open, wear the first chapter's weapon, close) and the gift, clicked as a player would; the lobby
/// is then free.</summary>
[Trait("Category", "EndToEnd")]
public class TutorialEndToEndTests : ProbeFixture
{
    static readonly TimeSpan wait = TimeSpan.FromSeconds(40);

    /// <summary>The newcomer's first battle, a biome of three short chapters and a gentle boss, in real time.</summary>
    static readonly TimeSpan battleWait = TimeSpan.FromSeconds(150);

    static bool Dimmed(SKColor c) => c.Blue < 150;

    /// <summary>A point of open sky, clear of the HUD's buttons, where the dim shows.</summary>
    const int SkyX = 640, SkyY = 200;

    const string BagButton = "Canvas GUI Lobby/Panel/pn right/Inventory Button";
    const string Inventory = "Lobby Windows/Inventory Window/Window/";
    const string FirstCell = Inventory + "Inventory_Slot/Scroll View/Viewport/Content";
    const string CharacterView = Inventory + "Wearing slot/Character View";
    const string Close = Inventory + "Close";

    /// <summary>Where the bag button, the first bag cell, the character view and the bag's close button lie at
    /// 1280x720: the lobby laid out headless, the bag opened once its opening motion is over.</summary>
    static Dictionary<string, (int X, int Y)> Points()
    {
        using var lobby = new HeadlessLobby();
        var points = new Dictionary<string, (int, int)>();
        void Note(string path, SceneObject? o = null)
        {
            o ??= LobbyHud.Find(path) ?? SceneObject.FindByPath(path);
            Assert.True(o != null, "No " + path);
            var c = HeadlessLobby.Centre(o);
            points[path] = ((int)MathF.Round(c.X), (int)MathF.Round(c.Y));
        }
        Note(BagButton);
        var bag = SceneObject.FindBehaviour<InventoryWindow>()!;
        bag.OpenWindow();
        lobby.Frames(30);
        Note(FirstCell, SceneObject.FindByPath(FirstCell)!.GetChild(0));
        Note(CharacterView);
        Note(Close);
        bag.CloseWindow();
        return points;
    }

    [Fact]
    public void A_new_player_is_led_from_walking_through_the_first_battle_and_the_bag_to_the_gift_and_left_free()
    {
        var points = Points();
        var adventure = Tests.combat.battle.AdventureLayout.Points();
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
        // The adventure lesson: the camera turns to the gate for a moment, and the tap is taken then.
        Thread.Sleep(1200);
        var gate = adventure[Tests.combat.battle.AdventureLayout.FocusedGate];
        Click((int)gate.X, (int)gate.Y);
        Thread.Sleep(1500);
        var chapter = adventure[Tests.combat.battle.AdventureLayout.FirstChapter];
        Click((int)chapter.X, (int)chapter.Y);
        Assert.True(WaitFor(game, "Scene '5_Combat' loaded.", 1), "The first chapter did not open its battle. Output:\n" + game.Output);
        Assert.True(WaitForBattle(game), "The first battle did not end. Output:\n" + game.Output);
        Thread.Sleep(3000);
        var lobby = adventure[Tests.combat.battle.AdventureLayout.ResultLobby];
        Click((int)lobby.X, (int)lobby.Y);
        Assert.True(WaitFor(game, "Scene '4_Lobby' loaded.", 1), "The result panel did not lead back to the lobby. Output:\n" + game.Output);
        Thread.Sleep(3000);
        using (var bagStep = Shot(1))
        {
            Assert.True(Dimmed(bagStep.GetPixel(SkyX, SkyY)), $"The lobby is not dimmed around the bag button ({bagStep.GetPixel(SkyX, SkyY)}).");
            var button = bagStep.GetPixel(points[BagButton].X, points[BagButton].Y);
            Assert.True(button.Red > 200 && button.Green > 150, $"The bag button is not lit in the hole ({button}).");
        }

        Click(points[BagButton].X, points[BagButton].Y);
        Thread.Sleep(1500);
        // The first bag cell's weapon, dragged in steps (each held past a frame) onto the character.
        var (from, to) = (new Vector2(points[FirstCell].X, points[FirstCell].Y), new Vector2(points[CharacterView].X, points[CharacterView].Y));
        string At(float t, bool y) => ((int)MathF.Round(y ? from.Y + (to.Y - from.Y) * t : from.X + (to.X - from.X) * t)).ToString();
        RunTool(xdotool, x.Display, "mousemove", "--window", window, At(0, false), At(0, true), "sleep", "0.3", "mousedown", "1", "sleep", "0.3",
            "mousemove", "--window", window, At(0.3f, false), At(0.3f, true), "sleep", "0.2", "mousemove", "--window", window, At(0.7f, false), At(0.7f, true), "sleep", "0.2",
            "mousemove", "--window", window, At(1, false), At(1, true), "sleep", "0.3", "mouseup", "1");
        Thread.Sleep(1500);
        Click(points[Close].X, points[Close].Y);
        Thread.Sleep(3000);
        Click(640, 474);
        Thread.Sleep(1500);
        using var free = Shot(2);
        Assert.False(Dimmed(free.GetPixel(SkyX, SkyY)), $"The lobby is still dimmed after the gift ({free.GetPixel(SkyX, SkyY)}). Output:\n{game.Output}");
    }

    static bool WaitForBattle(ProbeProcess game)
    {
        var deadline = DateTime.UtcNow + battleWait;
        while (!game.Output.Contains(Game.combat.battle.CombatManager.ResultLine, StringComparison.Ordinal) && DateTime.UtcNow < deadline) Thread.Sleep(200);
        return game.Output.Contains(Game.combat.battle.CombatManager.ResultLine, StringComparison.Ordinal);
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
