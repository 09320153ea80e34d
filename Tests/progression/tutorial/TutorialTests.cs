using System.Numerics;
using Game.items;
using Game.lobby;
using Game.player;
using Game.progression.tutorial;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Events;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Tests.combat.battle;
using Tests.Services;
using static Game.progression.tutorial.T_Static;

namespace Tests.progression.tutorial;

/// <summary>The tutorial in the real lobby, headless on the embedded services.</summary>
public class TutorialTests
{
    static SceneObject? Shown(LobbyWorld w) => TutorialManager.instance?.t_objectList.FirstOrDefault(o => o is { ActiveSelf: true });

    static void WaitForStep(LobbyWorld w, int step) =>
        w.W.StepUntil(() => isShowing && index == step && Shown(w)?.Name == "Tutorial Step " + step, "step " + step + " on screen");

    static void Frame(LobbyWorld w, Vector2 pointer, bool? button = null)
    {
        InputState.BeginFrame();
        InputState.SetPointer(pointer);
        if (button is { } down) InputState.SetButton(PointerButton.Left, down);
        w.W.Runtime.Step();
    }

    /// <summary>A press on the ground and a drag to the side, as the player walks.</summary>
    static void DragTheGround(LobbyWorld w)
    {
        var at = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.25f);
        InputState.SetPointer(at);
        Assert.False(EventSystem.Current!.IsPointerOverUi(), "The drag would start on the interface.");
        Frame(w, at, true);
        Frame(w, at + new Vector2(60, 0));
        Frame(w, at + new Vector2(120, 0), false);
    }

    static RectF Rect(string path) => ((RectTransform)SceneObject.FindByPath(path)!.Transform).ScreenRect;

    static void Press(string path)
    {
        var button = SceneObject.FindByPath(path)?.GetBehaviour<Button>();
        Assert.NotNull(button);
        button!.OnClick.Invoke();
    }

    [Fact]
    public void A_new_character_is_led_from_walking_through_the_first_battle_the_forge_the_profile_and_the_bag_to_the_gift_and_is_left_free()
    {
        // No drops in this battle: the bag then holds only the lessons' items, as the counts below expect.
        using var adventure = new AdventureWorld(world: c => c[0].BiomeDatas[0].Chapters.ForEach(ch => ch!.dropRate = -1), tutorialDone: false);
        var w = adventure.Lobby;
        WaitForStep(w, TUTORIAL_MOVE);
        var view = Shown(w)!.GetBehaviour<TutorialStepView>()!;
        Assert.NotNull(view.Hole);
        // A step on screen 0.35 s after the load keeps the idle bonus and the VIP gift for a later visit.
        w.Play(1);
        Assert.False(GameCounter.instance!.vipdailyclaim);
        Assert.False(SceneObject.FindByPath("NPC_Storage")!.GetBehaviour<LobbyNpc>()!.Tap());

        DragTheGround(w);
        Assert.True(IsDone(TUTORIAL_MOVE));
        Assert.Null(Shown(w));
        Assert.True(isShowing);
        // The adventure lesson: the gate, then the first chapter, which the window holds the player to.
        WaitForStep(w, TUTORIAL_OPEN_ADVENTURE);
        Assert.False(SceneObject.FindByPath("NPC_Storage")!.GetBehaviour<LobbyNpc>()!.Tap());
        Assert.True(adventure.TapGate());
        WaitForStep(w, TUTORIAL_CLICK_SHAPTER);
        w.W.Runtime.Step();
        Assert.NotNull(Shown(w)!.GetBehaviour<TutorialStepView>()!.Hole);
        adventure.Map.CloseWindow();
        Assert.True(WindowsBase.isOpen);
        Assert.False(adventure.ChapterButton(1).IsInteractable);
        adventure.Enter(0);
        // The first battle is fought while the tutorial holds the next lesson: no way back before its end.
        Assert.False(adventure.Battle!.backToLobbyBTN!.Interactable);
        var weapon = PlayerStatus.instance!.classPlayer == WeaponClass.Knight ? "KM0001" : "SM0001";
        Assert.Equal([weapon, weapon, weapon], CharacterInventory.inventorySlot.Take(3).Select(s => s.itemData?.itemCode));
        adventure.PlayToResult();
        adventure.BackToLobby();


        // Back in the lobby with the first chapter's weapons and a level's points: the forge lesson.
        WaitForStep(w, TUTORIAL_OPEN_CRAFT);
        Assert.Equal(Enumerable.Range(0, 3), w.StoredTutorialWhen(s => s.Count() == 3));
        Assert.True(PlayerStatus.instance.POINT > 0);

        // The forge: only its stand opens; three weapons go into the craft slots, the craft, the result to the
        // bag, and the forge's own close.
        Press("Canvas GUI Lobby/Panel/pn right/Inventory Button");
        Assert.False(WindowsBase.isOpen);
        Assert.True(SceneObject.FindByPath("NPC_Craft")!.GetBehaviour<LobbyNpc>()!.Tap());
        var forge = Game.character.forge.CraftWindow.instance!;
        Assert.True(forge.window!.ActiveSelf);
        WaitForStep(w, TUTORIAL_CRAFT_ITEM_1);
        forge.CloseWindow();
        Assert.True(forge.window.ActiveSelf);
        var drag = DragIcon.dragIcon!;
        foreach (var (from, to) in new[] { (0, 0), (1, 1), (2, 2) })
        {
            drag.dragingSlot = CharacterInventory.inventorySlot[from];
            drag.DropItem(CharacterInventory.craftSlot[to]);
            w.W.StepUntil(() => !RecordChange.IsPending, "the move");
        }
        WaitForStep(w, TUTORIAL_CRAFT_ITEM_2);
        forge.OnCraftItem();
        WaitForStep(w, TUTORIAL_CRAFT_ITEM_3);
        var crafted = CharacterInventory.craftSlot[3].itemData!.itemCode;
        var result = CharacterInventory.craftSlot[3].slotObject!;
        result.OnPointerDown(new PointerEventData());
        result.MoveToInventory();
        WaitForStep(w, TUTORIAL_CRAFT_ITEM_4);
        w.W.StepUntil(() => !RecordChange.IsPending, "the move");
        Assert.Contains(CharacterInventory.inventorySlot, s => s.itemData?.itemCode == crafted);
        Press("Lobby Windows/Craft Window/Window/Frame/Close");
        Assert.False(forge.window.ActiveSelf);

        // The profile: opened from the portrait, a point on the class's main attribute, confirmed, closed.
        WaitForStep(w, TUTORIAL_OPEN_PROFILE);
        Press("Canvas GUI Lobby/Panel/Player HUD");
        var profile = SceneObject.FindBehaviour<Game.character.profile.PlayerProfile>()!;
        Assert.True(profile.window!.ActiveSelf);
        WaitForStep(w, TUTORIAL_STAT_UP);
        var main = PlayerStatus.instance!.classPlayer switch { WeaponClass.Archer => 1, WeaponClass.Mage => 2, _ => 0 };
        profile.AddPoint((main + 1) % 3);
        Assert.True(isShowing && index == TUTORIAL_STAT_UP);
        profile.AddPoint(main);
        WaitForStep(w, TUTORIAL_STAT_UP_CONFIRM);
        Press("Lobby Windows/Player Profile/Window/left panel/Status/Points/Save/Button");
        w.W.StepUntil(() => !RecordChange.IsPending, "the points' write");
        WaitForStep(w, TUTORIAL_CLOSE_PROFILE);
        w.Play(1);
        // The step's text leaves the profile's portrait and the close button it points at in view.
        var bubble = Rect("Tutorial/Tutorial Step " + TUTORIAL_CLOSE_PROFILE + "/Bubble");
        foreach (var shown in new[] { "Lobby Windows/Player Profile/Window/right panel/Panel profile/AvatarIcon", "Lobby Windows/Player Profile/Window/Frame/Close" })
            Assert.False(bubble.Overlaps(Rect(shown)), $"The bubble {bubble} covers {shown} ({Rect(shown)}).");
        Press("Lobby Windows/Player Profile/Window/Frame/Close");
        Assert.False(profile.window.ActiveSelf);

        WaitForStep(w, TUTORIAL_OPEN_INVENTORY);
        Assert.Equal(Enumerable.Range(0, 12), w.StoredTutorialWhen(s => s.Count() == 12));
        var bagSlot = CharacterInventory.inventorySlot.FindIndex(s => s.itemData?.itemCode == crafted);
        weapon = crafted;

        // Only the bag opens; the window then holds until the weapon is worn.
        Press("Canvas GUI Lobby/Panel/pn right/Setting Button");
        Assert.False(WindowsBase.isOpen);
        Press("Canvas GUI Lobby/Panel/pn right/Inventory Button");
        var inventory = InventoryWindow.inventoryWindow!;
        Assert.True(inventory.window!.ActiveSelf);
        WaitForStep(w, TUTORIAL_DRAG_ITEM_USED);
        inventory.CloseWindow();
        inventory.SwitchTab(1);
        Assert.True(inventory.window.ActiveSelf);
        Assert.True(inventory.page0_Object!.ActiveSelf);

        drag.dragingSlot = CharacterInventory.inventorySlot[bagSlot];
        drag.DropItem(CharacterInventory.itemSlot[3]);
        Assert.Equal(weapon, CharacterInventory.itemSlot[3].itemData?.itemCode);
        WaitForStep(w, TUTORIAL_CLOSE_INVENTORY);

        Press("Lobby Windows/Inventory Window/Window/Close");
        Assert.False(inventory.window.ActiveSelf);
        Assert.Null(Shown(w));
        WaitForStep(w, TUTORIAL_COMPLETE);
        var gifts = Shown(w)!.GetBehaviour<TutorialCompleteGiftItem>()!;
        var bagBefore = CharacterInventory.inventorySlot.Count(s => !s.IsEmpty);
        Press("Tutorial/Tutorial Step 15/Bubble/Button");

        Assert.False(isShowing);
        Assert.Null(Shown(w));
        Assert.Equal(Enumerable.Range(0, 16), w.StoredTutorialWhen(s => s.Count() == 16));
        w.W.StepUntil(() => !RecordChange.IsPending, "the gift's write");
        Assert.Equal(bagBefore + 3, CharacterInventory.inventorySlot.Count(s => !s.IsEmpty));
        Assert.Equal(gifts.slotIcon1!.Sprite, CharacterInventory.inventorySlot.First(s => gifts.slot1.Any(g => g.itemCode == s.itemData?.itemCode)).itemData!.itemIcon);
        Press("Canvas GUI Lobby/Panel/pn right/Setting Button");
        Assert.True(WindowsBase.isOpen);

        // Back another day: nothing shows, nothing is given again.
        adventure.Restart();
        w.Play(1);
        Assert.False(isShowing);
        Assert.Equal(bagBefore + 3, CharacterInventory.inventorySlot.Count(s => !s.IsEmpty));
    }

    /// <summary>
    /// The gate's lesson after its camera turn: the gate stands off the screen, the step's dim takes the taps
    /// beside the hole, and yet a drag on the dim walks the character; the hole and the arrow go along with the
    /// gate as it comes into view, and a tap on it there is the step's. The lessons that lead to a window hold
    /// the character still.
    /// </summary>
    [Fact]
    public void At_the_gates_lesson_the_player_walks_over_the_dim_to_the_gate_and_taps_it()
    {
        Platform.UI.Drawing.UiSetup.ConnectWorld();
        try
        {
            using var adventure = new AdventureWorld(tutorialDone: false);
            var w = adventure.Lobby;
            WaitForStep(w, TUTORIAL_MOVE);
            DragTheGround(w);
            WaitForStep(w, TUTORIAL_OPEN_ADVENTURE);
            var view = Shown(w)!.GetBehaviour<TutorialStepView>()!;
            // The camera turns to the gate for a moment, from the step's first frame on screen, then back to the character.
            w.W.Runtime.Step();
            Assert.True(FocusTutorial.instance!.startFollow);
            w.W.StepUntil(() => !FocusTutorial.instance.startFollow, "the camera back on the character");
            w.Play(1);
            var gate = SceneObject.FindByPath("NPC_Adventure")!;
            RectF GateOnScreen()
            {
                var b = gate.GetBehaviour<Platform.World2D.BoxCollider2D>()!.Bounds;
                var camera = Platform.World2D.Camera.Main!;
                var (a, c) = (camera.WorldToScreen(new Vector2(b.X, b.YMax)), camera.WorldToScreen(new Vector2(b.XMax, b.Y)));
                return RectF.FromMinMax(a, c);
            }
            Assert.True(GateOnScreen().Center.X < 0, $"The gate stands at {GateOnScreen()}, in view already.");

            // The sky beside the hole is the dim's: it takes the press, but a drag there walks.
            var sky = new Vector2(Screen.Width * 0.4f, Screen.Height * 0.2f);
            InputState.SetPointer(sky);
            Assert.True(TutorialStepView.IsDim(UiRaycaster.RaycastAll(sky)[0].Object));
            for (var walk = 0; walk < 30 && GateOnScreen().Center.X < Screen.Width * 0.3f; walk++)
            {
                Frame(w, sky, true);
                for (var i = 1; i <= 6; i++) Frame(w, sky + new Vector2(40 * i, 0));
                Frame(w, sky + new Vector2(240, 0), false);
                w.Play(0.3);
            }
            w.Play(3);
            var onScreen = GateOnScreen();
            Assert.InRange(onScreen.Center.X, Screen.Width * 0.3f, Screen.Width * 0.7f);
            // The hole is around the gate where it now stands (the canvas's y runs up).
            var hole = view.Hole!.Value;
            Assert.InRange(hole.Center.X, onScreen.Center.X - 2, onScreen.Center.X + 2);
            Assert.InRange(Screen.Height - hole.Center.Y, onScreen.Center.Y - 2, onScreen.Center.Y + 2);
            Assert.InRange(view.arrow!.AnchoredPosition.X, onScreen.Center.X - 2, onScreen.Center.X + 2);

            // A tap on the gate in the hole: the step is done and the world map opens on its chapters.
            Frame(w, onScreen.Center, true);
            Frame(w, onScreen.Center, false);
            WaitForStep(w, TUTORIAL_CLICK_SHAPTER);
            Assert.True(IsDone(TUTORIAL_OPEN_ADVENTURE));
            Assert.True(adventure.Map.Owner.Find(Game.combat.world.WorldMapLayout.ChapterWindow)!.ActiveSelf);
        }
        finally
        {
            EventSystem.WorldTarget = null;
        }
    }

    /// <summary>A lobby builds every lesson's step and puts away those it does not show: the camera turns to none of
    /// their objects.</summary>
    [Fact]
    public void A_lobby_whose_tutorial_is_done_turns_the_camera_to_no_lessons_object()
    {
        using var w = new LobbyWorld();
        w.Play(0.5);
        Assert.Null(Shown(w));
        Assert.False(FocusTutorial.instance!.startFollow);
    }

    /// <summary>During a lesson that leads to a window a drag on the dim walks nothing.</summary>
    [Fact]
    public void During_the_bag_lesson_a_drag_on_the_dim_walks_nothing()
    {
        using var w = new LobbyWorld(r => r.SeedTutorial(Enumerable.Range(0, TUTORIAL_OPEN_INVENTORY)), tutorialDone: false);
        WaitForStep(w, TUTORIAL_OPEN_INVENTORY);
        w.Play(2);
        var character = SceneObject.FindByPath("Character")!;
        var x = character.Transform.Position.X;
        var sky = new Vector2(Screen.Width * 0.4f, Screen.Height * 0.2f);
        Assert.True(TutorialStepView.IsDim(UiRaycaster.RaycastAll(sky)[0].Object));
        Frame(w, sky, true);
        for (var i = 1; i <= 6; i++) Frame(w, sky + new Vector2(40 * i, 0));
        Frame(w, sky + new Vector2(240, 0), false);
        w.Play(1);
        Assert.Equal(x, character.Transform.Position.X);
    }

    [Fact]
    public void Skipping_leaves_the_player_free_and_is_not_taken_before_the_data_is_loaded()
    {
        using var w = new LobbyWorld(tutorialDone: false);
        WaitForStep(w, TUTORIAL_MOVE);
        w.StoredTutorialWhen(s => !s.Any());

        Online_LoadData.isLoaded = false;
        TutorialManager.instance!.SkipAllTutorial();
        Online_LoadData.isLoaded = true;
        Assert.True(isShowing);
        Assert.False(IsDone(TUTORIAL_COMPLETE));

        Press("Tutorial/Tutorial Step 0/Bubble/Skip");
        Assert.False(isShowing);
        Assert.Null(Shown(w));
        Assert.Equal(Enumerable.Range(0, StepCount), w.StoredTutorialWhen(s => s.Count() == StepCount));
        w.Play(4);
        Assert.Null(Shown(w));
        Press("Canvas GUI Lobby/Panel/pn right/Inventory Button");
        Assert.True(InventoryWindow.inventoryWindow!.window!.ActiveSelf);
    }

    [Fact]
    public void A_second_account_signed_in_after_the_first_starts_from_its_own_record()
    {
        using var w = new LobbyWorld(r => r.SeedTutorial(Enumerable.Range(0, 14)), tutorialDone: false);
        WaitForStep(w, TUTORIAL_COMPLETE);

        Online_LoadData.Logout();
        w.W.StepUntil(() => w.W.Scene == "2_Login", "the login scene");
        ((ScriptedSignIn)w.W.SignIn).Uid = "newcomer";
        Tests.shell.signin.Fixtures.Character(w.W, "newcomer", "Newcomer", energy: 20, lastExit: 0);
        w.EnterLobby();

        WaitForStep(w, TUTORIAL_MOVE);
        Assert.DoesNotContain(true, tutorialList);
        w.W.StepUntil(() => w.W.Read("GameServer/11/User/newcomer/" + TutorialManager.RecordKey).Exists, "the newcomer's tutorial record");
        Assert.DoesNotContain(w.W.Read("GameServer/11/User/newcomer/" + TutorialManager.RecordKey + "/tutorialList").Children, c => c.AsBool());
        Assert.Equal(Enumerable.Range(0, 15), w.StoredTutorial());
    }
}
