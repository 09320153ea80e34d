using System.Collections;
using Game.items;
using Game.player;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.dev;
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

    /// <summary>The window's child "Item Details", when it has one.</summary>
    public static SceneObject? item_detail;

    public SceneObject? window;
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
    public const string BagPath = "Inventory_Slot/Scroll View/Viewport/Content";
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

    /// <summary>Binds the bag view and the four tabs' slot views to the store's lists, each way, and redraws.</summary>
    public void OnSetupInit()
    {
        if (instance == null || window == null) return;
        onInit = true;
        item_detail = window.Find("Item Details");
        inventorySlot = SlotObject.BindViews(window.Find(BagPath), CharacterInventory.inventorySlot);
        var craft = Page(1);
        var inputs = SlotObject.BindViews(craft?.Find("Panel/Panel/Panel/backdrop_1"), CharacterInventory.craftSlot.Take(3).ToList());
        var result = SlotObject.BindViews(craft?.Find("Panel/Panel/finish"), CharacterInventory.craftSlot.Skip(3).ToList());
        craftSlotObject = [.. inputs, .. result];
        mergeSlotObject = SlotObject.BindViews(Page(2)?.Find("Panel/Panel/Panel"), CharacterInventory.mergeSlot);
        upgradeSlotObject = SlotObject.BindViews(Page(3)?.Find("Panel/Panel/Panel"), CharacterInventory.upgradeSlot);
        transferSlotObject = SlotObject.BindViews(Page(4)?.Find("Panel/Panel/Panel"), CharacterInventory.tranferSlot);
        UpdateSlot();
        UpdateIconAlert();
    }

    SceneObject? Page(int child) => window != null && child < window.ChildCount ? window.GetChild(child) : null;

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
        if (!sorted) return;
        inventorySlot = SlotObject.BindViews(window?.Find(BagPath), CharacterInventory.inventorySlot);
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
        var craft = Page(1);
        var slots = CharacterInventory.craftSlot;
        var preview = craft?.Find("Panel/Panel/finish/finish");
        var levelText = preview?.Find("Text");
        var glow = craft?.Find("Panel/Panel/finish/Glow");
        var hint = craft?.Find("Panel/Panel/Panel/Text");
        var resultView = craftSlotObject.ElementAtOrDefault(3)?.Owner;
        if (slots[3].itemData == null)
        {
            resultView?.SetActive(false);
            preview?.SetActive(true);
            SetFinished(craft, false);
            if (slots[1].itemData is not { } x)
            {
                finishIcon?.SetActive(false);
                glow?.SetActive(false);
                hint?.SetActive(true);
                levelText?.SetActive(false);
            }
            else if (ForgeRules.CraftResult(x) is { } made)
            {
                hint?.SetActive(false);
                finishIcon?.SetActive(true);
                if (finishIcon?.GetBehaviour<ItemDetailsButton>() is { } details) details.item = made;
                if (finishIcon?.GetBehaviour<Image>() is { } icon) ItemLook.ShowIcon(icon, made);
                levelText?.SetActive(made.upgradeLevel >= 1);
                if (made.upgradeLevel >= 1) Label.Set(levelText, ForgeText.Level(made.upgradeLevel));
                ShowGlow(glow, made);
            }
        }
        else
        {
            resultView?.SetActive(true);
            preview?.SetActive(false);
            hint?.SetActive(true);
            levelText?.SetActive(false);
            SetFinished(craft, true);
        }

        var priced = slots[1].itemData ?? slots[2].itemData ?? slots[0].itemData;
        if (craftButton is { Owner.ChildCount: > 1 } button && button.Owner.GetChild(1) is { ChildCount: > 0 } price)
            Label.Set(price.GetChild(0), priced == null ? "0" : Number(ForgeRules.CraftPrice(priced)));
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
    static void SetFinished(SceneObject? craft, bool finished)
    {
        if (craft?.Find("Panel/Panel") is { } panel && craft.Find("Panel/Panel/Panel") is { ActiveInHierarchy: true }
            && panel.GetBehaviour<FinishPulse>() is { } pulse)
            pulse.SetBool(FinishFlag, finished);
    }

    static void ShowGlow(SceneObject? glow, ItemData item)
    {
        var colour = ForgeText.PreviewGlow(item);
        glow?.SetActive(colour != null);
        if (colour is { } c && glow?.GetBehaviour<Image>() is { } image) image.Color = c;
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

        var details = mergePage?.Find("Panel/Panel/Item Details");
        var block = details?.Find("Item Details_1");
        var stoneLines = ForgeRules.StoneLines(CharacterInventory.mergeSlot[1].itemData);
        if (item == null) block?.SetActive(false);
        else if (block != null)
        {
            block.SetActive(true);
            if (block.Find("img icon")?.GetBehaviour<Image>() is { } icon) ItemLook.ShowIcon(icon, item);
            Label.Set(block.Find("txt name"), item.GetItemName());
            ShowRarity(block.Find("detail"), item);
            DrawOptionRows(block.Find("Option"), item, stoneLines);
        }
        var lines = item?.itemOptionDataList.Count ?? 0;
        var price = ForgeRules.LockPrice(ForgeRules.EffectiveLocks(lockOption, lines, stoneLines));
        var cost = details?.Find("pn button add option/Merge Button/Cost");
        Label.Set(cost, Number(price));
        var ready = item != null && CharacterInventory.mergeSlot[1].itemData != null;
        if (mergeButton != null) mergeButton.Interactable = ready;
        if (!ready) Label.Set(mergeButton?.Owner.Find("Cost"), "0");
    }

    static readonly Color Kept = new(1, 1, 1, 0.4f);
    static readonly Color Added = new(0, 0.6f, 1, 0.8f);
    static readonly Color LockedLine = new(1, 1, 1, 0.65f);
    static readonly Color Rerolled = new(0, 1, 0, 0.65f);

    /// <summary>
    /// The five option rows of the add-option tab: the item's lines as they are, the lines the stone adds,
    /// the lines it re-rolls (with their lock toggles) and the lines it drops.
    /// </summary>
    void DrawOptionRows(SceneObject? rows, ItemData item, int d)
    {
        if (rows == null) return;
        var f = item.itemOptionDataList.Count;
        for (var idx = 0; idx < rows.ChildCount; idx++)
        {
            var row = rows.GetChild(idx);
            row.SetActive(false);
            if (row.ChildCount < 9) continue;
            var option = idx < f ? item.itemOptionDataList[idx] : null;
            Label.Set(row.GetChild(3), option == null ? "???" : ForgeText.OptionLine(item, option));
            DrawStars(row, option?.star ?? 0);
            row.GetChild(7).SetActive(false);
            if (idx < f)
            {
                row.SetActive(true);
                Tint(row, Kept);
                for (var m = 0; m <= 2; m++) row.GetChild(m).SetActive(false);
                row.GetChild(8).SetActive(false);
            }
            if (f < d && idx >= f && idx < d)
            {
                row.SetActive(true);
                Tint(row, Added);
                row.GetChild(0).SetActive(true);
                row.GetChild(1).SetActive(false);
                row.GetChild(2).SetActive(false);
                row.GetChild(8).SetActive(false);
            }
            if (idx < f && idx < d)
            {
                var locked = idx < lockOption.Length && lockOption[idx];
                row.GetChild(8).SetActive(true);
                if (row.GetChild(8).ChildCount > 0) row.GetChild(8).GetChild(0).SetActive(locked);
                row.GetChild(1).SetActive(!locked);
                row.GetChild(0).SetActive(false);
                row.GetChild(2).SetActive(false);
                Tint(row, locked ? LockedLine : Rerolled);
            }
            if (d > 0 && idx >= d && idx < f)
            {
                row.GetChild(7).SetActive(true);
                row.GetChild(2).SetActive(true);
                row.GetChild(0).SetActive(false);
                row.GetChild(1).SetActive(false);
                row.GetChild(8).SetActive(false);
                Tint(row, Kept);
            }
        }
    }

    void DrawStars(SceneObject row, int stars)
    {
        for (var s = 0; s < 3; s++)
            if (row.GetChild(4 + s).GetBehaviour<Image>() is { } image) image.Sprite = s < stars ? star2 : star1;
    }

    static void Tint(SceneObject row, Color color)
    {
        if (row.GetBehaviour<Image>() is { } image) image.Color = color;
    }

    static void ShowRarity(SceneObject? label, ItemData item)
    {
        if (label?.GetBehaviour<Text>() is not { } text || ForgeText.Rarity(item) is not { } rarity) return;
        text.Content = L.T(rarity.Key);
        text.Color = rarity.Color;
    }

    void DrawUpgrade()
    {
        ShowPage(upgradePage, tab3_btn);
        if (!isWaitingToAddOption) chooseDetail?.SetActive(false);
        Redraw(upgradeSlotObject);
        Redraw(inventorySlot);
        var upgrade = Page(3);
        var details = upgrade?.Find("Panel/Panel/Item Details");
        var block = details is { ChildCount: > 0 } ? details.GetChild(0) : null;
        var buttons = details is { ChildCount: > 1 } ? details.GetChild(1) : null;
        var button = buttons is { ChildCount: > 0 } ? buttons.GetChild(0).GetBehaviour<Button>() : null;
        var price = button is { Owner.ChildCount: > 2 } ? button.Owner.GetChild(2) : null;
        var hint = upgrade?.Find("Panel/Panel/Panel") is { ChildCount: > 2 } slots ? slots.GetChild(2) : null;
        var y = CharacterInventory.upgradeSlot[0].itemData;
        if (y != null && block is { ChildCount: > 7 })
        {
            var level = y.upgradeLevel;
            var top = ForgeRules.MaxUpgradeLevel;
            block.SetActive(true);
            hint?.SetActive(false);
            Label.Set(price, Number(ForgeRules.UpgradePrice(level)));
            if (block.GetChild(0).GetBehaviour<Image>() is { } icon) ItemLook.ShowIcon(icon, y);
            Label.Set(block.GetChild(1), y.GetItemName());
            ShowRarity(block.GetChild(2), y);
            Label.Set(block.GetChild(6), ForgeText.Level(level));
            Label.Set(block.GetChild(7), level < top ? ForgeText.Level(level + 1) : "MAX");
            buttons?.SetActive(level < top);
            var now = block.GetChild(4);
            var next = block.GetChild(5);
            for (var i = 0; i < now.ChildCount; i++) now.GetChild(i).SetActive(false);
            for (var i = 0; i < next.ChildCount; i++) next.GetChild(i).SetActive(false);
            for (var i = 0; i < 4 && i < y.statusList.Count && i < now.ChildCount && i < next.ChildCount; i++)
            {
                var stat = y.statusList[i];
                var name = ForgeText.Capitalised(stat.id) + " ";
                now.GetChild(i).SetActive(true);
                next.GetChild(i).SetActive(true);
                Label.Set(RowText(now.GetChild(i)), name + ForgeText.AddValue(stat, level, y.divValue));
                Label.Set(RowText(next.GetChild(i)), level < top ? name + ForgeText.AddValue(stat, level + 1, y.divValue) : "MAX");
            }
        }
        else
        {
            block?.SetActive(false);
            hint?.SetActive(true);
            Label.Set(price, "0");
        }
        if (button != null) button.Interactable = ForgeRules.CanUpgrade(y, CharacterInventory.upgradeSlot[1].itemData);
    }

    static SceneObject? RowText(SceneObject row) => row.ChildCount > 0 ? row.GetChild(0) : row;

    void DrawTransfer()
    {
        ShowPage(transferPage, tab4_btn);
        if (!isWaitingToAddOption) chooseDetail?.SetActive(false);
        Redraw(transferSlotObject);
        Redraw(inventorySlot);
        if (Page(4)?.Find("Panel/Panel/Panel") is not { ChildCount: > 6 } panel) return;
        var receiver = CharacterInventory.tranferSlot[0].itemData;
        var giver = CharacterInventory.tranferSlot[1].itemData;
        panel.GetChild(2).SetActive(receiver == null);
        panel.GetChild(4).SetActive(giver == null);
        var preview = panel.GetChild(5);
        var placeholder = panel.GetChild(0) is { ChildCount: > 5 } frame ? frame.GetChild(5) : null;
        var button = panel.GetChild(6) is { ChildCount: > 0 } holder ? holder.GetChild(0).GetBehaviour<Button>() : null;
        var both = receiver != null && giver != null;
        preview.SetActive(both);
        placeholder?.SetActive(!both);
        if (button != null) button.Interactable = both;
        if (!both) return;
        var result = ForgeRules.TransferResult(receiver!, giver!);
        if (preview.GetBehaviour<ItemDetailsButton>() is { } details) details.item = result;
        if (preview.ChildCount > 2 && preview.GetChild(2).GetBehaviour<Image>() is { } icon) ItemLook.ShowIcon(icon, result);
        if (preview.ChildCount > 0) ShowGlow(preview.GetChild(0), result);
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
        ShowOptionDetail(chooseDetail?.Find("Item Details OLD"), item);
        var candidate = CharacterInventory.PlacedCopy(item, item.count);
        candidate.itemOptionDataList = ForgeRules.Reroll(item, numNewOption, lockOption);
        newItem = candidate;
        ShowOptionDetail(chooseDetail?.Find("Item Details NEW"), candidate);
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
                Effect(3, success ? 1 : 2)?.Play();
                AudioManager.PlaySFX(success ? upgradeComplete : upgradeFail, 1);
            }
            UpdateSlot();
        });
    }

    BurstEffect? Effect(int pageChild, int child) =>
        Page(pageChild) is { } p && child < p.ChildCount ? p.GetChild(child).GetBehaviour<BurstEffect>() : null;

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
                    Effect(4, 1)?.Play();
                    Redraw(transferSlotObject);
                    AudioManager.PlaySFX(audioOnMerge, 1);
                }
                UpdateSlot();
            });
    }

    // ---- the detail panels ----

    /// <summary>Fills a detail panel ("Item Details OLD" or "NEW") with an item and rebuilds its layout.</summary>
    public void ShowOptionDetail(SceneObject? t, ItemData itemData)
    {
        if (t == null) return;
        t.SetActive(false);
        Label.Set(t.Find("Head/Name"), itemData.GetItemName());
        if (t.Find("Head/Image")?.GetBehaviour<Image>() is { } image) ItemLook.ShowIcon(image, itemData);
        ShowRarity(t.Find("Head/Lable"), itemData);

        var require = t.Find("Require/require");
        var texts = new Dictionary<string, string> { ["Level"] = "Text require_lv", ["STR"] = "Text require_Str", ["AGI"] = "Text require_Agi", ["INT"] = "Text require_Int" };
        foreach (var name in texts.Values) require?.Find(name)?.SetActive(false);
        foreach (var row in itemData.requirementList)
        {
            if (!texts.TryGetValue(row.id, out var name) || ForgeText.Requirement(row) is not { } text) continue;
            require?.Find(name)?.SetActive(true);
            Label.Set(require?.Find(name), text);
        }
        var required = itemData.requirementList.Count > 0;
        t.Find("Line1")?.SetActive(required);
        t.Find("Require")?.SetActive(required);

        FillRows(t.Find("Status"), itemData.statusList.Select(s => (ForgeText.PanelStatRow(itemData, s), 0)));
        t.Find("Line2")?.SetActive(itemData.statusList.Count > 0);
        t.Find("Status")?.SetActive(itemData.statusList.Count > 0);
        FillRows(t.Find("Option"), itemData.itemOptionDataList.Select(o => (ForgeText.OptionLine(itemData, o), o.star)));
        t.Find("Line3")?.SetActive(itemData.itemOptionDataList.Count > 0);
        t.Find("Option")?.SetActive(itemData.itemOptionDataList.Count > 0);

        RefreshLayout(t);
        StartRoutine(WaitRefreshLayout(t));
    }

    void FillRows(SceneObject? container, IEnumerable<(string Text, int Stars)> rows)
    {
        if (container == null || statusSlot == null) return;
        foreach (var old in container.Children.ToList()) SceneObject.DestroyNow(old);
        foreach (var (text, stars) in rows)
        {
            var row = SceneObject.Instantiate(statusSlot, container);
            row.SetActive(true);
            row.Transform.LocalScale = System.Numerics.Vector3.One;
            Label.Set(row.Find("Lable"), text);
            for (var s = 1; s <= 3; s++) row.Find("s" + s)?.SetActive(stars >= s);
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
