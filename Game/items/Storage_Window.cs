using System.Collections;
using System.Globalization;
using System.Numerics;
using Game.player;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>
/// The storage bank: the bag beside five storage pages of 70 slots. Items move by drag-and-drop; the window
/// switches pages, sorts the bag or the shown page, and sells further storage rows for diamonds.
/// </summary>
public class Storage_Window : BagWindow
{
    public static Storage_Window? instance;

    public SlotObject?[] storageSlot = [];
    public SlotObject?[] storageSlot2 = [];
    public SlotObject?[] storageSlot3 = [];
    public SlotObject?[] storageSlot4 = [];
    public SlotObject?[] storageSlot5 = [];

    /// <summary>The plate over the locked rows; it carries the unlock price.</summary>
    public RectTransform? border;

    public Text? slotCount_txt;

    /// <summary>The shown page, 0 to 4.</summary>
    public int page;

    public Button? P1, P2, P3, P4, P5;

    /// <summary>The page's cells and the unlock label, from the layout.</summary>
    public StorageWindowParts? parts;

    public const string NotEnoughDiamonds = "Not enough diamonds";
    public const int MaxLevel = 8;

    static readonly string[] pageKinds = [SlotType.Storage, SlotType.Storage2, SlotType.Storage3, SlotType.Storage4, SlotType.Storage5];

    protected override void OnStart() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public string PageKind => pageKinds[Math.Clamp(page, 0, 4)];

    /// <summary>The shown page's storage level.</summary>
    public int PageLevel => CharacterInventory.instance is { } s ? s.StorageLevel(page) : 0;

    /// <summary>The price of the next storage level: 50 × (level + 1) diamonds.</summary>
    public static int UnlockPrice(int level) => 50 * (level + 1);

    public void OpenWindow()
    {
        if (isOpen || window == null) return;
        page = 0;
        OpenWindowObjects(window, refuseWhileOpen: true);
    }

    public override void UpdateWindow() => Init();

    /// <summary>Binds the bag views, then redraws.</summary>
    public override void Init()
    {
        BindBag();
        UpdateSlot();
    }

    /// <summary>Binds the shown page's views, recomputes locks and redraws the bag, the page, the plate and the count.</summary>
    public void UpdateSlot()
    {
        var list = CharacterInventory.GetSlotList(PageKind)!;
        var views = SlotObject.BindViews(parts?.Page ?? [], list);
        storageSlot = page == 0 ? views : new SlotObject?[CharacterInventory.StorageSize];
        storageSlot2 = page == 1 ? views : new SlotObject?[CharacterInventory.StorageSize];
        storageSlot3 = page == 2 ? views : new SlotObject?[CharacterInventory.StorageSize];
        storageSlot4 = page == 3 ? views : new SlotObject?[CharacterInventory.StorageSize];
        storageSlot5 = page == 4 ? views : new SlotObject?[CharacterInventory.StorageSize];
        CharacterInventory.instance?.CalculateAddSlot();
        Button?[] buttons = [P1, P2, P3, P4, P5];
        for (var i = 0; i < buttons.Length; i++)
            if (buttons[i] != null) buttons[i]!.Interactable = i != page;
        foreach (var view in inventorySlot) view?.UpdateSlotObject();
        foreach (var view in views) view?.UpdateSlotObject();

        var level = PageLevel;
        if (border != null)
        {
            border.Owner.SetActive(level < MaxLevel);
            border.AnchoredPosition = new Vector2(0, 293 - 117 * level);
            if (parts != null) parts.UnlockLabel.Content = L.T("Unlock") + " " + UnlockPrice(level).ToString(CultureInfo.InvariantCulture);
        }
        var open = list.Count(s => !s.isLock);
        var used = list.Count(s => !s.isLock && s.itemData != null);
        if (slotCount_txt != null) slotCount_txt.Content = used + " / " + open;
    }

    public void SwitchPage(int index)
    {
        page = Math.Clamp(index, 0, 4);
        UpdateSlot();
    }

    /// <summary>Buys the shown page's next level.</summary>
    public void UnlockStorageLevel() => StartRoutine(UnlockRoutine());

    /// <summary>
    /// After the single-device check the diamonds are taken, and the level is saved only when that write
    /// landed, so a failed payment never opens a row.
    /// </summary>
    IEnumerator UnlockRoutine()
    {
        if (PlayerStatus.instance is not { } player || CharacterInventory.instance is not { } store) yield break;
        var level = PageLevel;
        if (level >= MaxLevel) yield break;
        var price = UnlockPrice(level);
        if (player.DIAMOND < price)
        {
            CloseWindow();
            Warning_Window.ShowWarning(L.T(NotEnoughDiamonds), WarningAction.GotoDiamondShop, null, "Close");
            yield break;
        }
        var ok = false;
        yield return DeviceCheck(answer => ok = answer);
        if (!ok || player.DIAMOND < price) yield break;
        var shown = page;
        player.DIAMOND -= price;
        store.StorageLevel(shown) = level + 1;
        _ = store.SaveValueToDatabase(ItemKeys.StorageLevels[shown], level + 1);
        store.CalculateAddSlot();
        UpdateSlot();
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.QuestClaim, 1);
    }

    public void SortInventory() => StartRoutine(SortAfterDeviceCheck(SlotType.InventorySlot, SortedThen));

    public void SortStorage() => StartRoutine(SortAfterDeviceCheck(PageKind, SortedThen));

    void SortedThen(bool sorted)
    {
        if (sorted) Init();
    }

    public override void CloseWindow()
    {
        window?.SetActive(false);
        CloseWindowObjects();
        Currency_Hud.instance?.energyPanel?.SetActive(true);
    }
}
