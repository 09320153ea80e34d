using System.Collections;
using Game.items;
using Game.player;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.ui;
using Platform.Audio;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.character.forge;

/// <summary>
/// The equipment forge: one window with four tabs (craft, add option, upgrade, transfer) over the forge slot
/// lists of the item store, a view of the bag, and the operations that change the items. Every operation is
/// one atomic change of its slots, currencies and counters (<see cref="RecordChange"/>): it lands whole or
/// not at all, and a second press while one is being decided or written does nothing. A re-roll's choice
/// between the old and the new item stays on screen, over the forge, until the player makes it.
/// </summary>
public class CraftWindow : WindowsBase
{
    public static CraftWindow? instance;

    public SceneObject? window;

    /// <summary>What the window draws into: the bag, the four tabs' parts and the choice's panels, from its layout.</summary>
    public CraftWindowParts? parts;

    public SlotObject?[] inventorySlot = new SlotObject?[CharacterInventory.BagSize];
    public SlotObject?[] craftSlotObject = new SlotObject?[4];
    public SlotObject?[] mergeSlotObject = new SlotObject?[2];
    public SlotObject?[] upgradeSlotObject = new SlotObject?[3];
    public SlotObject?[] transferSlotObject = new SlotObject?[2];
    public bool onInit;
    public bool isOpening;
    public Button? tab1_btn;
    public Button? tab2_btn;
    public Button? tab3_btn;
    public Button? tab4_btn;
    public SceneObject? craftPage;

    /// <summary>The craft result's preview icon (it carries the tooltip of what the craft will make).</summary>
    public SceneObject? finishIcon;

    public Button? craftButton;
    public AudioClip? audioOnCraft;
    public BurstEffect? craftParticle;
    public SceneObject? mergePage;
    public Button? mergeButton;
    public BurstEffect? mergeParticle;
    public Sprite? star1;
    public Sprite? star2;
    public SceneObject? chooseDetail;
    public AudioClip? audioOnMerge;
    public bool isWaitingToAddOption;
    public bool[] lockOption = new bool[5];
    public ItemData? lastAddOptionItem;
    public SceneObject? upgradePage;
    public AudioClip? upgradeComplete;
    public AudioClip? upgradeFail;
    public SceneObject? transferPage;

    /// <summary>The open tab: 0 craft, 1 add option, 2 upgrade, 3 transfer.</summary>
    public int page;

    public SceneObject? mainIconAlert;
    public SceneObject? tab1_alert;
    public SceneObject? tab2_alert;
    public SceneObject? tab3_alert;
    public SceneObject? tab4_alert;
    public SceneObject? tutorial1;
    public ItemData? newItem;

    /// <summary>The row template of the detail panels ("Lable" and the stars "s1" to "s3").</summary>
    public SceneObject? statusSlot;

    public const string NotEnoughCoins = "Not enough coins";
    public const string NotEnoughDiamond = "Not enough diamond";
    public const string CannotEquipQuestion = "If you upgrade an item, it cannot be equipped.";
    public const string TransferReplaces = "The receiving item's options will be replaced by the other item's options. Continue?";
    public const string TransferWipes = "The other item has no options, so the receiving item will lose all of its options. Continue?";
    public const string FinishFlag = "isFinish";

    /// <summary>A craft question is open, or an upgrade, transfer or craft is being written.</summary>
    bool isBusy;

    /// <summary>The re-roll's old and new item are on screen, waiting for the player's choice.</summary>
    bool choiceShown;

    static PlayerStatus? Player => PlayerStatus.instance;

    /// <summary>True while an operation holds the forge's slots: nothing may be moved in or out of them.</summary>
    public bool HoldsSlots => isBusy || isWaitingToAddOption;

