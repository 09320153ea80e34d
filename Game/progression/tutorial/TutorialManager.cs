using System.Collections;
using Game.items;
using Game.player;
using Game.shell.data;
using Game.shell.language;
using Game.shell.rewards;
using Game.shell.signin;
using Game.shell.ui;
using Game.shops.idle;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.World2D;
using static Game.progression.tutorial.T_Static;

namespace Game.progression.tutorial;

/// <summary>
/// The lobby's tutorial: loads the player's done-flags from the "toturial" record, repairs a sequence left
/// half-way, shows one step object at a time and saves the flags after every step. Players from level 11
/// on never see it. Steps of features not in the game are passed (<see cref="TutorialSteps"/>).
/// </summary>
public class TutorialManager : Behaviour
{
    public const string RecordKey = DatabasePaths.Tutorial;
    public const int SkipLevel = 11;
    public const float MoveToAdventureWait = 3.2f;
    public const string LostConnection = "Lost connection from server!";

    public static TutorialManager? instance;

    /// <summary>The step objects, entry i shown for step i.</summary>
    public List<SceneObject?> t_objectList = [];

    /// <summary>The idle-bonus check, started once the tutorial is settled.</summary>
    public AFK_Bonus_Window? afk;

    /// <summary>The end-of-tutorial gift, paid when the last step is finished.</summary>
    public TutorialCompleteGiftItem? gift;

    Routine? timedStep;

    /// <summary>The player's "toturial" record; none before the player's references exist.</summary>
    static DatabaseReference? Record => Online_LoadData.userRef?.Child(RecordKey);

    protected override void OnStart()
    {
        Singleton.NewestWins(ref instance, this);
        if (Online_LoadData.isLoadData) StartRoutine(LoadAndResume());
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- what the features call ----

    /// <summary>
    /// The finishing action of a step: while that step shows and is not done, its flag is set and the step
    /// ends. True when it ended.
    /// </summary>
    public static bool Finish(int step)
    {
        if (!Shows(step) || IsDone(step)) return false;
        MarkDone(step);
        instance?.CompleteTutorial();
        return true;
    }

    /// <summary>
    /// The finishing action of a step that closes a window: the flag is set and the step hidden at once,
    /// and the tutorial moves on once the window's closing has had <paramref name="seconds"/> to play.
    /// </summary>
    public static bool FinishByClosing(int step, float seconds)
    {
        if (!Shows(step) || IsDone(step) || instance is not { } manager) return false;
        MarkDone(step);
        manager.HideTutorialWithOutNext(step);
        manager.timedStep = manager.StartRoutine(manager.CompleteAfter(seconds));
        return true;
    }

    IEnumerator CompleteAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        CompleteTutorial();
    }

    /// <summary>The weapon the first chapter hands out: three of the class's first weapon, into the bag (what
    /// does not fit goes to the mailbox). The forge lesson crafts with them and the bag lesson wears one.</summary>
    public static void GiveStarterWeapon()
    {
        var code = PlayerStatus.instance?.classPlayer switch
        {
            WeaponClass.Knight => "KM0001|1|",
            WeaponClass.Mage => "MM0001|1|",
            WeaponClass.Archer => "BM0001|1|",
            _ => "SM0001|1|",
        };
        if (ItemPoolManager.instance?.GetItemByString(code) is { } weapon) RewardDelivery.AddToBag(weapon, 3);
        else Log.Warning($"The starter weapon {code} is not in the item catalogue; none was given.");
    }

    // ---- the steps ----

    /// <summary>Ends the current step (its flag was set by the caller) and saves the flags.</summary>
    public void CompleteTutorial()
    {
        var step = index;
        Step(step)?.SetActive(false);
        // The gift lands with the flag that ends the tutorial, so it is given once per player.
        if (step == TUTORIAL_COMPLETE && IsDone(TUTORIAL_COMPLETE) && gift != null)
        {
            var change = new RecordChange("the tutorial's end gift");
            gift.Give(change);
            if (Online_LoadData.isLoadData) change.SetJson(RecordKey, GetJson());
            change.Commit();
        }
        else SaveFlags();
        if (step == TUTORIAL_MOVE)
        {
            timedStep = StartRoutine(WaitForT2());
            return;
        }
        if (step == TUTORIAL_CLICK_SHAPTER)
        {
            // The first battle runs in this state; the next lobby visit shows the forge.
            index += 1;
            Log.Info("Add Index /// " + index);
            isShowing = true;
            return;
        }
        isShowing = false;
        UpdateWindow();
    }

