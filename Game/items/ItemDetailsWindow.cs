using System.Numerics;
using Game.player;
using Game.shell.language;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>
/// The one item tooltip: while a finger holds an item icon, a panel beside the pointer tells what the item
/// is (page 0), or lists the items of a pack with their counts (page 1). First come, first served: an open
/// request while a page shows is ignored until it closes.
/// </summary>
public class ItemDetailsWindow : Behaviour
{
    public static ItemDetailsWindow? instance;

    public ItemData? itemData;
    public List<ItemData?> itemData_mul = [];
    public List<int> itemNum_mul = [];
    string multipleName = "";

    /// <summary>The panel of page 0.</summary>
    public SceneObject? item_detail;

    /// <summary>The panel of page 1.</summary>
    public SceneObject? item_detail_mul;

    /// <summary>The line template ("Lable" and the star marks "s1" to "s3").</summary>
    public SceneObject? statusSlot;

    bool isShowing;
    int page;

    public bool IsShowing => isShowing;

    const int MultipleCells = 8;

    protected override void OnCreate()
    {
        if (instance is { IsAlive: true } && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(Owner);
            return;
        }
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OpenItemDetail(ItemData? item)
    {
        if (isShowing || item == null) return;
        itemData = item;
        page = 0;
        Show();
    }

    public void OpenItemDetailMultiple(List<ItemData?> items, List<int> num, string name)
    {
        if (isShowing) return;
        multipleName = name;
        page = 1;
        itemData_mul = items;
        itemNum_mul = num;
        Show();
    }

    void Show()
    {
        isShowing = true;
        item_detail?.SetActive(false);
        item_detail_mul?.SetActive(false);
        SetupItemDetail();
    }

    public void CloseItemDetail()
    {
        isShowing = false;
        itemData = null;
        itemData_mul = [];
        item_detail?.SetActive(false);
        item_detail_mul?.SetActive(false);
    }

    /// <summary>Fills the current page and shows it.</summary>
    public void SetupItemDetail()
    {
        if (page == 0) SetupSingle();
        else SetupMultiple();
    }

    void SetupSingle()
    {
        if (item_detail is not { } panel || itemData is not { } item) return;
        var player = PlayerStatus.instance;
        panel.SetActive(false);
        Set(panel, "Head/Name", item.GetItemName());
        Active(panel, "Head/CanCraft", item.canCraft);
        Active(panel, "Head/CanNotUseStone", !(item.canUseCraftStone && item.canUpgrade));
        var upgraded = item.canUpgrade && item.upgradeLevel > 0;
        Active(panel, "Head/Upgrade", upgraded);
        if (upgraded) Set(panel, "Head/Upgrade", "+" + item.upgradeLevel);

        var (key, glow) = ItemTooltipText.Rank(item);
        if (panel.Find("Head/Lable")?.GetBehaviour<Text>() is { } label)
        {
            label.Content = L.T(key);
            label.Color = ItemLook.Glow(glow);
        }
        if (panel.Find("Head/Color Rank")?.GetBehaviour<Image>() is { } rank)
            rank.Color = ItemTooltipText.IsFashion(item) ? new Color(0.5f, 0.25f, 0.37f, 0.33f) : new Color(0.47f, 0.47f, 0.47f, 0.33f);

        string[] requirementPaths = ["Text require_lv", "Text require_Str", "Text require_Agi", "Text require_Int"];
        foreach (var path in requirementPaths) Active(panel, "Require/require/" + path, false);
        foreach (var row in item.requirementList)
        {
            if (ItemTooltipText.Requirement(row, player) is not { } text) continue;
            var path = "Require/require/" + requirementPaths[Array.IndexOf(["Level", "STR", "AGI", "INT"], row.id)];
            Active(panel, path, true);
            Set(panel, path, text);
        }

        var detail = ItemTooltipText.Description(item, player?.GetLevel() ?? 1);
        Active(panel, "Line0", detail.Length > 0);
        Active(panel, "Detail", detail.Length > 0);
        Set(panel, "Detail/Lable", detail);
        Active(panel, "Line1", item.requirementList.Count > 0);
        Active(panel, "Require", item.requirementList.Count > 0);

        var status = FillLines(panel.Find("Status"), item.statusList.Select(row => (ItemTooltipText.StatLine(item, row), 0)));
        Active(panel, "Line2", item.statusList.Count > 0);
        status?.SetActive(item.statusList.Count > 0);
        var options = FillLines(panel.Find("Option"), item.itemOptionDataList.Select(o => ItemTooltipText.OptionLine(item, o)));
        Active(panel, "Line3", item.itemOptionDataList.Count > 0);
        options?.SetActive(item.itemOptionDataList.Count > 0);

        panel.SetActive(true);
        RefreshLayout(status);
        RefreshLayout(options);
        RefreshLayout(panel);
    }

    SceneObject? FillLines(SceneObject? container, IEnumerable<(string Text, int Stars)> lines)
    {
        if (container == null || statusSlot == null) return container;
        foreach (var old in container.Children.ToList()) SceneObject.DestroyNow(old);
        foreach (var (text, stars) in lines)
        {
            var line = SceneObject.Instantiate(statusSlot, container);
            line.SetActive(true);
            Set(line, "Lable", text);
            for (var s = 1; s <= 3; s++) Active(line, "s" + s, s <= stars);
        }
        return container;
    }

    void SetupMultiple()
    {
        if (item_detail_mul is not { } panel) return;
        panel.SetActive(false);
        Set(panel, "Head/Name", multipleName);
        for (var j = 0; j < MultipleCells; j++) Active(panel, "Require/ItemSlot" + j, false);
        for (var j = 0; j < Math.Min(MultipleCells, itemData_mul.Count); j++)
        {
            if (itemData_mul[j] is not { } item) continue;
            var cell = panel.Find("Require/ItemSlot" + j);
            cell?.SetActive(true);
            if (cell?.GetBehaviour<Image>() is { } icon) ItemLook.ShowIcon(icon, item);
            Set(panel, "Require/ItemSlot" + j + "/Text", "x" + itemNum_mul.ElementAtOrDefault(j));
        }
        panel.SetActive(true);
        RefreshLayout(panel);
    }

    /// <summary>Lays the panel out now, so that its size fits the lines just added.</summary>
    public void RefreshLayout(SceneObject? layout)
    {
        if (layout is { ActiveInHierarchy: true } && layout.Transform is RectTransform rt) UiLayout.ForceRebuild(rt);
    }

    protected override void OnUpdate()
    {
        if (isShowing) UpdatePosition();
    }

    /// <summary>Places the shown page beside the pointer, on the side towards the screen's centre.</summary>
    public void UpdatePosition()
    {
        var panel = page == 0 ? item_detail : item_detail_mul;
        if (panel?.Transform is not RectTransform rt || rt.Canvas is not { } canvas) return;
        RefreshLayout(panel);
        var scale = canvas.Scale;
        var pointer = InputState.PointerPosition;
        var up = new Vector2(pointer.X / scale, (Screen.Height - pointer.Y) / scale);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0);
        rt.AnchoredPosition = ItemTooltipText.Position(up, rt.Size, Vector2.One, (int)(Screen.Width / scale));
        panel.SetActive(true);
    }

    static void Set(SceneObject root, string path, string text)
    {
        if (root.Find(path)?.GetBehaviour<Text>() is { } t) t.Content = text;
    }

    static void Active(SceneObject root, string path, bool active) => root.Find(path)?.SetActive(active);
}
