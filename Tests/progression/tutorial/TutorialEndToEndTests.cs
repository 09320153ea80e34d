using System.Numerics;
using Game.items;
using Game.lobby;
using Game.progression.tutorial;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.World2D;
using SkiaSharp;
using Tests.Desktop;
using Tests.lobby;
using Tests.Services;
using Tests.shell.dev;
using static Tests.Desktop.ScreenCheck;

namespace Tests.progression.tutorial;

/// <summary>The tutorial in the game's window under Xvfb, for a character that has just been made: the
/// walk, the adventure lesson (a walk over the step's dim to the gate the camera showed, its tap, the first
/// chapter, the battle to its result panel and back), the forge lesson (the stand, three weapons into the
/// craft slots, the craft, the result back to the bag, the close), the profile lesson (the portrait, a point on the main attribute, save, close), the bag lesson (open,
/// wear the crafted weapon, close) and the gift, clicked as a player would; the lobby is then free.</summary>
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
    const string Forge = "Lobby Windows/Craft Window/Window/";
    const string ForgeBag = Forge + "Inventory_Slot/Scroll View/Viewport/Content";
    const string CraftButton = Forge + "Panel Craft/Panel/Panel/Craft Bar/Craft Button";
    const string CraftResult = "craft result";
    const string ForgeClose = Forge + "Frame/Close";
    const string Stand = "NPC_Craft";
    const string Gate = Tests.combat.battle.AdventureLayout.Gate;
    const string Portrait = "Canvas GUI Lobby/Panel/Player HUD";
    const string Profile = "Lobby Windows/Player Profile/Window/";
    const string StrPlus = Profile + "left panel/Status/Status/panel Str/Button increse";
    const string SavePoints = Profile + "left panel/Status/Points/Save/Button";
    const string ProfileClose = Profile + "Frame/Close";

    /// <summary>Where the forge's stand, the controls of the forge and profile lessons, the bag button, the first
    /// bag cell, the character view and the bag's close button lie at 1280x720: the lobby laid out headless,
    /// each window opened once its opening motion is over.</summary>
    static Dictionary<string, (int X, int Y)> Points()
    {
        // The forge lesson follows the first battle: the lobby as it comes back from it.
        using var lobby = new HeadlessLobby(prepare: () => CharacterSpawnPosition.lastScene = Game.combat.battle.CombatManager.SceneName);
        lobby.Note(BagButton);
        lobby.Note(Portrait);
        // The forge's stand as the camera shows it once its turn to the stand is over.
        lobby.NoteStand(Stand);
        var forge = Game.character.forge.CraftWindow.instance!;
        lobby.Measure(forge.OpenWindow, forge.CloseWindow, [CraftButton, ForgeClose]);
        forge.OpenWindow();
        lobby.Frames(30);
        for (var i = 0; i < 3; i++) lobby.Note(ForgeBag + "#" + i, SceneObject.FindByPath(ForgeBag)!.GetChild(i));
        lobby.Note(CraftResult, CharacterInventory.craftSlot[3].slotObject!.Owner);
        forge.CloseWindow();
        lobby.Frames(3);
        var profile = SceneObject.FindBehaviour<Game.character.profile.PlayerProfile>()!;
        lobby.Measure(profile.OpenWindow, profile.CloseWindow, [StrPlus, SavePoints, ProfileClose]);
        var bag = SceneObject.FindBehaviour<InventoryWindow>()!;
        bag.OpenWindow();
        lobby.Frames(30);
        lobby.Note(FirstCell, SceneObject.FindByPath(FirstCell)!.GetChild(0));
        lobby.Note(CharacterView);
        lobby.Note(Close);
        bag.CloseWindow();
        return lobby.Points.ToDictionary(p => p.Key, p => ((int)MathF.Round(p.Value.X), (int)MathF.Round(p.Value.Y)));
    }

    [Fact]
    public void A_new_player_is_led_from_walking_through_the_first_battle_the_forge_the_profile_and_the_bag_to_the_gift_and_left_free()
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

        // A click on a control, pressed again if the game did not report it (a fresh X server can drop a press).
        void Press(string path)
        {
            int Reports() => LobbyClicks.Of(game.Output).Count(c => c == path);
            for (var attempt = 0; attempt < 2; attempt++)
            {
                var before = Reports();
                Click(points[path].X, points[path].Y);
                var until = DateTime.UtcNow + TimeSpan.FromSeconds(4);
                while (Reports() == before && DateTime.UtcNow < until) Thread.Sleep(50);
                if (Reports() > before) return;
            }
            Assert.Fail($"The click on {path} did not reach it. Output:\n{game.Output}");
        }

        // A press shorter than the slots' quick-tap limit.
        void Tap((int X, int Y) at) =>
            RunTool(xdotool, x.Display, "mousemove", "--window", window, at.X.ToString(), at.Y.ToString(), "sleep", "0.3", "mousedown", "1", "sleep", "0.1", "mouseup", "1");

        // A drag in steps, each held past a frame.
        void Drag((int X, int Y) start, (int X, int Y) end)
        {
            var (from, to) = (new Vector2(start.X, start.Y), new Vector2(end.X, end.Y));
            string At(float t, bool y) => ((int)MathF.Round(y ? from.Y + (to.Y - from.Y) * t : from.X + (to.X - from.X) * t)).ToString();
            RunTool(xdotool, x.Display, "mousemove", "--window", window, At(0, false), At(0, true), "sleep", "0.3", "mousedown", "1", "sleep", "0.3",
                "mousemove", "--window", window, At(0.3f, false), At(0.3f, true), "sleep", "0.2", "mousemove", "--window", window, At(0.7f, false), At(0.7f, true), "sleep", "0.2",
                "mousemove", "--window", window, At(1, false), At(1, true), "sleep", "0.3", "mouseup", "1");
        }

        // A fresh X server without a window manager can drop the first press into a new window: spend it on empty ground.
        Click(1262, 705);
        Thread.Sleep(500);
        RunTool(xdotool, x.Display, "mousemove", "--window", window, "640", "120", "sleep", "0.3", "mousedown", "1", "sleep", "0.2",
            "mousemove", "--window", window, "700", "120", "sleep", "0.2", "mousemove", "--window", window, "760", "120", "sleep", "0.2", "mouseup", "1");
        Assert.True(WaitFor(game, "Add Index (WaitForT2) 1", 1), "The walk did not finish the first step. Output:\n" + game.Output);
        // The adventure lesson: the camera turns to the gate for a moment and back to the character; the player
        // then walks, dragging over the step's dim, until the gate shows, and taps it.
        Assert.True(WaitFor(game, FocusTutorial.FocusOverLine, 1), "The camera did not come back from the gate. Output:\n" + game.Output);
        var shots = 0;
        var gate = Tests.combat.battle.AdventureGateInView.Find(() => Shot(++shots),
            (fromX, step, steps, y) => RunTool(xdotool, x.Display, GameWindow.DragArgs(window, fromX, step, steps, y)),
            adventure[Tests.combat.battle.AdventureLayout.Gate].Y, () => game.Output);
        points[Gate] = ((int)gate.X, (int)gate.Y);
        Press(Gate);
        Thread.Sleep(1500);
        var chapter = adventure[Tests.combat.battle.AdventureLayout.FirstChapter];
        Click((int)chapter.X, (int)chapter.Y);
        Assert.True(WaitFor(game, "Scene '5_Combat' loaded.", 1), "The first chapter did not open its battle. Output:\n" + game.Output);
        Assert.True(WaitForBattle(game), "The first battle did not end. Output:\n" + game.Output);
        Thread.Sleep(3000);
        var lobby = adventure[Tests.combat.battle.AdventureLayout.ResultLobby];
        Click((int)lobby.X, (int)lobby.Y);
        Assert.True(WaitFor(game, "Scene '4_Lobby' loaded.", 1), "The result panel did not lead back to the lobby. Output:\n" + game.Output);
        // The forge lesson holds the character still: once the camera is back from the forge, the forge stands in view.
        Assert.True(WaitFor(game, FocusTutorial.FocusOverLine, 2), "The camera did not come back from the forge. Output:\n" + game.Output);
        using (var forgeStep = Shot(++shots))
            Assert.True(Dimmed(forgeStep.GetPixel(1270, 100)), $"The lobby is not dimmed around the forge ({forgeStep.GetPixel(1270, 100)}).");

        // The forge lesson.
        Press(Stand);
        Thread.Sleep(1500);
        // During the lesson a quick tap on each of the three weapons moves it into the craft slots.
        for (var i = 0; i < 3; i++)
        {
            Tap(points[ForgeBag + "#" + i]);
            Thread.Sleep(1000);
        }
        Press(CraftButton);
        Thread.Sleep(1500);
        // A quick tap takes the result back to the bag.
        Tap(points[CraftResult]);
        Thread.Sleep(1500);
        Press(ForgeClose);
        Thread.Sleep(3000);

        // The profile lesson.
        Press(Portrait);
        Thread.Sleep(1500);
        Press(StrPlus);
        Thread.Sleep(1000);
        Press(SavePoints);
        Thread.Sleep(1500);
        Press(ProfileClose);
        Thread.Sleep(3000);

        using (var bagStep = Shot(++shots))
        {
            Assert.True(Dimmed(bagStep.GetPixel(SkyX, SkyY)), $"The lobby is not dimmed around the bag button ({bagStep.GetPixel(SkyX, SkyY)}).");
            var button = bagStep.GetPixel(points[BagButton].X, points[BagButton].Y);
            Assert.True(button.Red > 200 && button.Green > 150, $"The bag button is not lit in the hole ({button}). Output:\n{game.Output}");
        }

        Press(BagButton);
        Thread.Sleep(1500);
        // The first bag cell's weapon, the one crafted, dragged onto the character.
        Drag(points[FirstCell], points[CharacterView]);
        Thread.Sleep(1500);
        Press(Close);
        Thread.Sleep(3000);
        Click(640, 474);
        Thread.Sleep(1500);
        using var free = Shot(++shots);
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
