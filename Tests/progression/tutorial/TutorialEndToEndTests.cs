using System.Numerics;
using Game.items;
using Game.lobby;
using Game.progression.tutorial;
using Game.shell.dev;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.World2D;
using SkiaSharp;
using Tests.Desktop;
using Tests.lobby;
using Tests.Services;
using Tests.shell.dev;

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
        // The first press goes to empty ground.
        using var started = GameWindow.StartOnOwnDisplay(Folder, "Dev_Tutorial", new Vector2(1262, 705), null, "--frames", "100000");
        var game = started.Game;
        void Click(int px, int py) => started.Click(new Vector2(px, py));
        SKBitmap Shot() => started.Shot();

        // Each lesson's step shows once the one before is done; an action waits for the step it leads to.
        var steps = 0;
        void NextStep(string what)
        {
            started.WaitFor(TutorialStepView.ShowsLine, ++steps, what);
            started.UntilIdle(view: false);
            started.UntilNotBusy();
        }

        // A click on a control, and whether the game reported it (a frame drawn after the click shows it).
        int Reports(string path) => LobbyClicks.Of(game.Output).Count(c => c == path);
        bool Pressed(string path)
        {
            var before = Reports(path);
            Click(points[path].X, points[path].Y);
            started.NextFrame();
            return Reports(path) > before;
        }

        // A click on a control, pressed again if the game did not report it (a fresh X server can drop a press).
        void Press(string path)
        {
            for (var attempt = 0; attempt < 2; attempt++)
                if (Pressed(path)) return;
            Assert.Fail($"The click on {path} did not reach it. Output:\n{game.Output}");
        }

        // A press shorter than the slots' quick-tap limit, and the slot's answer to it (after the device check).
        void Tap((int X, int Y) at)
        {
            var (handled, releases) = (game.CountLines(SlotObject.HandledLine), game.CountLines(InputTrace.UpLine));
            started.Tap(new Vector2(at.X, at.Y), SlotObject.TapSeconds);
            // Every release the tap took (a tap that came too slowly is made again) has had its answer.
            started.WaitFor(SlotObject.HandledLine, handled + game.CountLines(InputTrace.UpLine) - releases, $"The slot's answer to the tap at {at}");
        }

        // A drag in steps, each seen by the game, and the drop's answer.
        void Drag((int X, int Y) start, (int X, int Y) end)
        {
            var (from, to) = (new Vector2(start.X, start.Y), new Vector2(end.X, end.Y));
            var handled = game.CountLines(SlotObject.HandledLine);
            started.Drag(from, Vector2.Lerp(from, to, 0.3f), Vector2.Lerp(from, to, 0.7f), to);
            started.WaitFor(SlotObject.HandledLine, handled + 1, $"The drop at {end}");
        }

        // The walk's step shows at the start.
        NextStep("The walk's step");
        started.Drag(new Vector2(640, 120), new Vector2(700, 120), new Vector2(760, 120));
        Assert.True(started.Logged("Add Index (WaitForT2) 1", 1, wait), "The walk did not finish the first step. Output:\n" + game.Output);
        // The adventure lesson: the camera turns to the gate for a moment and back to the character; the player
        // then walks, dragging over the step's dim, until the gate shows, and taps it. A tap the gate did not
        // take is made again where the screen shows the gate once the view is at rest.
        NextStep("The adventure lesson's step");
        started.WaitForSinceScene(FocusTutorial.FocusLine + Gate, "The camera's turn to the gate");
        started.UntilViewStillAfter(FocusTutorial.FocusOverLine);
        var gateHeight = adventure[Tests.combat.battle.AdventureLayout.Gate].Y;
        for (var attempt = 1; ; attempt++)
        {
            var gate = Tests.combat.battle.AdventureGateInView.Find(started, gateHeight);
            points[Gate] = ((int)gate.X, (int)gate.Y);
            if (Pressed(Gate)) break;
            Assert.True(attempt < 3, $"The click on {Gate} did not reach it in {attempt} tries where the gate showed. Output:\n{game.Output}");
        }
        NextStep("The chapter's step on the map");
        var chapter = adventure[Tests.combat.battle.AdventureLayout.FirstChapter];
        Click((int)chapter.X, (int)chapter.Y);
        Assert.True(started.Logged("Scene '5_Combat' loaded.", 1, wait), "The first chapter did not open its battle. Output:\n" + game.Output);
        Assert.True(started.Logged(Game.combat.battle.CombatManager.ResultLine, 1, battleWait), "The first battle did not end. Output:\n" + game.Output);
        // The result panel shows with the result's line, and opens.
        started.NextFrame();
        started.UntilWindowsInPlace();
        var lobby = adventure[Tests.combat.battle.AdventureLayout.ResultLobby];
        Click((int)lobby.X, (int)lobby.Y);
        Assert.True(started.Logged("Scene '4_Lobby' loaded.", 1, wait), "The result panel did not lead back to the lobby. Output:\n" + game.Output);
        // The forge lesson holds the character still: once the camera is back from the forge, the forge stands in view.
        NextStep("The forge lesson's step");
        started.WaitForSinceScene(FocusTutorial.FocusLine + Stand, "The camera's turn to the forge");
        started.UntilViewStillAfter(FocusTutorial.FocusOverLine);
        using (var forgeStep = Shot())
            Assert.True(Dimmed(forgeStep.GetPixel(1270, 100)), $"The lobby is not dimmed around the forge ({forgeStep.GetPixel(1270, 100)}).");

        // The forge lesson.
        Press(Stand);
        NextStep("The forge's first step");
        // During the lesson a quick tap on each of the three weapons moves it into the craft slots.
        for (var i = 0; i < 3; i++) Tap(points[ForgeBag + "#" + i]);
        NextStep("The craft's step");
        Press(CraftButton);
        started.WaitFor("Forge: crafted ", "The craft");
        NextStep("The result's step");
        // A quick tap takes the result back to the bag.
        Tap(points[CraftResult]);
        NextStep("The forge's close step");
        Press(ForgeClose);

        // The profile lesson.
        NextStep("The profile lesson's step");
        Press(Portrait);
        NextStep("The point's step");
        Press(StrPlus);
        NextStep("The save's step");
        Press(SavePoints);
        NextStep("The profile's close step");
        Press(ProfileClose);

        NextStep("The bag lesson's step");
        using (var bagStep = Shot())
        {
            Assert.True(Dimmed(bagStep.GetPixel(SkyX, SkyY)), $"The lobby is not dimmed around the bag button ({bagStep.GetPixel(SkyX, SkyY)}).");
            var button = bagStep.GetPixel(points[BagButton].X, points[BagButton].Y);
            Assert.True(button.Red > 200 && button.Green > 150, $"The bag button is not lit in the hole ({button}). Output:\n{game.Output}");
        }

        Press(BagButton);
        NextStep("The drag's step");
        // The first bag cell's weapon, the one crafted, dragged onto the character.
        Drag(points[FirstCell], points[CharacterView]);
        NextStep("The bag's close step");
        Press(Close);
        NextStep("The gift");
        Click(640, 474);
        started.NextFrame();
        started.UntilIdle(view: false);
        using var free = Shot();
        Assert.False(Dimmed(free.GetPixel(SkyX, SkyY)), $"The lobby is still dimmed after the gift ({free.GetPixel(SkyX, SkyY)}). Output:\n{game.Output}");
    }
}
