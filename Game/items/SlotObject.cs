using System.Collections;
using System.Globalization;
using Game.character.forge;
using Game.player;
using Game.progression.tutorial;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Events;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>
/// The view and pointer controller of one item cell, drawn into the parts its layout made
/// (<see cref="SlotCellParts"/>; a cell without them only takes the pointer). Pressing shows the item's
/// details, dragging starts a drag-and-drop whose target is found under the release point, and a tap on a
/// usable bag item uses it.
/// </summary>
public class SlotObject : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The slot shown; the owning window binds it.</summary>
    public Slot? slot;

    /// <summary>What the cell draws into, from its layout.</summary>
    public SlotCellParts? parts;

    /// <summary>The cell takes part in drag-and-drop; a display cell only shows details.</summary>
    public bool canDrag = true;

    public ScrollRect? scrollParent;

    /// <summary>Class badges by weapon class: Sword, Archer, Knight, Mage.</summary>
    public Sprite?[] Class_Image = new Sprite?[4];

    public bool isChatItem;

    /// <summary>The largest stack a drop may put into this cell's slot.</summary>
    public int maxCountInSlot = CharacterInventory.MaxStack;

    public SlotWindowType slotWindowType;

    /// <summary>Time of the last press or drag start on an occupied cell; taps are measured from it.</summary>
    public float saveTime;

    public const string TemplateName = "Slot_Template";
    public const string SellButtonName = "Button Sell";
    public const string CharacterViewName = "Character View";
    public const string SellLabel = "Sell <sprite name=currency_10>";
    public const string CannotSellLabel = "<color=#FF0000>Can't Sell</color>";
    public const string NotEnoughSlots = "Not enough inventory slot.";

    /// <summary>A release within this many seconds of the press is a tap.</summary>
    public const float TapSeconds = 0.225f;

    protected override void OnStart() => scrollParent = Owner.Parent?.GetBehaviourInParent<ScrollRect>();

    /// <summary>Redraws the cell from its slot; nothing without a slot. Changes no data.</summary>
    public virtual void UpdateSlotObject()
    {
        if (slot == null || parts is not { } p) return;
        if (slot.itemData is { } item && !slot.isLock)
        {
            p.Icon.Owner.SetActive(true);
            ItemLook.ShowIcon(p.Icon, item);
            var glow = ItemLook.GlowIndex(item);
            p.Glow.Owner.SetActive(glow >= 0);
            if (glow >= 0) p.Glow.Color = ItemLook.Glow(glow);

            var plate = ItemLevelBadge.Shows(item);
            p.Plate.Owner.SetActive(plate);
            if (plate) p.PlateLevel.Content = ItemLevelBadge.Text(item.itemLevel);

            var upgraded = item.upgradeLevel > 0 && item.canUpgrade;
            p.Count.Owner.SetActive(item.canStack || upgraded);
            p.Count.Content = upgraded ? "<color=#FFC036>+" + item.upgradeLevel + "</color>" : item.count.ToString(CultureInfo.InvariantCulture);

            var badge = item.wearableType is WearableType.Weapon or WearableType.Sub_Weapon ? ClassBadge(item.weaponClass) : null;
            p.ClassBadge.Owner.SetActive(badge != null);
            if (badge != null) p.ClassBadge.Sprite = badge;
            p.CannotWear.Owner.SetActive(false);
        }
        else
        {
            foreach (var part in p.All)
                if (part != p.Lock?.Owner) part.SetActive(false);
        }
        p.Lock?.Owner.SetActive(slot.isLock);
        if (slotWindowType == SlotWindowType.UsedInventory && slot.itemData is { wearable: true } worn && !slot.isLock)
            p.CannotWear.Owner.SetActive(!worn.CheckRequestment(PlayerStatus.instance));
    }

    Sprite? ClassBadge(WeaponClass weaponClass)
    {
        var index = weaponClass switch
        {
            WeaponClass.Sword => 0,
            WeaponClass.Archer => 1,
            WeaponClass.Knight => 2,
            WeaponClass.Mage => 3,
            _ => -1,
        };
        return index >= 0 && index < Class_Image.Length ? Class_Image[index] : null;
    }

    /// <summary>What the item sells for: max(1, (COIN_COST / 3) × count) × (upgrade level + 1).</summary>
    public static long SalePrice(ItemData item)
    {
        long p = item.COIN_COST / 3 * (long)item.COUNT;
        if (p <= 0) p = 1;
        return p * (item.upgradeLevel + 1);
    }

    static ItemDetailsWindow? Details => ItemDetailsWindow.instance;

    static Text? SellText => InventoryWindow.inventoryWindow?.sellText;

    void ResetSellLabel()
    {
        if (slotWindowType == SlotWindowType.MainInventory && SellText is { } sell) sell.Content = SellLabel;
    }

    // ---- pointer ----

    public void OnPointerDown(PointerEventData pointer)
    {
        if (slot?.itemData is not { } item) return;
        Details?.OpenItemDetail(item);
        if (!canDrag) return;
        saveTime = (float)Clock.Time;
        releasedAt = null;
        if (slotWindowType == SlotWindowType.MainInventory && SellText is { } sell)
            sell.Content = item.canSell ? SalePrice(item).ToString(CultureInfo.InvariantCulture) + " <sprite name=coin>" : CannotSellLabel;
        if (DragIcon.dragIcon is { } drag) drag.showIcon = true;
    }

    public void OnPointerExit(PointerEventData pointer)
    {
        if (canDrag) return;
        Details?.CloseItemDetail();
        ResetSellLabel();
    }

    /// <summary>A tap on a view of a chat's item picker shares its item in the chat that shows.</summary>
    public void OnPointerClick(PointerEventData pointer)
    {
        if (isChatItem && slot?.itemData is { } item) Game.chat.sending.ChatSender.ShareFromPicker(item);
    }

    bool ScrollsInstead => scrollParent != null && slot?.itemData == null;

    /// <summary>The forge lesson's last steps and the bag lesson's closing take no drag.</summary>
    static bool TutorialHoldsDrag => T_Static.Shows(T_Static.TUTORIAL_CRAFT_ITEM_1) || T_Static.Shows(T_Static.TUTORIAL_CRAFT_ITEM_2)
        || T_Static.Shows(T_Static.TUTORIAL_CRAFT_ITEM_3) || T_Static.Shows(T_Static.TUTORIAL_CRAFT_ITEM_4) || T_Static.Shows(T_Static.TUTORIAL_CLOSE_INVENTORY);

    public void OnBeginDrag(PointerEventData pointer)
    {
        if (TutorialHoldsDrag) return;
        if (ScrollsInstead) scrollParent!.OnBeginDrag(pointer);
        if (slot == null) return;
        if (!canDrag)
        {
            Details?.OpenItemDetail(slot.itemData);
            return;
        }
        if (slot.itemData == null || DragIcon.dragIcon is not { } drag) return;
        saveTime = (float)Clock.Time;
        drag.dragingSlot = slot;
        foreach (var part in parts?.All ?? []) part.SetActive(false);
        drag.showIcon = true;
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (TutorialHoldsDrag) return;
        if (ScrollsInstead) scrollParent!.OnDrag(pointer);
    }

    public void OnEndDrag(PointerEventData pointer)
    {
        if (DragIcon.dragIcon is { } drag) drag.showIcon = false;
        scrollParent?.OnEndDrag(pointer);
        StartRoutine(Traced(DropRoutine(pointer)));
    }

    public void OnPointerUp(PointerEventData pointer) => StartRoutine(Traced(ReleaseRoutine(pointer)));

    /// <summary>What the log says, while a trace runs, once a release or a drop on a slot has been handled (after
    /// the single-device check's answer): a test's next tap waits for it.</summary>
    public const string HandledLine = "Slot: the release is handled.";

    static IEnumerator Traced(IEnumerator handling)
    {
        yield return handling;
        if (InputTrace.IsOn) Log.Info(HandledLine);
    }

    /// <summary>The last object under the point named as a drop target, in the order the ray cast returns them.</summary>
    public static SceneObject? FindTarget(IEnumerable<SceneObject?> hits)
    {
        SceneObject? target = null;
        foreach (var hit in hits)
            if (hit is { Name: TemplateName or SellButtonName or CharacterViewName }) target = hit;
        return target;
    }

    /// <summary>Binds the slot views under <paramref name="root"/>, in hierarchy order, to a slot list (each way).</summary>
    public static SlotObject?[] BindViews(SceneObject? root, List<Slot> slots) =>
        BindViews(root?.GetBehavioursInChildren<SlotObject>(includeInactive: true) ?? [], slots);

    /// <summary>Binds the cells a layout made, in order, to a slot list (each way); the views beyond the
    /// cells stay empty.</summary>
    public static SlotObject?[] BindViews(IReadOnlyList<SlotObject> cells, List<Slot> slots)
    {
        var views = new SlotObject?[slots.Count];
        for (var i = 0; i < views.Length && i < cells.Count; i++)
        {
            views[i] = cells[i];
            cells[i].slot = slots[i];
            slots[i].slotObject = cells[i];
        }
        return views;
    }

    static IEnumerable<SceneObject?> HitsAt(PointerEventData pointer) => UiRaycaster.RaycastAll(pointer.Position).Select(h => (SceneObject?)h.Object);

    /// <summary>Waits for the single-device check; false (after a short busy overlay) when another device signed in.</summary>
    static IEnumerator CheckDevice(Action<bool> answer)
    {
        var ok = false;
        if (GameCounter.instance is { } counter)
        {
            yield return counter.CheckCanBuy();
            ok = counter.canBuy;
        }
        if (!ok)
        {
            Loading_Window.OpenWindow("Loading");
            yield return Wait.Seconds(0.25f);
            Loading_Window.CloseWindow();
        }
        answer(ok);
    }

    IEnumerator DropRoutine(PointerEventData pointer)
    {
        var target = canDrag ? FindTarget(HitsAt(pointer)) : null;
        var ok = false;
        yield return CheckDevice(v => ok = v);
        var drag = DragIcon.dragIcon;
        if (ok && target != null && drag != null)
        {
            switch (target.Name)
            {
                case TemplateName when target.GetBehaviour<SlotObject>() is { slot: { } other }:
                    if (!ReferenceEquals(other, slot)) drag.DropItem(other);
                    break;
                // The bag lesson asks for the item on the character, not sold.
                case SellButtonName when T_Static.Shows(T_Static.TUTORIAL_DRAG_ITEM_USED):
                    break;
                case SellButtonName when slot?.itemData is { canSell: true } && drag.dragingSlot != null:
                    yield return Sell(drag.dragingSlot);
                    break;
                case CharacterViewName when slot?.itemData is { wearable: true } item:
                    WearByDrop(drag, item);
                    break;
            }
        }
        // Whatever happened, the drag ends here: the cell shows its slot again and no slot stays dragged.
        Details?.CloseItemDetail();
        ResetSellLabel();
        if (drag != null)
        {
            drag.dragingSlot = null;
            UpdateSlotObject();
            drag.MouseUpUpdateWindow();
        }
        else UpdateSlotObject();
    }

    /// <summary>
    /// Sells a bag or equipment item: the slot is emptied and written first, and the coins are credited only
    /// once that write has landed, so a failed write never pays for an item that stays.
    /// </summary>
    IEnumerator Sell(Slot dragged)
    {
        if (dragged.slotType is not (SlotType.InventorySlot or SlotType.UseSlot)) yield break;
        var list = CharacterInventory.GetSlotList(dragged.slotType)!;
        if (dragged.slotId < 0 || dragged.slotId >= list.Count || list[dragged.slotId].itemData is not { } item) yield break;
        var price = SalePrice(item);
        CharacterInventory.UpdateItemSlotWhenDrag(dragged.slotId, null, dragged.slotType);
        var write = CharacterInventory.SaveItemToDatabase(dragged.slotId, dragged.slotType, CharacterInventory.SaveNone);
        UpdateSlotObject();
        if (dragged.slotType == SlotType.UseSlot)
        {
            PlayerStatus.instance?.CalulateItemStatus(CharacterInventory.itemSlot, CharacterInventory.fashionSlot);
            CharacterInventory.instance?.UpdateSuitData();
        }
        yield return Wait.For(write);
        if (!write.Result) yield break;
        if (PlayerStatus.instance is { } player) player.COIN += price;
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.Sell, 1);
    }

    /// <summary>The equipment or fashion slot a dropped wearable goes to; -1 for the pet kinds.</summary>
    public static (bool Fashion, int Index) WearSlot(WearableType type) => type switch
    {
        WearableType.Earring => (false, Worn(0) ? 2 : 0),
        WearableType.Ring => (false, Worn(6) ? 8 : 6),
        WearableType.Necklace => (false, 1),
        WearableType.Suit => (false, 4),
        WearableType.Weapon => (false, 3),
        WearableType.Sub_Weapon => (false, 5),
        WearableType.Rune => (false, 7),
        WearableType.Fashion_Hat => (true, 0),
        WearableType.Fashion_Mask => (true, 1),
        WearableType.Fashion_Weapon => (true, 2),
        WearableType.Fashion_Sub_Weapon => (true, 4),
        WearableType.Fashion_Suit => (true, 3),
        WearableType.Fashion_Wing => (true, 5),
        WearableType.Fashion_Hair => (true, 7),
        WearableType.Fashion_Face => (true, 6),
        WearableType.Fashion_Rune => (true, 8),
        _ => (false, -1),
    };

    static bool Worn(int index) => CharacterInventory.itemSlot.ElementAtOrDefault(index)?.itemData != null;

    static void WearByDrop(DragIcon drag, ItemData item)
    {
        var (fashion, index) = WearSlot(item.wearableType);
        if (index < 0 || drag.dragingSlot == null) return;
        var window = InventoryWindow.inventoryWindow;
        var list = !fashion ? CharacterInventory.itemSlot
            : window?.showSkinWindows is { ActiveInHierarchy: true } ? CharacterInventory.fashionShowSlot : CharacterInventory.fashionSlot;
        if (index >= list.Count) return;
        drag.DropItem(list[index]);
        if (window == null) return;
        if (window.Owner.ActiveInHierarchy) window.UpdateSlot();
        if (window.window is { ActiveInHierarchy: true }) window.SwitchTab(fashion ? 1 : 0);
    }

    IEnumerator ReleaseRoutine(PointerEventData pointer)
    {
        // A tap is as long as the finger was down: the device check's round trip below does not count.
        releasedAt = (float)Clock.Time;
        var target = FindTarget(HitsAt(pointer));
        var ok = false;
        yield return CheckDevice(v => ok = v);
        if (!ok) yield break;
        var onItself = canDrag && target?.Name == TemplateName && slot?.itemData != null && ReferenceEquals(target.GetBehaviour<SlotObject>()?.slot, slot);
        if (onItself && slot!.itemData!.canActive)
        {
            if (slot.slotType == SlotType.InventorySlot) yield return ActiveItem();
        }
        else if (onItself && slotWindowType == SlotWindowType.InVentoryToCraft && CraftWindow.instance is { } forge)
        {
            switch (forge.page)
            {
                case 0: MoveToCraft(); break;
                case 1: MoveToAddOption(); break;
                case 2: MoveToUpgrade(); break;
            }
        }
        else if (onItself && slotWindowType == SlotWindowType.CraftToInventory) MoveToInventory();
        Details?.CloseItemDetail();
        ResetSellLabel();
        scrollParent?.OnEndDrag(pointer);
    }

    // ---- tap moves between the bag and the forge ----

    /// <summary>When the press that is being handled ended (null while it is held, or when a move is asked for
    /// outside a release).</summary>
    float? releasedAt;

    bool IsTap => (releasedAt ?? (float)Clock.Time) - saveTime <= TapSeconds && slot?.itemData != null;

    /// <summary>
    /// A tap on a bag item in the forge's craft tab: it goes to the first empty of craft slots 1, 0 and 2 when
    /// it may join what is there (the same item, or a craft stone beside items that allow one), through the
    /// usual drop rules. While a result waits in slot 3 nothing moves.
    /// </summary>
    public void MoveToCraft()
    {
        if (!IsTap || CraftWindow.instance is not { page: 0 } || DragIcon.dragIcon is not { } drag) return;
        var craft = CharacterInventory.craftSlot;
        if (craft[3].itemData != null) return;
        if (T_Static.Shows(T_Static.TUTORIAL_CRAFT_ITEM_4) || (T_Static.Shows(T_Static.TUTORIAL_CRAFT_ITEM_1) && slot!.slotId > 2)) return;
        var item = slot!.itemData!;
        var occupied = craft.Take(3).Where(s => s.itemData != null).ToList();
        if (occupied.Count > 0)
        {
            var noted = occupied[^1].itemData!;
            var allAllowStone = occupied.All(s => s.itemData!.canUseCraftStone);
            var noStoneInMiddle = craft[1].itemData is not { } middle || !DragIcon.IsCraftStone(middle);
            var joinsStones = allAllowStone && DragIcon.IsCraftStone(noted) && item.itemLevel == noted.itemLevel && noStoneInMiddle;
            if (item.itemCode != noted.itemCode && !DragIcon.IsCraftStone(item) && !joinsStones) return;
        }
        var target = new[] { 1, 0, 2 }.Select(i => craft[i]).FirstOrDefault(s => s.itemData == null);
        if (target == null) return;
        drag.dragingSlot = slot;
        drag.DropItem(target);
    }

    /// <summary>A tap in the add-option tab: an option stone to merge slot 1, anything else to slot 0, when that slot is empty.</summary>
    public void MoveToAddOption()
    {
        if (!IsTap || CraftWindow.instance is not { page: 1 }) return;
        MoveInto(CharacterInventory.mergeSlot[slot!.itemData!.itemCode.Contains("CYSTAL", StringComparison.Ordinal) ? 1 : 0]);
    }

    /// <summary>A tap in the upgrade tab: an upgrade stone to slot 1, a luck card to slot 2, anything else to slot 0, when that slot is empty.</summary>
    public void MoveToUpgrade()
    {
        if (!IsTap || CraftWindow.instance is not { page: 2 }) return;
        var code = slot!.itemData!.itemCode;
        MoveInto(CharacterInventory.upgradeSlot[code.Contains("IRON", StringComparison.Ordinal) ? 1 : code.Contains("CARD", StringComparison.Ordinal) ? 2 : 0]);
    }

    void MoveInto(Slot target)
    {
        if (target.itemData != null || DragIcon.dragIcon is not { } drag) return;
        drag.dragingSlot = slot;
        drag.DropItem(target);
    }

    /// <summary>
    /// A tap on a forge slot: its item goes back to the bag when the bag has a free slot, the bag and the
    /// emptied forge slot written together. Taking the craft result out finishes the tutorial's step for it.
    /// </summary>
    public void MoveToInventory()
    {
        if (!IsTap || slot == null || !DragIcon.IsForge(slot.slotType)) return;
        if (slotWindowType == SlotWindowType.CraftToInventory && T_Static.Shows(T_Static.TUTORIAL_CRAFT_ITEM_3))
            TutorialManager.Finish(T_Static.TUTORIAL_CRAFT_ITEM_3);
        if (CharacterInventory.CheckFreeSlot() <= 0 || CraftWindow.instance is { HoldsSlots: true } || RecordChange.IsPending) return;
        var list = CharacterInventory.GetSlotList(slot.slotType)!;
        if (slot.slotId < 0 || slot.slotId >= list.Count || list[slot.slotId].itemData is not { } item) return;
        var change = new RecordChange();
        if (!change.AddToBag(item, item.count)) return;
        change.Put(list[slot.slotId], null).Commit(ok =>
        {
            CraftWindow.instance?.UpdateSlot();
            UpdateSlotObject();
        });
    }

    /// <summary>A tap on a usable bag item: asks for confirmation, then uses one unit.</summary>
    public IEnumerator ActiveItem()
    {
        if ((releasedAt ?? (float)Clock.Time) - saveTime > TapSeconds || slot?.itemData is not { } item || ConfirmItemUseWindow.instance is not { } confirm) yield break;
        var yes = false;
        yield return confirm.GetValue(v => yes = v);
        // The confirmation waits for the player; only the very item that was tapped is used.
        if (!yes || !ReferenceEquals(slot.itemData, item)) yield break;
        if (!ApplyUse(item)) yield break;
        item.count -= 1;
        CharacterInventory.UpdateItemSlotWhenDrag(slot.slotId, item.count > 0 ? item : null, SlotType.InventorySlot);
        _ = CharacterInventory.SaveItemToDatabase(slot.slotId, SlotType.InventorySlot, CharacterInventory.SaveNone);
        UpdateSlotObject();
        InventoryWindow.inventoryWindow?.UpdateSlot();
    }

    /// <summary>Gives what the item gives; false (nothing given) when it cannot be used now.</summary>
    static bool ApplyUse(ItemData item)
    {
        if (PlayerStatus.instance is not { } player) return false;
        switch (item.activeType)
        {
            case ActiveItemType.Properties:
                if (!item.TryGetActiveValue(player.GetLevel(), out var v)) return false;
                switch (item.activePropertiesType)
                {
                    case ActivePreoperties.GOLD: player.COIN += v; break;
                    case ActivePreoperties.DIAMOND: player.DIAMOND += v; break;
                    case ActivePreoperties.ENEGRY: player.ENERGY += v; break;
                    case ActivePreoperties.SKILL_POINT:
                        player.PASSIVE_SKILL_POINT += v;
                        player.SaveValueToDatabase(StatusKeys.PassiveSkillPoint, player.PASSIVE_SKILL_POINT, true);
                        break;
                    case ActivePreoperties.EXP: player.AddExp(v); break;
                }
                return true;
            case ActiveItemType.Item:
                if (CharacterInventory.CheckFreeSlot() < SlotsNeeded(item.active_give_item))
                {
                    Warning_Window.ShowWarning(NotEnoughSlots, WarningAction.None, null, "Close");
                    return false;
                }
                foreach (var reward in item.active_give_item)
                    if (reward.itemData != null) CharacterInventory.AddItemToInventory(reward.itemData, reward.count);
                return true;
            case ActiveItemType.HairStyle:
                if (!int.TryParse(item.active_give_Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var hair)) return false;
                player.hair_index = hair;
                player.SaveValueToDatabase(StatusKeys.HairIndex, hair, true);
                CharacterInventory.instance?.costumeManater?.UpdateHair();
                return true;
            case ActiveItemType.HairColor:
                player.hair_color = "#" + item.active_give_Value;
                player.SaveValueToDatabase(StatusKeys.HairColor, player.hair_color, true);
                CharacterInventory.instance?.costumeManater?.UpdateHair();
                return true;
        }
        return false;
    }

    /// <summary>Free bag slots that the rewards of a box take, as the bag places them (<see cref="CharacterInventory.FreeSlotsNeeded"/>),
    /// so every add that follows fits and the box is never used up for a reward that could not be given.</summary>
    public static int SlotsNeeded(IEnumerable<ActiveItemReward> rewards) =>
        CharacterInventory.FreeSlotsNeeded(rewards.Where(r => r.itemData != null).Select(r => (r.itemData!, r.count)));
}