    protected override void OnCreate()
    {
        if (instance is { IsAlive: true } older && !ReferenceEquals(older, this)) SceneObject.Destroy(older.Owner);
        instance = this;
        lockOption = new bool[5];
        StartRoutine(SetInit());
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- binding, opening and closing ----

    /// <summary>The store may come after the window: binding is retried every 0.1 s until it took.</summary>
    IEnumerator SetInit()
    {
        while (!onInit)
        {
            yield return Wait.Seconds(0.1f);
            OnSetupInit();
        }
    }

    /// <summary>Binds the bag view and the four tabs' slot views to the store's lists, each way, and redraws;
    /// nothing until the store has come, as its lists are made with it.</summary>
    public void OnSetupInit()
    {
        if (instance == null || window == null || parts == null || CharacterInventory.instance is not { IsAlive: true }) return;
        onInit = true;
        inventorySlot = SlotObject.BindViews(parts.Bag, CharacterInventory.inventorySlot);
        var inputs = SlotObject.BindViews(parts.Craft.Inputs, CharacterInventory.craftSlot.Take(3).ToList());
        var result = SlotObject.BindViews([parts.Craft.Result], CharacterInventory.craftSlot.Skip(3).ToList());
        craftSlotObject = [.. inputs, .. result];
        mergeSlotObject = SlotObject.BindViews(parts.Merge.Cells, CharacterInventory.mergeSlot);
        upgradeSlotObject = SlotObject.BindViews(parts.Upgrade.Cells, CharacterInventory.upgradeSlot);
        transferSlotObject = SlotObject.BindViews(parts.Transfer.Cells, CharacterInventory.tranferSlot);
        UpdateSlot();
        UpdateIconAlert();
    }

    /// <summary>
    /// Opens on the craft tab with the lock flags cleared, refused while another window is open or a
    /// tutorial step other than the forge's own shows. The forge's opening step completes only when it
    /// really opens.
    /// </summary>
    public void OpenWindow()
    {
        if (T_Static.LocksOut(T_Static.TUTORIAL_OPEN_CRAFT) || isOpen || window == null) return;
        lockOption = new bool[5];
        TutorialManager.Finish(T_Static.TUTORIAL_OPEN_CRAFT);
        page = 0;
        onInit = false;
        isOpening = true;
        ShowStoneHintOnce();
        OnSetupInit();
        RegisterOpen(window);
        UpdateSlot();
    }

    /// <summary>The craft-stone hint shows on the first opening after the tutorial is complete, then never again.</summary>
    void ShowStoneHintOnce()
    {
        if (tutorial1 == null) return;
        var show = T_Static.IsDone(T_Static.TUTORIAL_COMPLETE) && !T_Static.IsDone(T_Static.TUTORIAL_STONE_CRAFT);
        tutorial1.SetActive(show);
        if (!show) return;
        T_Static.MarkDone(T_Static.TUTORIAL_STONE_CRAFT);
        TutorialManager.SaveFlags();
    }

    /// <summary>
    /// Closes; the forge slots keep their items. Refused during the craft steps of the tutorial and while an
    /// operation is being written; a re-roll waiting for its choice keeps the old item.
    /// </summary>
    public override void CloseWindow()
    {
        if (T_Static.isShowing && T_Static.index is >= T_Static.TUTORIAL_CRAFT_ITEM_1 and <= T_Static.TUTORIAL_CRAFT_ITEM_3) return;
        if (isBusy || RecordChange.IsPending) return;
        if (isWaitingToAddOption)
        {
            if (!choiceShown) return;
            GetOldItem();
        }
        TutorialManager.FinishByClosing(T_Static.TUTORIAL_CRAFT_ITEM_4, ClosingSeconds);
        onInit = false;
        CloseWindowObjects();
        CameraFocus.BackToPlayer();
        isOpening = false;
        window?.SetActive(false);
    }

    /// <summary>How long the forge's closing plays before the tutorial moves on.</summary>
    public const float ClosingSeconds = 1.6f;

    /// <summary>Shows another tab; refused during the craft steps of the tutorial and while a re-roll waits.</summary>
    public void SwitchTab(int tab)
    {
        if (T_Static.isShowing && T_Static.index is >= T_Static.TUTORIAL_CRAFT_ITEM_1 and <= T_Static.TUTORIAL_CRAFT_ITEM_4) return;
        if (isWaitingToAddOption || tab is < 0 or > 3) return;
        page = tab;
        UpdateSlot();
    }

    /// <summary>Sorts the bag after the single-device check; the forge slots are not touched.</summary>
    public void Sort() => StartRoutine(InventoryWindow.SortBagAfterDeviceCheck(sorted =>
    {
        if (!sorted || parts == null) return;
        inventorySlot = SlotObject.BindViews(parts.Bag, CharacterInventory.inventorySlot);
        UpdateSlot();
    }));

    // ---- drawing ----

    /// <summary>Redraws the open tab and the alerts. Changes no item.</summary>
    public void UpdateSlot()
    {
        switch (page)
        {
            case 0: DrawCraft(); break;
            case 1: DrawAddOption(); break;
            case 2: DrawUpgrade(); break;
            default: DrawTransfer(); break;
        }
        UpdateIconAlert();
    }

    void ShowPage(SceneObject? shown, Button? tab)
    {
        foreach (var p in (SceneObject?[])[craftPage, mergePage, upgradePage, transferPage]) p?.SetActive(ReferenceEquals(p, shown));
        foreach (var b in (Button?[])[tab1_btn, tab2_btn, tab3_btn, tab4_btn])
            if (b != null) b.Interactable = !ReferenceEquals(b, tab);
    }

    static void Redraw(IEnumerable<SlotObject?> views)
    {
        foreach (var view in views) view?.UpdateSlotObject();
    }

    void DrawCraft()
    {
        ShowPage(craftPage, tab1_btn);
        if (!isWaitingToAddOption) chooseDetail?.SetActive(false);
        Redraw(craftSlotObject);
        Redraw(inventorySlot);
        if (parts?.Craft is not { } craft) return;
        var slots = CharacterInventory.craftSlot;
        var resultView = craftSlotObject.ElementAtOrDefault(3)?.Owner;
        if (slots[3].itemData == null)
        {
            resultView?.SetActive(false);
            craft.Preview.SetActive(true);
            SetFinished(craft, false);
            if (slots[1].itemData is not { } x)
            {
                finishIcon?.SetActive(false);
                craft.Glow.Owner.SetActive(false);
                craft.Hint.SetActive(true);
                craft.Level.Owner.SetActive(false);
            }
            else if (ForgeRules.CraftResult(x) is { } made)
            {
                craft.Hint.SetActive(false);
                finishIcon?.SetActive(true);
                if (finishIcon?.GetBehaviour<ItemDetailsButton>() is { } details) details.item = made;
                if (finishIcon?.GetBehaviour<Image>() is { } icon) ItemLook.ShowIcon(icon, made);
                craft.Level.Owner.SetActive(made.upgradeLevel >= 1);
                if (made.upgradeLevel >= 1) craft.Level.Content = ForgeText.Level(made.upgradeLevel);
                ShowGlow(craft.Glow, made);
            }
        }
        else
        {
            resultView?.SetActive(true);
            craft.Preview.SetActive(false);
            craft.Hint.SetActive(true);
            craft.Level.Owner.SetActive(false);
            SetFinished(craft, true);
        }

        var priced = slots[1].itemData ?? slots[2].itemData ?? slots[0].itemData;
        craft.Price.Content = priced == null ? "0" : Number(ForgeRules.CraftPrice(priced));
        var ready = slots[0].itemData != null && slots[1].itemData != null && slots[2].itemData != null;
        if (craftButton != null)
        {
            var was = craftButton.Interactable;
            craftButton.Interactable = ready;
            if (ready && !was && T_Static.Shows(T_Static.TUTORIAL_CRAFT_ITEM_1))
            {
                TutorialManager.Finish(T_Static.TUTORIAL_CRAFT_ITEM_1);
                for (var i = 0; i < 3; i++)
                    if (craftSlotObject.ElementAtOrDefault(i) is { } view) view.canDrag = false;
            }
        }
    }

    /// <summary>The finished result pulses while it waits in the result slot.</summary>
    static void SetFinished(CraftPageParts craft, bool finished)
    {
        if (craft.InputPanel.ActiveInHierarchy) craft.Pulse.SetBool(FinishFlag, finished);
    }

    static void ShowGlow(Image glow, ItemData item)
    {
        var colour = ForgeText.PreviewGlow(item);
        glow.Owner.SetActive(colour != null);
        if (colour is { } c) glow.Color = c;
    }

    void DrawAddOption()
    {
        ShowPage(mergePage, tab2_btn);
        // A re-roll's choice stays on screen whatever redraws the tab, until the player makes it.
        chooseDetail?.SetActive(isWaitingToAddOption && choiceShown);
        foreach (var view in mergeSlotObject)
            if (view != null) view.canDrag = !isWaitingToAddOption;
        var item = CharacterInventory.mergeSlot[0].itemData;
        if (!ReferenceEquals(lastAddOptionItem, item))
        {
            lockOption = new bool[5];
            lastAddOptionItem = item;
        }
        Redraw(mergeSlotObject);
        Redraw(inventorySlot);

        if (parts?.Merge is not { } merge) return;
        var stoneLines = ForgeRules.StoneLines(CharacterInventory.mergeSlot[1].itemData);
        if (item == null) merge.Block.SetActive(false);
        else
        {
            merge.Block.SetActive(true);
            ItemLook.ShowIcon(merge.Icon, item);
            merge.Name.Content = item.GetItemName();
            ShowRarity(merge.Rarity, item);
            DrawOptionRows(merge.Options, item, stoneLines);
        }
        var lines = item?.itemOptionDataList.Count ?? 0;
        var price = ForgeRules.LockPrice(ForgeRules.EffectiveLocks(lockOption, lines, stoneLines));
        merge.Cost.Content = Number(price);
        var ready = item != null && CharacterInventory.mergeSlot[1].itemData != null;
        if (mergeButton != null) mergeButton.Interactable = ready;
        if (!ready) merge.Cost.Content = "0";
    }

    static readonly Color Kept = new(1, 1, 1, 0.4f);
    static readonly Color Added = new(0, 0.6f, 1, 0.8f);
    static readonly Color LockedLine = new(1, 1, 1, 0.65f);
    static readonly Color Rerolled = new(0, 1, 0, 0.65f);

    /// <summary>
    /// The five option rows of the add-option tab: the item's lines as they are, the lines the stone adds,
    /// the lines it re-rolls (with their lock toggles) and the lines it drops.
    /// </summary>
    void DrawOptionRows(IReadOnlyList<OptionRowParts> rows, ItemData item, int d)
    {
        var f = item.itemOptionDataList.Count;
        for (var idx = 0; idx < rows.Count; idx++)
        {
            var row = rows[idx];
            row.Row.Owner.SetActive(false);
            var option = idx < f ? item.itemOptionDataList[idx] : null;
            row.Text.Content = option == null ? "???" : ForgeText.OptionLine(item, option);
            DrawStars(row, option?.star ?? 0);
            row.Missing.SetActive(false);
            if (idx < f)
            {
                row.Row.Owner.SetActive(true);
                row.Row.Color = Kept;
                ShowMark(row, null);
                row.Toggle.SetActive(false);
            }
            if (f < d && idx >= f && idx < d)
            {
                row.Row.Owner.SetActive(true);
                row.Row.Color = Added;
                ShowMark(row, row.Add);
                row.Toggle.SetActive(false);
            }
            if (idx < f && idx < d)
            {
                var locked = idx < lockOption.Length && lockOption[idx];
                row.Toggle.SetActive(true);
                row.Locked.SetActive(locked);
                ShowMark(row, locked ? null : row.Reroll);
                row.Row.Color = locked ? LockedLine : Rerolled;
            }
            if (d > 0 && idx >= d && idx < f)
            {
                row.Missing.SetActive(true);
                ShowMark(row, row.Lost);
                row.Toggle.SetActive(false);
                row.Row.Color = Kept;
            }
        }
    }

    /// <summary>Shows one of a row's add, re-roll and drop marks (or none) and hides the others.</summary>
    static void ShowMark(OptionRowParts row, SceneObject? shown)
    {
        foreach (var mark in (SceneObject[])[row.Add, row.Reroll, row.Lost]) mark.SetActive(ReferenceEquals(mark, shown));
    }

    void DrawStars(OptionRowParts row, int stars)
    {
        for (var s = 0; s < row.Stars.Count; s++) row.Stars[s].Sprite = s < stars ? star2 : star1;
    }

    static void ShowRarity(Text label, ItemData item)
    {
        if (ForgeText.Rarity(item) is not { } rarity) return;
        label.Content = L.T(rarity.Key);
        label.Color = rarity.Color;
    }

    void DrawUpgrade()
    {
        ShowPage(upgradePage, tab3_btn);
        if (!isWaitingToAddOption) chooseDetail?.SetActive(false);
        Redraw(upgradeSlotObject);
        Redraw(inventorySlot);
        if (parts?.Upgrade is not { } upgrade) return;
        var y = CharacterInventory.upgradeSlot[0].itemData;
        if (y != null)
        {
            var level = y.upgradeLevel;
            var top = ForgeRules.MaxUpgradeLevel;
            upgrade.Block.SetActive(true);
            upgrade.Hint.SetActive(false);
            upgrade.Price.Content = Number(ForgeRules.UpgradePrice(level));
            ItemLook.ShowIcon(upgrade.Icon, y);
            upgrade.Name.Content = y.GetItemName();
            ShowRarity(upgrade.Rarity, y);
            upgrade.LevelNow.Content = ForgeText.Level(level);
            upgrade.LevelNext.Content = level < top ? ForgeText.Level(level + 1) : "MAX";
            upgrade.Buttons.SetActive(level < top);
            foreach (var row in upgrade.Now.Concat(upgrade.Next)) row.Row.SetActive(false);
            for (var i = 0; i < 4 && i < y.statusList.Count && i < upgrade.Now.Count && i < upgrade.Next.Count; i++)
            {
                var stat = y.statusList[i];
                var name = ForgeText.Capitalised(stat.id) + " ";
                upgrade.Now[i].Row.SetActive(true);
                upgrade.Next[i].Row.SetActive(true);
                upgrade.Now[i].Text.Content = name + ForgeText.AddValue(stat, level, y.divValue);
                upgrade.Next[i].Text.Content = level < top ? name + ForgeText.AddValue(stat, level + 1, y.divValue) : "MAX";
            }
        }
        else
        {
            upgrade.Block.SetActive(false);
            upgrade.Hint.SetActive(true);
            upgrade.Price.Content = "0";
        }
        upgrade.Button.Interactable = ForgeRules.CanUpgrade(y, CharacterInventory.upgradeSlot[1].itemData);
    }

    void DrawTransfer()
    {
        ShowPage(transferPage, tab4_btn);
        if (!isWaitingToAddOption) chooseDetail?.SetActive(false);
        Redraw(transferSlotObject);
        Redraw(inventorySlot);
        if (parts?.Transfer is not { } transfer) return;
        var receiver = CharacterInventory.tranferSlot[0].itemData;
        var giver = CharacterInventory.tranferSlot[1].itemData;
        transfer.ReceiverHint.SetActive(receiver == null);
        transfer.GiverHint.SetActive(giver == null);
        var both = receiver != null && giver != null;
        transfer.Preview.SetActive(both);
        transfer.Placeholder.SetActive(!both);
        transfer.Button.Interactable = both;
        if (!both) return;
        var result = ForgeRules.TransferResult(receiver!, giver!);
        transfer.Details.item = result;
        ItemLook.ShowIcon(transfer.Icon, result);
        ShowGlow(transfer.Glow, result);
    }

    /// <summary>A tab's alert shows while any of its slots holds an item (the craft tab's waiting result too).</summary>
    public void UpdateIconAlert()
    {
        var alerts = new (SceneObject? Mark, List<Slot> Slots)[]
        {
            (tab1_alert, CharacterInventory.craftSlot), (tab2_alert, CharacterInventory.mergeSlot),
            (tab3_alert, CharacterInventory.upgradeSlot), (tab4_alert, CharacterInventory.tranferSlot),
        };
        var any = false;
        foreach (var (mark, slots) in alerts)
        {
            var holds = slots.Any(s => s.itemData != null);
            mark?.SetActive(holds);
            any |= holds;
        }
        mainIconAlert?.SetActive(any);
    }

    // ---- craft ----

    /// <summary>The craft button: checks the coins, then asks about the next level's requirements.</summary>
    public void OnCraftItem()
    {
        var slots = CharacterInventory.craftSlot;
        if (isBusy || RecordChange.IsPending || slots[0].itemData == null || slots[1].itemData == null || slots[2].itemData == null) return;
        if (Player is not { } player) return;
        if (player.COIN < ForgeRules.CraftPrice(slots[1].itemData))
        {
            Warning_Window.ShowWarning(L.T(NotEnoughCoins), WarningAction.None, null, L.T("Close"));
            return;
        }
        isBusy = true;
        StartRoutine(FinishCraft());
    }

    /// <summary>A wearable whose next level the player cannot wear yet is crafted only after an "OK".</summary>
    IEnumerator FinishCraft()
    {
        var x = CharacterInventory.craftSlot[1].itemData!;
        if (x.wearable && x.nextLevel != null && !x.nextLevel.CheckRequestment(Player))
        {
            Log.Info(CannotEquipQuestion);
            if (Warning_Window.warning is { } box) box.isOK = "";
            Warning_Window.ShowWarning(L.T(CannotEquipQuestion), WarningAction.YesNoRed, null, L.T("OK"));
            yield return Wait.Until(() => Warning_Window.warning is not { } b || b.isOK.Length > 0);
            if (Warning_Window.warning?.isOK != "OK")
            {
                isBusy = false;
                yield break;
            }
        }
        Craft();
    }

    /// <summary>
    /// Pays, empties the three inputs and puts the result into slot 3, all in one write. The slots and the
    /// coins are checked again first: the question may have waited while they changed.
    /// </summary>
    public void Craft()
    {
        var slots = CharacterInventory.craftSlot;
        var x = slots[1].itemData;
        var price = ForgeRules.CraftPrice(x);
        if (Player is not { } player || x == null || slots[0].itemData == null || slots[2].itemData == null || slots[3].itemData != null
            || ForgeRules.CraftResult(x) is not { } result)
        {
            isBusy = false;
            return;
        }
        if (player.COIN < price)
        {
            isBusy = false;
            Warning_Window.ShowWarning(L.T(NotEnoughCoins), WarningAction.None, null, L.T("Close"));
            return;
        }
        new RecordChange().AddCoins(-price).Put(slots[0], null).Put(slots[1], null).Put(slots[2], null).Put(slots[3], result)
            .Count(CounterKeys.Craft, 1)
            .Commit(ok =>
            {
                isBusy = false;
                if (ok)
                {
                    if (TutorialManager.Finish(T_Static.TUTORIAL_CRAFT_ITEM_2))
                        for (var i = 0; i < 3; i++)
                            if (craftSlotObject.ElementAtOrDefault(i) is { } view) view.canDrag = true;
                    Log.Info($"Forge: crafted {result.itemCode}.");
                    craftParticle?.Play();
                    AudioManager.PlaySFX(audioOnCraft, 1);
                }
                UpdateSlot();
            });
    }

    // ---- add option ----

    /// <summary>
    /// The add-option button: pays the honoured locks and one option stone in one write, then re-rolls.
    /// Nothing happens while a re-roll waits for its choice.
    /// </summary>
    public void OnAddOption()
    {
        if (isWaitingToAddOption || RecordChange.IsPending || Player is not { } player) return;
        var slots = CharacterInventory.mergeSlot;
        if (slots[0].itemData is not { } item || slots[1].itemData is not { } stone) return;
        var n = ForgeRules.StoneLines(stone);
        var price = ForgeRules.LockPrice(ForgeRules.EffectiveLocks(lockOption, item.itemOptionDataList.Count, n));
        if (player.DIAMOND < price)
        {
            Warning_Window.ShowWarning(L.T(NotEnoughDiamond), WarningAction.None, null, L.T("Close"));
            return;
        }
        isWaitingToAddOption = true;
        choiceShown = false;
        SetMergeViewsDraggable(false);
        new RecordChange().AddDiamonds(-price).Count(CounterKeys.DiamondSpend, price).Count(CounterKeys.UseOptionStone, 1).TakeOne(slots[1])
            .Commit(ok =>
            {
                if (!ok)
                {
                    isWaitingToAddOption = false;
                    SetMergeViewsDraggable(true);
                    UpdateSlot();
                    return;
                }
                mergeParticle?.Play();
                mergeSlotObject.ElementAtOrDefault(1)?.UpdateSlotObject();
                StartRoutine(WaitToAddOptio(n));
            });
    }

    void SetMergeViewsDraggable(bool draggable)
    {
        foreach (var view in mergeSlotObject)
            if (view != null) view.canDrag = draggable;
    }

    /// <summary>After a short wait, rolls the candidate and shows the old and the new item side by side.</summary>
    IEnumerator WaitToAddOptio(int numNewOption)
    {
        yield return Wait.Seconds(0.85f);
        if (CharacterInventory.mergeSlot[0].itemData is not { } item)
        {
            isWaitingToAddOption = false;
            SetMergeViewsDraggable(true);
            UpdateSlot();
            yield break;
        }
        Currency_Hud.instance?.Hide_HUD();
        ShowOptionDetail(parts?.Old, item);
        var candidate = CharacterInventory.PlacedCopy(item, item.count);
        candidate.itemOptionDataList = ForgeRules.Reroll(item, numNewOption, lockOption);
        newItem = candidate;
        ShowOptionDetail(parts?.New, candidate);
        choiceShown = true;
        chooseDetail?.SetActive(true);
    }

    /// <summary>The "old" choice: the item keeps its lines; the stone and the price stay spent.</summary>
    public void GetOldItem()
    {
        if (!isWaitingToAddOption || !choiceShown) return;
        EndChoice();
    }

    /// <summary>The "new" choice: the candidate takes the item's place in one write; the lock flags stay with it.</summary>
    public void GetNewItem()
    {
        if (!isWaitingToAddOption || !choiceShown || newItem is not { } chosen || RecordChange.IsPending) return;
        new RecordChange().Put(CharacterInventory.mergeSlot[0], chosen).Commit(ok =>
        {
            // A failed write leaves the choice on screen, to be made again.
            if (!ok) return;
            lastAddOptionItem = CharacterInventory.mergeSlot[0].itemData;
            mergeSlotObject.ElementAtOrDefault(0)?.UpdateSlotObject();
            EndChoice();
        });
    }

    void EndChoice()
    {
        isWaitingToAddOption = false;
        choiceShown = false;
        chooseDetail?.SetActive(false);
        AudioManager.PlaySFX(audioOnMerge, 1);
        Currency_Hud.instance?.Show_HUD();
        SetMergeViewsDraggable(true);
        UpdateSlot();
    }

    /// <summary>A lock toggle of option row <paramref name="index"/>; refused while a re-roll waits.</summary>
    public void LockOption(int index)
    {
        if (isWaitingToAddOption || index < 0 || index >= lockOption.Length) return;
        lockOption[index] = !lockOption[index];
        UpdateSlot();
    }

    // ---- upgrade ----

    /// <summary>
    /// The upgrade button: pays the coins, uses the stone and the luck card and rolls, all in one write; a
    /// failed roll leaves the item exactly as it was.
    /// </summary>
    public void OnUpgrade()
    {
        if (isBusy || RecordChange.IsPending || Player is not { } player) return;
        var slots = CharacterInventory.upgradeSlot;
        if (slots[0].itemData is not { } y || slots[1].itemData is not { } stone) return;
        if (!y.canUpgrade)
        {
            Warning_Window.ShowWarning(L.T(DragIcon.CannotUpgrade), WarningAction.None, null, L.T("Close"));
            return;
        }
        if (!ForgeRules.CanUpgrade(y, stone)) return;
        var level = y.upgradeLevel;
        var price = ForgeRules.UpgradePrice(level);
        if (player.COIN < price)
        {
            Warning_Window.ShowWarning(L.T(NotEnoughCoins), WarningAction.None, null, L.T("Close"));
            return;
        }
        var card = slots[2].itemData;
        var chance = ForgeRules.UpgradeChance(level, card);
        var change = new RecordChange().AddCoins(-price);
        if (card != null) change.TakeOne(slots[2]);
        change.TakeOne(slots[1]);
        var success = ForgeRules.UpgradeSucceeds(chance, ForgeRules.RollPercent());
        if (success)
        {
            var upgraded = CharacterInventory.PlacedCopy(y, y.count);
            upgraded.upgradeLevel = level + 1;
            change.Put(slots[0], upgraded);
        }
        isBusy = true;
        change.Commit(ok =>
        {
            isBusy = false;
            if (ok)
            {
                Log.Info($"Forge: the upgrade of {y.itemCode} from +{level} {(success ? "succeeded" : "failed")}.");
                Redraw(upgradeSlotObject);
                (success ? parts?.Upgrade.Success : parts?.Upgrade.Fail)?.Play();
                AudioManager.PlaySFX(success ? upgradeComplete : upgradeFail, 1);
            }
            UpdateSlot();
        });
    }

    // ---- transfer ----

    /// <summary>
    /// The transfer button: for the transfer price the option lines of the item in slot 1 move onto the item
    /// in slot 0, replacing its own. When the receiving item would lose lines the player confirms first.
    /// </summary>
    public void OnTransfer()
    {
        if (isBusy || RecordChange.IsPending || Player is not { } player) return;
        var slots = CharacterInventory.tranferSlot;
        if (slots[0].itemData is not { } receiver || slots[1].itemData is not { } giver) return;
        if (player.DIAMOND < ForgeRules.TransferPrice)
        {
            Warning_Window.ShowWarning(L.T(NotEnoughDiamond), WarningAction.None, null, L.T("Close"));
            return;
        }
        isBusy = true;
        StartRoutine(Transfer(receiver, giver));
    }

    IEnumerator Transfer(ItemData receiver, ItemData giver)
    {
        if (receiver.itemOptionDataList.Count > 0)
        {
            if (Warning_Window.warning is { } box) box.isOK = "";
            Warning_Window.ShowWarning(L.T(giver.itemOptionDataList.Count == 0 ? TransferWipes : TransferReplaces), WarningAction.YesNo, null, L.T("OK"));
            yield return Wait.Until(() => Warning_Window.warning is not { } b || b.isOK.Length > 0);
            if (Warning_Window.warning?.isOK != "OK")
            {
                isBusy = false;
                yield break;
            }
        }
        var slots = CharacterInventory.tranferSlot;
        var price = ForgeRules.TransferPrice;
        if (!ReferenceEquals(slots[0].itemData, receiver) || !ReferenceEquals(slots[1].itemData, giver) || Player is not { } player || player.DIAMOND < price)
        {
            isBusy = false;
            if (Player is { } p && p.DIAMOND < price) Warning_Window.ShowWarning(L.T(NotEnoughDiamond), WarningAction.None, null, L.T("Close"));
            UpdateSlot();
            yield break;
        }
        new RecordChange().AddDiamonds(-price).Put(slots[0], ForgeRules.TransferResult(receiver, giver)).Put(slots[1], ForgeRules.Stripped(giver))
            .Commit(ok =>
            {
                isBusy = false;
                if (ok)
                {
                    parts?.Transfer.Effect.Play();
                    Redraw(transferSlotObject);
                    AudioManager.PlaySFX(audioOnMerge, 1);
                }
                UpdateSlot();
            });
    }

    // ---- the detail panels ----

    /// <summary>Fills a detail panel of the choice (the old or the new item's) with an item and rebuilds its layout.</summary>
    public void ShowOptionDetail(ForgeDetailParts? t, ItemData itemData)
    {
        if (t == null) return;
        t.Panel.SetActive(false);
        t.Name.Content = itemData.GetItemName();
        ItemLook.ShowIcon(t.Image, itemData);
        ShowRarity(t.Rarity, itemData);

        foreach (var text in t.Requirements.Values) text.Owner.SetActive(false);
        foreach (var row in itemData.requirementList)
        {
            if (!t.Requirements.TryGetValue(row.id, out var shown) || ForgeText.Requirement(row) is not { } text) continue;
            shown.Owner.SetActive(true);
            shown.Content = text;
        }
        var required = itemData.requirementList.Count > 0;
        t.RequireLine.SetActive(required);
        t.Require.SetActive(required);

        FillRows(t.Status, itemData.statusList.Select(s => (ForgeText.PanelStatRow(itemData, s), 0)));
        t.StatusLine.SetActive(itemData.statusList.Count > 0);
        t.Status.SetActive(itemData.statusList.Count > 0);
        FillRows(t.Option, itemData.itemOptionDataList.Select(o => (ForgeText.OptionLine(itemData, o), o.star)));
        t.OptionLine.SetActive(itemData.itemOptionDataList.Count > 0);
        t.Option.SetActive(itemData.itemOptionDataList.Count > 0);

        RefreshLayout(t.Panel);
        StartRoutine(WaitRefreshLayout(t.Panel));
    }

    void FillRows(SceneObject container, IEnumerable<(string Text, int Stars)> rows)
    {
        if (statusSlot == null) return;
        foreach (var old in container.Children.ToList()) SceneObject.DestroyNow(old);
        foreach (var (text, stars) in rows)
        {
            var row = SceneObject.Instantiate(statusSlot, container);
            row.SetActive(true);
            row.Transform.LocalScale = System.Numerics.Vector3.One;
            if (row.GetParts<TooltipLineParts>() is not { } line) continue;
            line.Text.Content = text;
            for (var s = 0; s < line.Stars.Count; s++) line.Stars[s].SetActive(stars > s);
        }
    }

    /// <summary>Shows the panel and lays its rows out again at once.</summary>
    public void RefreshLayout(SceneObject? layout)
    {
        if (layout == null) return;
        layout.SetActive(true);
        if (layout.GetBehaviour<VerticalLayoutGroup>() is { } group)
        {
            group.Enabled = false;
            group.Enabled = true;
        }
        if (window?.Transform is RectTransform rect) UiLayout.ForceRebuild(rect);
    }

    /// <summary>The same again 0.1 s later, once rows made this frame have their sizes.</summary>
    public IEnumerator WaitRefreshLayout(SceneObject? layout)
    {
        yield return Wait.Seconds(0.1f);
        RefreshLayout(layout);
    }

    static string Number(long n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