    IEnumerator WaitForT2()
    {
        yield return Wait.Seconds(MoveToAdventureWait);
        index += 1;
        Log.Info("Add Index (WaitForT2) " + index);
        if (TutorialSteps.IsWired(TUTORIAL_OPEN_ADVENTURE))
        {
            isShowing = true;
            ShowTutorial(TUTORIAL_OPEN_ADVENTURE);
            yield break;
        }
        isShowing = false;
        UpdateWindow();
    }

    public void HideTutorialWithOutNext(int ii) => Step(ii)?.SetActive(false);

    public void ShowTutorial(int ii)
    {
        Step(ii)?.SetActive(true);
        isShowing = true;
    }

    /// <summary>
    /// Moves past the steps already done and shows the next one. A step done at the two chained steps (the
    /// walk, the chapter) waits for its chain instead; a step whose feature is not in the game is passed and
    /// counted done; after the last step object nothing shows.
    /// </summary>
    public void UpdateWindow()
    {
        var passed = false;
        while (index < StepCount)
        {
            if (IsDone(index))
            {
                if (index is TUTORIAL_MOVE or TUTORIAL_CLICK_SHAPTER) return;
                index += 1;
                continue;
            }
            if (index >= t_objectList.Count || (TutorialSteps.IsWired(index) && Step(index) != null)) break;
            PassHeldBack(index);
            passed = true;
        }
        if (passed) SaveFlags();
        if (index >= t_objectList.Count) return;
        ShowTutorial(index);
        if (index == TUTORIAL_STAT_UP && Step(index)?.GetBehaviour<Animator>() is { } animator)
            animator.Play(PlayerStatus.instance?.classPlayer switch
            {
                WeaponClass.Archer => "T10_Stage_2",
                WeaponClass.Mage => "T10_Stage_3",
                _ => "T10_Stage_1",
            });
    }

    /// <summary>A step that cannot be shown counts as done; what the later steps rely on it for still happens:
    /// the first battle's weapons for the forge lesson and its level for the profile lesson's point.</summary>
    void PassHeldBack(int step)
    {
        MarkDone(step);
        index = step + 1;
        if (step != TUTORIAL_CLICK_SHAPTER) return;
        GiveStarterWeapon();
        GiveFirstBattleExp();
        // In place of the first battle's loot: the coins the forge lesson's craft costs.
        if (PlayerStatus.instance is { } player && player.COIN < HeldBackBattleCoins) player.COIN = HeldBackBattleCoins;
    }

    /// <summary>What a new player holds after the first battle, for the forge lesson's craft.</summary>
    public const long HeldBackBattleCoins = 100;

    /// <summary>The EXP of the first battle, to a player still at level 1: the level it brings gives the point
    /// the profile lesson spends.</summary>
    static void GiveFirstBattleExp()
    {
        if (PlayerStatus.instance is { } player && player.GetLevel() == 1) player.AddExp(FirstBattleExp);
    }

    public const float FirstBattleExp = 120;

    /// <summary>
    /// Sets every flag and saves them, and leaves the player free: the step on screen goes, nothing waits on
    /// a step and no later step shows.
    /// </summary>
    public void SkipAllTutorial()
    {
        if (!Online_LoadData.isLoadData) return;
        for (var i = 0; i < tutorialList.Count; i++) tutorialList[i] = true;
        SaveFlags();
        StopRoutine(timedStep);
        foreach (var step in t_objectList) step?.SetActive(false);
        index = StepCount;
        isShowing = false;
    }

    SceneObject? Step(int ii) => ii >= 0 && ii < t_objectList.Count ? t_objectList[ii] : null;

