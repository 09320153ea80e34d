using System.Collections;
using Game.combat.skills;
using Game.player;
using Game.progression.tutorial;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>
/// The inventory window: the equipment and fashion slots around the character view, the fashion-show panel
/// and the bag. It binds its slot views to the store's lists, switches between the equipment and the skin
/// tab, saves the show-skin toggles, counts the bag and sorts it after the single-device check.
/// </summary>
public class InventoryWindow : BagWindow
{
    /// <summary>The window, or null while no inventory window exists.</summary>
    public static InventoryWindow? inventoryWindow;

    public bool isOpening;

    public SlotObject?[] itemSlot = [];
    public SlotObject?[] fashionSlot = [];
    public SlotObject?[] fashionShowSlot = [];

    /// <summary>The equipment and fashion cells, from the layout.</summary>
    public InventoryWindowParts? parts;

    /// <summary>The bag count: used slots "/" unlocked slots.</summary>
    public Text? itemCountText;

    public SceneObject? skinShowToggle_hair;
    public SceneObject? skinShowToggle_face;
    public SceneObject? skinShowToggle_weapon;
    public SceneObject? skinShowToggle_suit;
    public SceneObject? skinShowToggle_subweapon;
    public SceneObject? skinShowToggle_wing;
    public SceneObject? skinShowToggle_face_item;
    public SceneObject? skinShowToggle_hair_item;
    public SceneObject? skinShowToggle_rune_item;

    /// <summary>The sale-price line the slot views write while an item is held.</summary>
    public Text? sellText;

    /// <summary>The equipment tab and the skin tab.</summary>
    public SceneObject? page0_Object;
    public SceneObject? page1_Object;

    /// <summary>The fashion-show panel.</summary>
    public SceneObject? showSkinWindows;

    /// <summary>The character view shown while the window is open.</summary>
    public SceneObject? renderCamera;

    bool onInit;

    /// <summary>The show-skin flags' record keys, by toggle index.</summary>
    public static readonly string[] ShowSkinKeys =
    [
        ItemKeys.ShowSkinHair, ItemKeys.ShowSkinFace, ItemKeys.ShowSkinWeapon, ItemKeys.ShowSkinSuit, ItemKeys.ShowSkinSubweapon,
        ItemKeys.ShowSkinWing, ItemKeys.ShowSkinFaceItem, ItemKeys.ShowSkinHairItem, ItemKeys.ShowSkinRuneItem,
    ];

    /// <summary>What was worn at the last redraw; the passive skills are put on again only when it changes.</summary>
    string wornAtLastRedraw = "";

    protected override void OnCreate()
    {
        isOpen = false;
        if (inventoryWindow is { IsAlive: true } older && !ReferenceEquals(older, this)) SceneObject.Destroy(older.Owner);
        inventoryWindow = this;
        StartRoutine(SetupUntilBound());
    }

    // The store may come after the window; binding is retried until both are there.
    IEnumerator SetupUntilBound()
    {
        while (!onInit)
        {
            yield return Wait.Seconds(0.1f);
            OnSteupInit();
        }
    }

    /// <summary>Binds the slot views to the store's lists (view k and slot k both ways) and redraws.</summary>
    public void OnSteupInit()
    {
        if (CharacterInventory.instance == null || window == null || parts == null) return;
        onInit = true;
        itemSlot = SlotObject.BindViews(parts.Equipment, CharacterInventory.itemSlot);
        fashionSlot = SlotObject.BindViews(parts.Fashion, CharacterInventory.fashionSlot);
        fashionShowSlot = SlotObject.BindViews(parts.FashionShow, CharacterInventory.fashionShowSlot);
        BindBag();
        UpdateSlot();
    }

    /// <summary>Opens the window; while the tutorial shows a step only its bag lesson may, and the step is
    /// done once the window is really open.</summary>
    public void OpenWindow()
    {
        if (T_Static.LocksOut(T_Static.TUTORIAL_OPEN_INVENTORY) || isOpen || window == null) return;
        onInit = false;
        OnSteupInit();
        if (!OpenWindowObjects(window, refuseWhileOpen: true, T_Static.TUTORIAL_OPEN_INVENTORY)) return;
        isOpening = true;
        renderCamera?.SetActive(true);
        TutorialManager.Finish(T_Static.TUTORIAL_OPEN_INVENTORY);
    }

    public override void UpdateWindow() => UpdateSlot();

    /// <summary>Closes the window; not while the bag lesson waits for the opening or the drag, and closing
    /// finishes the lesson's last step.</summary>
    public override void CloseWindow()
    {
        if (T_Static.Shows(T_Static.TUTORIAL_OPEN_INVENTORY) || T_Static.Shows(T_Static.TUTORIAL_DRAG_ITEM_USED)) return;
        TutorialManager.FinishByClosing(T_Static.TUTORIAL_CLOSE_INVENTORY, 1.6f);
        onInit = false;
        CloseWindowObjects();
        isOpening = false;
        window?.SetActive(false);
        renderCamera?.SetActive(false);
    }

    /// <summary>0 the equipment tab, 1 the skin tab (hidden again while the fashion-show panel shows).</summary>
    public void SwitchTab(int page)
    {
        if (T_Static.Shows(T_Static.TUTORIAL_OPEN_INVENTORY) || T_Static.Shows(T_Static.TUTORIAL_DRAG_ITEM_USED)
            || T_Static.Shows(T_Static.TUTORIAL_CLOSE_INVENTORY)) return;
        if (page == 0)
        {
            page0_Object?.SetActive(true);
            page1_Object?.SetActive(false);
        }
        else if (page == 1)
        {
            page0_Object?.SetActive(false);
            page1_Object?.SetActive(showSkinWindows is not { ActiveSelf: true });
        }
    }

    /// <summary>Flips one show-skin flag (0 hair to 8 rune item), saves it under its own name and redresses the figure.</summary>
    public void ToggleShowFashion(int typeIndex)
    {
        if (typeIndex < 0 || typeIndex >= ShowSkinKeys.Length || CharacterInventory.instance is not { } store) return;
        ref var flag = ref store.ShowSkin(ShowSkinKeys[typeIndex]);
        flag = !flag;
        var value = flag;
        _ = store.SaveValueToDatabase(ShowSkinKeys[typeIndex], value);
        ToggleMarks().ElementAt(typeIndex)?.SetActive(value);
        store.UpdateSuitData();
    }

    IEnumerable<SceneObject?> ToggleMarks() =>
    [
        skinShowToggle_hair, skinShowToggle_face, skinShowToggle_weapon, skinShowToggle_suit, skinShowToggle_subweapon,
        skinShowToggle_wing, skinShowToggle_face_item, skinShowToggle_hair_item, skinShowToggle_rune_item,
    ];

    /// <summary>Sorts the bag after the single-device check; nothing changes when another device signed in.</summary>
    public void Sort() => StartRoutine(SortRoutine());

    IEnumerator SortRoutine()
    {
        var sorted = false;
        yield return SortBagAfterDeviceCheck(done => sorted = done);
        if (sorted) OnSteupInit();
    }

    /// <summary>The bag's sort button of every window that shows the bag (see <see cref="BagWindow.SortAfterDeviceCheck"/>).</summary>
    public static IEnumerator SortBagAfterDeviceCheck(Action<bool> done) => SortAfterDeviceCheck(SlotType.InventorySlot, done);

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
