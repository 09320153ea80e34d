using System.Numerics;
using Game.character.forge;
using Game.player;
using Game.progression.tutorial;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>
/// The one drag-and-drop controller of the item windows. The slot views put their slot into
/// <see cref="dragingSlot"/>; a release over another view calls <see cref="DropItem"/>, which decides what
/// the drop means for the two slot kinds and carries it out. Every move writes both slots in one atomic
/// update, so an item is never doubled or lost between two writes. While a drag lasts the icon, its count
/// and the tooltip follow the pointer.
/// </summary>
public class DragIcon : Behaviour
{
    public static DragIcon? dragIcon;

    public Slot? dragingSlot;
    public Slot? lastDragingSlot;
    public Slot? lastDragingSlot2;

    /// <summary>The floating icon and its count label.</summary>
    public Image? icon;
    public Text? count;

    public bool isShowDetail;
    public bool showIcon;

    public const string CannotTransfer = "This item cannot transfer option";
    public const string CannotUpgrade = "This item cannot upgrade";
    public const string CannotUse = "This item cannot be used";

    // An admission that fails without a message.
    const string Silent = "";

    protected override void OnCreate()
    {
        if (dragIcon is not { IsAlive: true }) dragIcon = this;
        if (icon != null) icon.Enabled = false;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(dragIcon, this)) dragIcon = null;
    }

    protected override void OnUpdate()
    {
        var details = ItemDetailsWindow.instance;
        if (dragingSlot?.itemData is { } item)
        {
            if (showIcon && icon != null)
            {
                ItemLook.ShowIcon(icon, item);
                icon.Enabled = true;
                if (icon.RectTransform.Canvas is { } canvas)
                {
                    var p = InputState.PointerPosition;
                    icon.RectTransform.AnchorMin = icon.RectTransform.AnchorMax = Vector2.Zero;
                    icon.RectTransform.AnchoredPosition = new Vector2(p.X, Screen.Height - p.Y) / canvas.Scale;
                }
            }
            else
            {
                count?.Owner.SetActive(false);
                details?.CloseItemDetail();
            }
            if (count != null)
            {
                count.Owner.SetActive(item.canStack);
                count.Content = item.count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            if (!isShowDetail)
            {
                isShowDetail = true;
                details?.OpenItemDetail(item);
            }
            return;
        }
        if (isShowDetail || icon is { Enabled: true })
        {
            isShowDetail = false;
            if (icon != null) icon.Enabled = false;
            details?.CloseItemDetail();
        }
        count?.Owner.SetActive(false);
    }

    // ---- the drop ----

    /// <summary>Applies a drop of <see cref="dragingSlot"/> onto <paramref name="dropSlot"/>.</summary>
    public void DropItem(Slot dropSlot)
    {
        var source = dragingSlot is { } s ? Resolve(s) : null;
        var target = Resolve(dropSlot);
        if (dropSlot.slotObject is { canDrag: false } || target.isLock || source?.itemData is not { } d || ForgeHolds(source) || ForgeHolds(target))
        {
            ClearDragItem();
            return;
        }
        isShowDetail = false;
        var dragID = source.slotId;
        var dropID = target.slotId;
        // A drop onto its own slot changes nothing and writes nothing.
        if (ReferenceEquals(source, target))
        {
            ClearDragItem();
            return;
        }

        if (!Admitted(TargetAdmission(d, target.slotType, dropID)))
        {
            ClearDragItem();
            return;
        }
        // The bag lesson: the item it points at, in the first bag cell, taken onto the character.
        if (target.slotType == SlotType.UseSlot && dragID == 0) TutorialManager.Finish(T_Static.TUTORIAL_DRAG_ITEM_USED);
        var e = target.itemData;
        if (source.slotType != target.slotType && AsksForAmount(source.slotType, target.slotType) && d.canStack && d.count > 1
            && (e == null || (e.itemCode == d.itemCode && e.canStack)))
        {
            AskAmount(source, target, d);
            return;
        }

        if (e != null && d.canStack && e.canStack && d.itemCode == e.itemCode)
        {
            Stack(source, target, d.count);
            ClearDragItem();
            return;
        }

        if (e != null && !Admitted(ReturnAdmission(e, d, source.slotType, target.slotType, dragID)))
        {
            ClearDragItem();
            return;
        }
        SwarpSlot(target, source, dropID, dragID, 0);
        ClearDragItem();
    }

    /// <summary>While a forge operation is decided or written, its slots take and give nothing.</summary>
    static bool ForgeHolds(Slot slot) => IsForge(slot.slotType) && CraftWindow.instance is { HoldsSlots: true };

    public static bool IsForge(string kind) => kind is SlotType.CraftSlot or SlotType.MergeSlot or SlotType.UpgradeSlot or SlotType.TranferSlot;

    static bool AsksForAmount(string from, string to) => to == SlotType.TradeC1 || from == SlotType.TradeC1 || IsStorage(to);

    public static bool IsStorage(string kind) => kind is SlotType.Storage or SlotType.Storage2 or SlotType.Storage3 or SlotType.Storage4 or SlotType.Storage5;

    /// <summary>
    /// The amount picker outlives the drag, so its answer is checked against the source as it is then: a
    /// source that lost its item or units meanwhile moves nothing.
    /// </summary>
    void AskAmount(Slot source, Slot target, ItemData d)
    {
        lastDragingSlot = lastDragingSlot2 = source;
        var saved = d.count;
        ClearDragItem();
        if (ItemValueSelectWindow.instance is not { } picker) return;
        StartRoutine(picker.GetValue(amount =>
        {
            var still = ReferenceEquals(source.itemData, d) && d.count == saved;
            var e = target.itemData;
            if (amount >= 1 && amount <= saved && still && !target.isLock)
            {
                if (e == null) SwarpSlot(target, source, target.slotId, source.slotId, amount);
                else if (e.itemCode == d.itemCode && e.canStack) Stack(source, target, amount);
            }
            ClearDragItem();
        }, saved));
    }

    /// <summary>Puts <paramref name="units"/> of the source stack onto the target's stack, up to the target's capacity.</summary>
    void Stack(Slot source, Slot target, int units)
    {
        var d = source.itemData!;
        var e = target.itemData!;
        var capacity = Capacity(target);
        var sum = e.count + units;
        var rest = d.count - units;
        if (sum >= capacity)
        {
            rest += sum - capacity;
            sum = capacity;
        }
        e.count = sum;
        d.count = rest;
        if (rest <= 0) CharacterInventory.UpdateItemSlotWhenDrag(source.slotId, null, source.slotType);
        source.slotObject?.UpdateSlotObject();
        target.slotObject?.UpdateSlotObject();
        Save(source, target);
        if (WearsOrBag(source.slotType) || WearsOrBag(target.slotType)) CharacterInventory.instance?.UpdateSuitData();
        RefreshForgeAndRunes();
    }

    static int Capacity(Slot slot) => slot.slotObject?.maxCountInSlot ?? CharacterInventory.MaxStack;

    /// <summary>
    /// Moves or exchanges the items of two slots; <paramref name="slideValue"/> units of the dragged stack
    /// move when above 0, else the whole item. Both slots are written in one update, then the player's
    /// stats, the worn look and the open item windows follow.
    /// </summary>
    public void SwarpSlot(Slot dropSlot, Slot draging, int dropID, int dragID, int slideValue)
    {
        var target = Resolve(dropSlot);
        var source = Resolve(draging);
        if (source.itemData is not { } d) return;
        var e = target.itemData;
        ItemData? toSource = e;
        if (slideValue > 0 && slideValue < d.count)
        {
            if (d.Coppy() is not { } rest) return;
            rest.count = d.count - slideValue;
            d.count = slideValue;
            toSource = rest;
        }
        CharacterInventory.UpdateItemSlotWhenDrag(dragID, toSource, source.slotType);
        CharacterInventory.UpdateItemSlotWhenDrag(dropID, d, target.slotType);
        Save(source, target);

        if (PlayerStatus.instance is { } player) player.CalulateItemStatus(CharacterInventory.itemSlot, CharacterInventory.fashionSlot);
        if (Wears(source.slotType) || Wears(target.slotType)) CharacterInventory.instance?.UpdateSuitData();
        source.slotObject?.UpdateSlotObject();
        target.slotObject?.UpdateSlotObject();
        if (InventoryWindow.inventoryWindow is { window.ActiveInHierarchy: true } inventory) inventory.UpdateSlot();
        if (Storage_Window.instance is { window.ActiveInHierarchy: true } storage) storage.UpdateSlot();
        if (Game.social.trade.Trade_Window.instance is { window.ActiveInHierarchy: true } trade) trade.UpdateItemSlot();
        RefreshForgeAndRunes();
    }

    /// <summary>The forge and the rune window show the bag too: after a move they redraw while they are open.</summary>
    public static void RefreshForgeAndRunes()
    {
        if (CraftWindow.instance is { } forge && (forge.isOpening || forge.window is { ActiveInHierarchy: true })) forge.UpdateSlot();
        if (Game.character.draws.RUNE_Window.instance is { isOpening: true } runes) runes.UpdateSlot();
    }

    /// <summary>Both slots of a move in one atomic write of their two paths.</summary>
    static void Save(Slot a, Slot b) => _ = CharacterInventory.SaveSlotsToDatabase([a, b], CharacterInventory.SaveNone);

    public void ClearDragItem()
    {
        lastDragingSlot2 = lastDragingSlot;
        dragingSlot = null;
        lastDragingSlot = null;
    }

    /// <summary>Ends a drag: refreshes the open item windows and hides the count.</summary>
    public void MouseUpUpdateWindow()
    {
        dragingSlot = null;
        if (InventoryWindow.inventoryWindow is { isOpening: true } inventory) inventory.UpdateSlot();
        if (Game.social.trade.Trade_Window.instance is { isOpening: true } trade) trade.UpdateItemSlot();
        RefreshForgeAndRunes();
        count?.Owner.SetActive(false);
    }

    // ---- admission ----

    static bool Admitted(string? refusal)
    {
        if (refusal == null) return true;
        if (refusal.Length > 0) Warning_Window.ShowWarning(L.T(refusal), WarningAction.None, null, "Close");
        return false;
    }

    static bool IsEquipmentType(WearableType type) => (int)type <= (int)WearableType.Sub_Weapon;

    static bool Wears(string kind) => kind is SlotType.UseSlot or SlotType.FashionSlot or SlotType.FashionShowSlot;

    static bool WearsOrBag(string kind) => Wears(kind) || kind == SlotType.InventorySlot;

    static bool MeetsRequirements(ItemData item) => item.CheckRequestment(PlayerStatus.instance);

    /// <summary>Null when the item may enter a slot of that kind and id; else the message key, or "" for a silent refusal.</summary>
    static string? TargetAdmission(ItemData d, string kind, int id)
    {
        var store = CharacterInventory.instance;
        switch (kind)
        {
            case SlotType.UseSlot:
                if (!d.wearable || store == null || d.wearableType != store.itemSlotType.ElementAtOrDefault(id) || !MeetsRequirements(d)) return Silent;
                if (d.wearableType == WearableType.Sub_Weapon && Worn(3) is { } weapon && weapon.weaponClass != d.weaponClass) return Silent;
                if (d.wearableType == WearableType.Weapon && Worn(5) is { } sub && sub.weaponClass != d.weaponClass) return Silent;
                return null;
            case SlotType.FashionSlot or SlotType.FashionShowSlot:
                return d.wearable && store != null && d.wearableType == store.fashionSlotType.ElementAtOrDefault(id) && MeetsRequirements(d) ? null : Silent;
            case SlotType.CraftSlot:
                return CraftAdmission(d, id);
            default:
                return SharedAdmission(d, kind, id);
        }
    }

    /// <summary>The same answer for the item <paramref name="e"/> that an exchange would send into the source slot.</summary>
    static string? ReturnAdmission(ItemData e, ItemData d, string sourceKind, string targetKind, int dragID)
    {
        switch (sourceKind)
        {
            // Whatever the target, an exchange puts E where D was worn, so E must be worn the same way.
            case SlotType.UseSlot or SlotType.FashionSlot or SlotType.FashionShowSlot:
                return e.wearable && e.wearableType == d.wearableType && e.weaponClass == d.weaponClass && MeetsRequirements(e) ? null : Silent;
            case SlotType.CraftSlot:
                // Inside the craft row an exchange keeps the row's rules: a stone never lands in slot 1.
                return targetKind == SlotType.CraftSlot && !(dragID == 1 && IsCraftStone(e)) ? null : Silent;
            case SlotType.UpgradeSlot when dragID == 0:
                return e.canUpgrade && e.wearable && IsEquipmentType(e.wearableType) ? null : CannotUpgrade;
            default:
                return SharedAdmission(e, sourceKind, dragID);
        }
    }

    /// <summary>The rules that read alike for an item entering a forge, transfer, upgrade or rune slot from either side.</summary>
    static string? SharedAdmission(ItemData item, string kind, int id)
    {
        switch (kind)
        {
            case SlotType.MergeSlot:
                if (id == 0) return item.itemOption != null && item.wearable ? null : Silent;
                if (id == 1) return item.itemCode is "CYSTAL01" or "CYSTAL02" or "CYSTAL03" or "CYSTAL04" or "CYSTAL05" ? null : Silent;
                return null;
            case SlotType.TranferSlot:
                // A non-wearable item keeps the default wear type (Earring), so the type alone says nothing.
                if (!item.wearable || !IsEquipmentType(item.wearableType)) return CannotTransfer;
                var other = CharacterInventory.tranferSlot.ElementAtOrDefault(id == 0 ? 1 : 0)?.itemData;
                return other == null || Matches(other, item) ? null : Silent;
            case SlotType.UpgradeSlot:
                if (id == 0) return item.wearable && IsEquipmentType(item.wearableType) ? null : CannotUpgrade;
                if (id == 1) return item.itemCode is "IRON" or "IRON2" ? null : Silent;
                if (id == 2) return item.itemCode.Contains("CARD", StringComparison.Ordinal) ? null : Silent;
                return null;
            case SlotType.Rune:
                return item.wearable && item.wearableType == WearableType.Rune ? null : CannotUse;
            default:
                return null;
        }
    }

    /// <summary>
    /// The craft inputs: only while no result waits in slot 3, and only equal items (same code and level) that
    /// can be crafted; a craft stone ("UPSTONE") of the same level may stand in slots 0 and 2 for an item that
    /// allows stones, the real item taking slot 1. The dragged item itself does not count as already there.
    /// </summary>
    static string? CraftAdmission(ItemData d, int id)
    {
        var slots = CharacterInventory.craftSlot;
        if (id is < 0 or > 2 || slots.ElementAtOrDefault(3)?.itemData != null) return Silent;
        var others = slots.Take(3).Where(s => s.slotId != id && s.itemData != null && !ReferenceEquals(s.itemData, d)).Select(s => s.itemData!).ToList();
        if (IsCraftStone(d))
        {
            if (id == 1) return Silent;
            return others.All(o => o.itemLevel == d.itemLevel && (IsCraftStone(o) || o.canUseCraftStone)) ? null : Silent;
        }
        if (!d.canCraft) return Silent;
        return others.All(o => IsCraftStone(o) ? d.canUseCraftStone && o.itemLevel == d.itemLevel : o.itemCode == d.itemCode && o.itemLevel == d.itemLevel)
            ? null : Silent;
    }

    public static bool IsCraftStone(ItemData item) => item.itemCode.Contains("UPSTONE", StringComparison.Ordinal);

    static bool Matches(ItemData x, ItemData d) => x.wearableType == d.wearableType
        && (x.wearableType is not (WearableType.Weapon or WearableType.Sub_Weapon) || x.weaponClass == d.weaponClass)
        && (x.wearableType != WearableType.Suit || x.suitType == d.suitType);

    static ItemData? Worn(int index) => CharacterInventory.itemSlot.ElementAtOrDefault(index)?.itemData;

    /// <summary>The list's own slot for a slot of a store kind (a view may hold a stale copy); trade slots as they are.</summary>
    static Slot Resolve(Slot slot) =>
        CharacterInventory.GetSlotList(slot.slotType) is { } list && slot.slotId >= 0 && slot.slotId < list.Count ? list[slot.slotId] : slot;
}
