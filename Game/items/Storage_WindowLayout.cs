using System.Numerics;
using Game.shell.language;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>
/// Builds the storage bank on a canvas, in the one frame of the bag windows: the bag (left) and one page of 70
/// storage cells (right) with the five page buttons, the two sort buttons, the used/open count and the plate
/// that covers the locked rows and sells the next row. The window starts hidden; it gets the page's cells and
/// the unlock label as <see cref="StorageWindowParts"/> and the bag's as <see cref="BagWindow.bagCells"/>.
/// </summary>
public static class Storage_WindowLayout
{
    public const string ObjectName = "Storage Window";

    const float Gap = BagWindowLayout.Gap;

    /// <summary>Inside the window: the bag side (left) and the page side (right), each with a footer row under it.</summary>
    static UiBox[] Sides => BagWindowLayout.Inner.Columns(2 * Gap, 566, 590);

    // The plate steps 117 units per storage level (one row of seven cells), so the page is laid out at that
    // pitch and shown scaled down to fit beside the bag.
    const float PageCell = 105;
    const float PageSpacing = 12;
    const float PagePadding = 6;
    const float PageScale = 0.7f;
    const int PageColumns = 7;

    public static Storage_Window Build(Canvas canvas)
    {
        var (window, root) = BagWindowLayout.Frame<Storage_Window>(canvas, ObjectName, "Storage", new UiPadding(30, 30, 35, 35));
        var bagRows = Sides[0].Rows(Gap, 490, 60);
        var bagSide = UiFactory.Element("Inventory", root);
        bagRows[0].Apply(bagSide);
        var bag = UiFactory.Element("Inventory_Slot", bagSide.Owner);
        bag.Stretch();
        window.bagCells = InventoryWindowLayout.BagGrid(bag.Owner, CharacterInventory.BagSize, SlotWindowType.None);
        var sortBag = L.Translated(UiFactory.Button(root, "Button Sort Inventory", L.T("Sort"), ButtonStyle.Gold), "Sort");
        bagRows[1].Columns(Gap, 160, 406)[0].Apply(sortBag.RectTransform);
        sortBag.OnClick.AddListener(window.SortInventory);

        window.parts = BuildPage(window, root);
        root.SetActive(false);
        return window;
    }

    static StorageWindowParts BuildPage(Storage_Window window, SceneObject root)
    {
        var pageRows = Sides[1].Rows(Gap, 490, 60);
        var side = UiFactory.Element("Storage", root);
        pageRows[0].Apply(side);
        var page = UiFactory.Element("StorateSlot", side.Owner);
        page.Stretch();
        var scroll = UiFactory.ScrollView(page.Owner, "Scroll View");
        ((RectTransform)scroll.Transform).Stretch();
        scroll.Owner.GetBehaviour<Image>()!.Color = new Color(0.12f, 0.1f, 0.22f, 0.18f);

        var width = PageColumns * (PageCell + PageSpacing) - PageSpacing + 2 * PagePadding;
        var rows = (CharacterInventory.StorageSize + PageColumns - 1) / PageColumns;
        var height = rows * (PageCell + PageSpacing) - PageSpacing + 2 * PagePadding;
        var outer = scroll.Content!;
        outer.SizeDelta = new Vector2(0, height * PageScale);

        var grid = UiFactory.Element("Content", outer.Owner);
        grid.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        grid.Pivot = new Vector2(0, 1);
        grid.AnchoredPosition = Vector2.Zero;
        // The plate sits at 293 units above the page's centre when two rows are open: the page is as tall
        // as that needs (the rows below run past its edge, inside the scrolled content).
        grid.SizeDelta = new Vector2(width, 2 * (293 + PagePadding + 2 * (PageCell + PageSpacing) - PageSpacing / 2));
        grid.LocalScale = new Vector3(PageScale, PageScale, 1);
        grid.Owner.AddBehaviour<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(PageCell, PageCell);
            g.Spacing = new Vector2(PageSpacing, PageSpacing);
            g.Padding = UiPadding.All(PagePadding);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = PageColumns;
        });
        var cells = Enumerable.Range(0, CharacterInventory.StorageSize).Select(_ => SlotCellLayout.Build(grid.Owner, SlotWindowType.None, PageCell)).ToList();

        var plate = UiFactory.Panel(grid.Owner, "Border", PanelStyle.Dark);
        plate.Color = Color.White.WithAlpha(0.94f);
        plate.Owner.AddBehaviour<LayoutElement>(l => l.IgnoreLayout = true);
        plate.RectTransform.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        plate.RectTransform.Pivot = new Vector2(0.5f, 1);
        plate.RectTransform.SizeDelta = new Vector2(width, height);
        var padlock = UiFactory.Image(plate.Owner, "Lock", ItemWindowArt.Lock);
        padlock.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(-230, -30), new Vector2(90, 90));
        padlock.RaycastTarget = false;
        var unlock = L.Translated(UiFactory.Button(plate.Owner, "Button", L.T("Unlock"), ButtonStyle.Green), "Unlock");
        unlock.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(40, -36), new Vector2(340, 84));
        unlock.Label!.FontSize = 30;
        unlock.OnClick.AddListener(window.UnlockStorageLevel);
        window.border = plate.RectTransform;

        var footer = UiFactory.Element("Footer", root);
        pageRows[1].Apply(footer);
        // The count, the five page buttons and the sort button, left to right.
        var columns = UiBox.Whole.Columns(2 * Gap, 100, 306, 150);
        var count = UiFactory.Label(footer.Owner, "Slot Count", "0 / 0", UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        count.Bold = true;
        columns[0].Inset(new UiPadding(4, 0, 0, 0)).Apply(count.RectTransform);
        window.slotCount_txt = count;
        var buttons = new Button[5];
        for (var i = 0; i < 5; i++)
        {
            var index = i;
            buttons[i] = UiFactory.Button(footer.Owner, "P" + (i + 1), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), ButtonStyle.Gold);
            buttons[i].OnClick.AddListener(() => window.SwitchPage(index));
        }
        columns[1].PlaceRow(6, buttons.Select(b => b.RectTransform).ToArray());
        (window.P1, window.P2, window.P3, window.P4, window.P5) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);
        var sort = L.Translated(UiFactory.Button(footer.Owner, "Button Sort Storage", L.T("Sort"), ButtonStyle.Gold), "Sort");
        columns[2].Apply(sort.RectTransform);
        sort.OnClick.AddListener(window.SortStorage);
        return new StorageWindowParts(cells, unlock.Label);
    }
}
