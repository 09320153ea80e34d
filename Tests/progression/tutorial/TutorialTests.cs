using System.Numerics;
using Game.items;
using Game.lobby;
using Game.player;
using Game.progression.tutorial;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;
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

    static void Press(string path)
    {
        var button = SceneObject.FindByPath(path)?.GetBehaviour<Button>();
        Assert.NotNull(button);
        button!.OnClick.Invoke();
    }

    [Fact]
    public void A_new_character_is_led_from_walking_through_the_first_battle_to_the_bag_and_the_gift_and_is_left_free()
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

        // The forge and the profile are not in the game: their steps pass, on to the bag lesson.
        WaitForStep(w, TUTORIAL_OPEN_INVENTORY);
        Assert.Equal(Enumerable.Range(0, 12), w.StoredTutorialWhen(s => s.Count() == 12));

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

        var drag = DragIcon.dragIcon!;
        drag.dragingSlot = CharacterInventory.inventorySlot.First(s => s.itemData?.itemCode == weapon);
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
