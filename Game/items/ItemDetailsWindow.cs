/*
 * Keeps a single shared tooltip that callers reach through the static instance. An open call
 * stores the content and picks the page, then Show hides both panels and has the matching setup
 * method fill and activate one. From then on each update lays the shown panel out again and moves
 * it beside the pointer, until CloseItemDetail drops the content and lets the next open call
 * through. Texts come from ItemTooltipText, icons from ItemLook, and the widgets to fill from the
 * two parts objects and the line template.
 */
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

    /// <summary>The line template ("Lable" and the star marks "s1" to "s3"), holding its <see cref="TooltipLineParts"/>.</summary>
    public SceneObject? statusSlot;

    /// <summary>What the two pages show their item or pack in, from the layout.</summary>
    public ItemTooltipParts? single;
    public ItemPackTooltipParts? pack;

    /// <summary>
    /// Gate for the open calls and for the per-frame positioning; set in Show and cleared only by
    /// CloseItemDetail.
    /// </summary>
    bool isShowing;
    int page;

    public bool IsShowing => isShowing;

    protected override void OnCreate()
    {
        // The first living window keeps the role and a later one destroys its own object; an
        // instance that is no longer alive is replaced.
        if (instance is { IsAlive: true } && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(Owner);
            return;
        }
        instance = this;
    }

    protected override void OnDestroyed()
    {
        // A rejected duplicate is destroyed too, so only the registered window may clear the
        // reference.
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
        // Both lists are kept by reference, not copied, so they still belong to the caller while
        // the page shows.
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
        // Assigns a new list instead of clearing the old one, which would empty the caller's own
        // list, such as the item_mul of an ItemDetailsButton.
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
        if (item_detail is not { } panel || single is not { } page || itemData is not { } item) return;
        var player = PlayerStatus.instance;
        panel.SetActive(false);
        page.Name.Content = item.GetItemName();
        page.CanCraft.SetActive(item.canCraft);
        // The mark shows as soon as one of the two flags is false.
        page.CanNotUseStone.SetActive(!(item.canUseCraftStone && item.canUpgrade));
        var upgraded = item.canUpgrade && item.upgradeLevel > 0;
        page.Upgrade.Owner.SetActive(upgraded);
        if (upgraded) page.Upgrade.Content = "+" + item.upgradeLevel;

        var (key, glow) = ItemTooltipText.Rank(item);
        page.Rank.Content = L.T(key);
        page.Rank.Color = ItemLook.Glow(glow);
        page.RankBand.Color = ItemTooltipText.IsFashion(item) ? new Color(0.5f, 0.25f, 0.37f, 0.33f) : new Color(0.47f, 0.47f, 0.47f, 0.33f);

        foreach (var line in page.Requirements) line.Owner.SetActive(false);
        foreach (var row in item.requirementList)
        {
            if (ItemTooltipText.Requirement(row, player) is not { } text) continue;
            // The position in this array picks the widget, so page.Requirements must be ordered
            // Level, STR, AGI, INT; a row with another id is skipped.
            var at = Array.IndexOf(["Level", "STR", "AGI", "INT"], row.id);
            if (at < 0 || at >= page.Requirements.Count) continue;
            page.Requirements[at].Owner.SetActive(true);
            page.Requirements[at].Content = text;
        }

        // Without a player the description is worked out for level 1.
        var detail = ItemTooltipText.Description(item, player?.GetLevel() ?? 1);
        page.DetailLine.SetActive(detail.Length > 0);
        page.Detail.SetActive(detail.Length > 0);
        page.Description.Content = detail;
        page.RequireLine.SetActive(item.requirementList.Count > 0);
        page.Require.SetActive(item.requirementList.Count > 0);

        FillLines(page.Status, item.statusList.Select(row => (ItemTooltipText.StatLine(item, row), 0)));
        page.StatusLine.SetActive(item.statusList.Count > 0);
        page.Status.SetActive(item.statusList.Count > 0);
        FillLines(page.Option, item.itemOptionDataList.Select(o => ItemTooltipText.OptionLine(item, o)));
        page.OptionLine.SetActive(item.itemOptionDataList.Count > 0);
        page.Option.SetActive(item.itemOptionDataList.Count > 0);

        panel.SetActive(true);
        // RefreshLayout ignores inactive objects, so the panel is activated first. The two inner
        // lists go before the panel, whose size depends on theirs.
        RefreshLayout(page.Status);
        RefreshLayout(page.Option);
        RefreshLayout(panel);
    }

    void FillLines(SceneObject container, IEnumerable<(string Text, int Stars)> lines)
    {
        if (statusSlot == null) return;
        // Iterates over a snapshot because destroying a line changes Children. The old lines must
        // be gone before the layout pass that follows, or they would still take up room.
        foreach (var old in container.Children.ToList()) SceneObject.DestroyNow(old);
        foreach (var (text, stars) in lines)
        {
            var line = SceneObject.Instantiate(statusSlot, container);
            line.SetActive(true);
            if (line.GetParts<TooltipLineParts>() is not { } parts) continue;
            parts.Text.Content = text;
            // Lights the first marks only: with 2 stars, s1 and s2 show and s3 is hidden.
            for (var s = 0; s < parts.Stars.Count; s++) parts.Stars[s].SetActive(s < stars);
        }
    }

    void SetupMultiple()
    {
        if (item_detail_mul is not { } panel || pack is not { } page) return;
        panel.SetActive(false);
        page.Name.Content = multipleName;
        foreach (var icon in page.Icons) icon.Owner.SetActive(false);
        // Surplus items beyond the icon cells are not shown. A null item leaves its cell hidden
        // without shifting the rest, so icon, item and count keep the same index; a missing count
        // reads "x0".
        for (var j = 0; j < Math.Min(page.Icons.Count, itemData_mul.Count); j++)
        {
            if (itemData_mul[j] is not { } item) continue;
            page.Icons[j].Owner.SetActive(true);
            ItemLook.ShowIcon(page.Icons[j], item);
            page.Counts[j].Content = "x" + itemNum_mul.ElementAtOrDefault(j);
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
        // Converts screen pixels to canvas units and flips Y to count from the bottom: with scale
        // 2 and height 1080, pointer (400, 300) becomes (200, 390).
        var up = new Vector2(pointer.X / scale, (Screen.Height - pointer.Y) / scale);
        // With anchors at the parent's zero corner and the pivot at the panel's bottom centre,
        // AnchoredPosition is where that bottom centre lies, measured from the corner.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0);
        rt.AnchoredPosition = ItemTooltipText.Position(up, rt.Size, Vector2.One, (int)(Screen.Width / scale));
        panel.SetActive(true);
    }

}
