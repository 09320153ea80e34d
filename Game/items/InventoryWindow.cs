using Game.combat;
using Game.shell;
using Platform.Engine;
using Platform.UI;

namespace Game.items;

/// <summary>
/// The inventory window, as far as the store redraws it: the slot views of the equipment, fashion,
/// fashion-show and bag lists, the bag count and the show-skin toggle marks. Its layout, tabs, toggles and
/// opening come with the item windows.
/// </summary>
public class InventoryWindow : WindowsBase
{
    /// <summary>The window, or null while no inventory window exists.</summary>
    public static InventoryWindow? inventoryWindow;

    public bool isOpening;
    public SceneObject? window;

    public SlotObject?[] itemSlot = [];
    public SlotObject?[] fashionSlot = [];
    public SlotObject?[] fashionShowSlot = [];
    public SlotObject?[] inventorySlot = [];

    /// <summary>The bag count: used slots "/" unlocked slots.</summary>
    public Text? itemCountText;

    public SceneObject? skinShowToggle_hair;
    public SceneObject? skinShowToggle_face;
    public SceneObject? skinShowToggle_weapon;
    public SceneObject? skinShowToggle_suit;
    public SceneObject? skinShowToggle_subweapon;
    public SceneObject? skinShowToggle_wing;

    /// <summary>What was worn at the last redraw; the passive skills are put on again only when it changes.</summary>
    string wornAtLastRedraw = "";

    protected override void OnCreate() => inventoryWindow = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(inventoryWindow, this)) inventoryWindow = null;
    }

    /// <summary>
    /// Redraws every view from its slot list (view i shows slot i), writes the bag count and shows each
    /// show-skin mark by its flag.
    /// </summary>
    public void UpdateSlot()
    {
        Redraw(itemSlot, CharacterInventory.itemSlot);
        Redraw(fashionSlot, CharacterInventory.fashionSlot);
        Redraw(fashionShowSlot, CharacterInventory.fashionShowSlot);

        // Putting the passives on again takes every buff off the player first, so it runs only when what is
        // worn changed, not on every add of a drop or a reward (which would strip the buffs of a fight).
        var worn = string.Join(",", CharacterInventory.itemSlot.Concat(CharacterInventory.fashionSlot).Select(s => s.StoredText()));
        if (worn != wornAtLastRedraw)
        {
            wornAtLastRedraw = worn;
            SkillStoreManager.instance?.UpdateAndResetPassiveSkill();
        }

        Redraw(inventorySlot, CharacterInventory.inventorySlot);
        var used = CharacterInventory.inventorySlot.Count(s => !s.IsEmpty);
        var unlocked = CharacterInventory.inventorySlot.Count(s => !s.isLock);
        if (itemCountText != null) itemCountText.Content = used + "/" + unlocked;

        if (CharacterInventory.instance is not { } store) return;
        skinShowToggle_hair?.SetActive(store.showSkin_hair);
        skinShowToggle_face?.SetActive(store.showSkin_face);
        skinShowToggle_weapon?.SetActive(store.showSkin_weapon);
        skinShowToggle_suit?.SetActive(store.showSkin_suit);
        skinShowToggle_subweapon?.SetActive(store.showSkin_subweapon);
        skinShowToggle_wing?.SetActive(store.showSkin_wing);
    }

    static void Redraw(SlotObject?[] views, List<Slot> slots)
    {
        for (var i = 0; i < views.Length && i < slots.Count; i++)
        {
            if (views[i] is not { } view) continue;
            view.slot = slots[i];
            slots[i].slotObject = view;
            view.UpdateSlotObject();
        }
    }
}