    /// <summary>Writes the flags as the whole record; before the data is loaded nothing is written, so stale
    /// flags in memory can never overwrite the stored ones.</summary>
    public static void SaveFlags()
    {
        if (!Online_LoadData.isLoadData || Record is not { } record) return;
        Online_LoadData.Observe(record.SetRawJson(GetJson()), record.Path);
    }

    // ---- loading and resuming ----

    IEnumerator LoadAndResume()
    {
        index = 0;
        if ((PlayerStatus.instance?.GetLevel() ?? 1) >= SkipLevel)
        {
            afk?.Start_GET_AFK();
            SceneObject.Destroy(Owner);
            yield break;
        }
        if (Record is not { } record) yield break;
        var read = new DatabaseRead(record);
        yield return read.Run();
        if (read.Snapshot is not { } stored)
        {
            Warning_Window.ShowWarning(LostConnection, WarningAction.Logout, null, "Close");
            yield break;
        }
        if (stored.HasChildren) ReadFlags(stored);
        index = tutorialList.Count(f => f);

        if (IsPausedForge())
        {
            Log.Info("Skip Tutorial");
            afk?.Start_GET_AFK();
            yield break;
        }
        Resume();
        SaveFlags();
        afk?.Start_GET_AFK();
        UpdateWindow();
    }

    /// <summary>The stored flags by id; a record holding more entries than the steps has the rest left out.</summary>
    static void ReadFlags(DataSnapshot stored)
    {
        var list = stored.Child("tutorialList");
        var n = list.ChildrenCount;
        Log.Info("tutorialList Count : " + n);
        Log.Info("T_Static.tutorialList : " + StepCount);
        if (n > StepCount) Log.Warning($"The stored tutorial holds {n} flags; the first {StepCount} are read.");
        for (var i = 0; i < Math.Min(n, StepCount); i++) tutorialList[i] = list.Child(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).AsBool();
    }

    /// <summary>The forge lesson was left after the first battle, and the three equal craftable items it needs
    /// are no longer in the first three bag slots: no step shows during this visit.</summary>
    static bool IsPausedForge()
    {
        if (!TutorialSteps.IsWired(TUTORIAL_OPEN_CRAFT) || !IsDone(TUTORIAL_CLICK_SHAPTER)
            || (IsDone(TUTORIAL_OPEN_CRAFT) && IsDone(TUTORIAL_CRAFT_ITEM_1))) return false;
        var bag = CharacterInventory.inventorySlot;
        if (bag.Count < 3 || bag.Take(3).Any(s => s.itemData is not { canCraft: true })) return true;
        return bag.Take(3).Select(s => s.itemData!.itemCode).Distinct().Count() != 1;
    }

    /// <summary>
    /// Back to the opening step of the lesson in progress, or past a lesson whose closing was all that was
    /// left: that closing step counts as done (its own flag is set, so the count of done steps stays the step
    /// reached and a later resume lands on the right step).
    /// </summary>
    static void Resume()
    {
        switch (index)
        {
            case 2:
                tutorialList[TUTORIAL_OPEN_ADVENTURE] = false;
                index = TUTORIAL_OPEN_ADVENTURE;
                break;
            case 3:
                GiveFirstBattleExp();
                break;
            case 4 or 5 or 6:
                tutorialList[TUTORIAL_OPEN_CRAFT] = false;
                index = TUTORIAL_OPEN_CRAFT;
                break;
            case 7:
                tutorialList[TUTORIAL_CRAFT_ITEM_4] = true;
                index = TUTORIAL_OPEN_PROFILE;
                break;
            case 9 or 10:
                tutorialList[TUTORIAL_OPEN_PROFILE] = false;
                tutorialList[TUTORIAL_STAT_UP] = false;
                index = TUTORIAL_OPEN_PROFILE;
                break;
            case 11:
                tutorialList[TUTORIAL_CLOSE_PROFILE] = true;
                index = TUTORIAL_OPEN_INVENTORY;
                break;
            case 13:
                tutorialList[TUTORIAL_OPEN_INVENTORY] = false;
                index = TUTORIAL_OPEN_INVENTORY;
                break;
            case 14:
                tutorialList[TUTORIAL_CLOSE_INVENTORY] = true;
                index = TUTORIAL_COMPLETE;
                break;
        }
    }
}
