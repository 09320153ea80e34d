using System.Numerics;
using Game.shell.language;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>
/// Builds the inventory window on a canvas, in the one frame of the bag windows: the equipment tab and the
/// skin tab around the character view (left), the fashion-show panel over them, and the 60-cell bag with its
/// counter, sort and sell buttons (right). The window gets its cells as <see cref="InventoryWindowParts"/> and
/// the bag's as <see cref="BagWindow.bagCells"/>; it starts hidden, and <see cref="InventoryWindow.OpenWindow"/>
/// shows it.
/// </summary>
public static class InventoryWindowLayout
{
    public const string ObjectName = "Inventory Window";

    const float Cell = SlotCellLayout.DefaultSize;
    const float Gap = BagWindowLayout.Gap;

    /// <summary>Inside the window: the wearing side (left) and the bag side (right).</summary>
    static UiBox WearingSide => BagWindowLayout.Inner.Columns(2 * Gap, 560, 570)[0];
    static UiBox BagSide => BagWindowLayout.Inner.Columns(2 * Gap, 560, 570)[1];

    /// <summary>What each of the nine equipment and fashion slots holds, in slot order (the GM tool's viewer names its slots so too).</summary>
    public static readonly IReadOnlyList<string> EquipmentNames = ["Earring", "Necklace", "Earring", "Weapon", "Suit", "Sub weapon", "Ring", "Rune", "Ring"];
    public static readonly IReadOnlyList<string> FashionNames = ["Hat", "Mask", "Weapon", "Suit", "Sub weapon", "Wing", "Face", "Hair", "Rune"];

    // The show-skin toggle under each fashion cell: hat shows the hair item, mask the face item, face and hair
    // their own looks.
    static readonly int[] toggleOfFashionSlot = [7, 6, 2, 3, 4, 5, 1, 0, 8];

    public static InventoryWindow Build(Canvas canvas)
    {
        var (window, root) = BagWindowLayout.Frame<InventoryWindow>(canvas, ObjectName, "Inventory", new UiPadding(40, 40, 35, 35));
        var (equipment, fashion) = BuildWearing(window, root);
        var fashionShow = BuildFashionShow(window, root);
        window.bagCells = BuildBag(window, root);
        window.parts = new InventoryWindowParts(equipment, fashion, fashionShow);
        root.SetActive(false);
        return window;
    }

    // ---- the left side ----

    static (IReadOnlyList<SlotObject> Equipment, IReadOnlyList<SlotObject> Fashion) BuildWearing(InventoryWindow window, SceneObject root)
    {
        var area = UiFactory.Element("Wearing slot", root);
        WearingSide.Apply(area);
        var rows = UiBox.Whole.Rows(Gap, 50, 500);
        var (tabsPlace, body) = (rows[0], rows[1]);

        var view = UiFactory.Image(area.Owner, SlotObject.CharacterViewName, UiTheme.PanelSprite(PanelStyle.Dark));
        view.Type = ImageType.Sliced;
        body.Columns(0, 100, 360, 100)[1].Columns(0, 30, 300, 30)[1].Rows(0, 440, 60)[0].Apply(view.RectTransform);
        UiFactory.FigureView(view.Owner, () => CharacterInventory.instance?.costumeManater?.Owner, 95f, new UiPadding(10, 10, 30, 40), 40, 180);
        var hint = L.Translated(UiFactory.Label(view.Owner, "Hint", L.T("Drop here to wear"), UiTheme.SmallSize, UiTheme.TextLight.WithAlpha(0.6f)), "Drop here to wear");
        UiBox.Whole.Inset(new UiPadding(10, 10, 0, 8)).Rows(0, 17, 1)[1].Apply(hint.RectTransform);

        var wearing = UiFactory.Element("Wearing tab", area.Owner);
        wearing.Stretch();
        window.page0_Object = wearing.Owner;
        var equipment = Cells(wearing.Owner, "Wearing", SlotWindowType.UsedInventory, EquipmentNames, body, null);

        var skin = UiFactory.Element("Skin Tab", area.Owner);
        skin.Stretch();
        window.page1_Object = skin.Owner;
        var fashion = Cells(skin.Owner, "Wear_skin", SlotWindowType.None, FashionNames, body, (i, mark) =>
        {
            var toggle = toggleOfFashionSlot[i];
            switch (toggle)
            {
                case 0: window.skinShowToggle_hair = mark; break;
                case 1: window.skinShowToggle_face = mark; break;
                case 2: window.skinShowToggle_weapon = mark; break;
                case 3: window.skinShowToggle_suit = mark; break;
                case 4: window.skinShowToggle_subweapon = mark; break;
                case 5: window.skinShowToggle_wing = mark; break;
                case 6: window.skinShowToggle_face_item = mark; break;
                case 7: window.skinShowToggle_hair_item = mark; break;
                default: window.skinShowToggle_rune_item = mark; break;
            }
            return () => window.ToggleShowFashion(toggle);
        });
        var show = L.Translated(UiFactory.Button(skin.Owner, "Fashion Show", L.T("Fashion show"), ButtonStyle.Gold), "Fashion show");
        body.Columns(0, 100, 360, 100)[1].Columns(0, 1, 2, 1)[1].Rows(0, 448, 52)[1].Apply(show.RectTransform);
        show.OnClick.AddListener(() =>
        {
            window.showSkinWindows?.SetActive(true);
            window.SwitchTab(1);
        });
        skin.Owner.SetActive(false);

        var tabs = UiFactory.Element("Tabs", area.Owner);
        tabsPlace.Columns(0, 1, 2, 1)[1].Apply(tabs);
        UiBox.Whole.PlaceRow(Gap / 2, Tab(tabs.Owner, "Tab Equipment", "Equipment", () => window.SwitchTab(0)),
            Tab(tabs.Owner, "Tab Skin", "Skin", () => window.SwitchTab(1)));
        return (equipment, fashion);
    }

    static RectTransform Tab(SceneObject parent, string name, string key, Action click)
    {
        var tab = L.Translated(UiFactory.Button(parent, name, key, ButtonStyle.Gold), key);
        tab.OnClick.AddListener(click);
        return tab.RectTransform;
    }

    /// <summary>
    /// Nine cells in two columns beside the character view (five left, four right, set half a row lower), each
    /// with a caption under it; with <paramref name="toggle"/> the caption is a tick that shows or hides the kind
    /// on the figure. Returns the cells in order.
    /// </summary>
    static IReadOnlyList<SlotObject> Cells(SceneObject parent, string name, SlotWindowType type, IReadOnlyList<string> captions, UiBox body, Func<int, SceneObject, Action>? toggle)
    {
        var group = UiFactory.Element(name, parent);
        group.Stretch();
        var columns = body.Columns(0, 100, 360, 100);
        var places = columns[0].Rows(0, 1, 1, 1, 1, 1).Concat(columns[2].Rows(0, 0.5f, 1, 1, 1, 1, 0.5f)[1..5]).ToArray();
        var cells = new List<SlotObject>();
        for (var i = 0; i < 9; i++)
        {
            var cell = SlotCellLayout.Build(group.Owner, type, Cell, withLock: false);
            cells.Add(cell);
            var cellAndCaption = places[i].Rows(0, 80, 20);
            cellAndCaption[0].Center((RectTransform)cell.Transform);
            var caption = UiFactory.Element("Caption " + i, group.Owner);
            cellAndCaption[1].Apply(caption);
            if (toggle == null)
            {
                L.Translated(UiFactory.Label(caption.Owner, "Text", captions[i], 14, UiTheme.TextDark), captions[i]);
                continue;
            }
            var box = UiFactory.Button(caption.Owner, "Show", "", ButtonStyle.Grey);
            box.RectTransform.Stretch();
            var label = box.Label!;
            label.RectTransform.Stretch(new UiPadding(18, 2, 0, 2));
            label.Content = L.T(captions[i]);
            label.FontSize = 13;
            var mark = UiFactory.Image(box.Owner, "Mark", UiTheme.CheckSprite);
            UiBox.Whole.Columns(0, 1, 4)[0].Inset(2).Apply(mark.RectTransform);
            mark.RaycastTarget = false;
            box.OnClick.AddListener(toggle(i, mark.Owner));
        }
        return cells;
    }

    static IReadOnlyList<SlotObject> BuildFashionShow(InventoryWindow window, SceneObject root)
    {
        var panel = UiFactory.Panel(root, "ShowSkinWindows");
        WearingSide.Apply(panel.RectTransform);
        window.showSkinWindows = panel.Owner;
        var title = L.Translated(UiFactory.Label(panel.Owner, "Title", L.T("Fashion show"), UiTheme.TitleSize, UiTheme.TextDark, Alignment.Top), "Fashion show");
        title.Bold = true;
        title.RectTransform.Stretch(new UiPadding(0, 0, 16, 0));
        var tab = UiFactory.Element("Skin Tab", panel.Owner);
        tab.Stretch();
        var cells = UiFactory.Element("Wear_skin", tab.Owner);
        var rows = UiBox.Whole.Inset(new UiPadding(0, 0, 70, 20)).Rows(Gap, 360, 56);
        rows[0].Columns(0, 1, 3, 1)[1].Apply(cells);
        var grid = UiBox.Whole.Grid(3, 3, 24);
        var shown = new List<SlotObject>();
        for (var i = 0; i < 9; i++)
        {
            var cell = SlotCellLayout.Build(cells.Owner, SlotWindowType.None, 96, withLock: false);
            grid[i].Center((RectTransform)cell.Transform);
            shown.Add(cell);
        }
        var back = L.Translated(UiFactory.Button(panel.Owner, "Back", L.T("Back"), ButtonStyle.Gold), "Back");
        rows[1].Columns(0, 1, 1, 1)[1].Apply(back.RectTransform);
        back.OnClick.AddListener(() =>
        {
            panel.Owner.SetActive(false);
            window.SwitchTab(1);
        });
        panel.Owner.SetActive(false);
        return shown;
    }

    // ---- the bag ----

    static IReadOnlyList<SlotObject> BuildBag(InventoryWindow window, SceneObject root)
    {
        var side = BagSide.Rows(18, 480, 64);
        var bag = UiFactory.Element("Inventory_Slot", root);
        side[0].Apply(bag);
        var cells = BagGrid(bag.Owner, CharacterInventory.BagSize, SlotWindowType.MainInventory);

        var footer = UiFactory.Element("Footer", root);
        side[1].Apply(footer);
        var count = UiFactory.Label(footer.Owner, "Item Count", "0/0", UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        count.Bold = true;
        window.itemCountText = count;
        var sort = L.Translated(UiFactory.Button(footer.Owner, "Button Sort", L.T("Sort"), ButtonStyle.Gold), "Sort");
        sort.OnClick.AddListener(window.Sort);
        var sell = UiFactory.Button(footer.Owner, SlotObject.SellButtonName, SlotObject.SellLabel, ButtonStyle.Red);
        window.sellText = sell.Label;
        var columns = UiBox.Whole.Columns(2 * Gap, 170, 150, 210);
        columns[0].Inset(new UiPadding(8, 0, 0, 0)).Apply(count.RectTransform);
        columns[1].Apply(sort.RectTransform);
        columns[2].Apply(sell.RectTransform);
        return cells;
    }

    /// <summary>
    /// A scroll view "Scroll View/Viewport/Content" over the whole of <paramref name="parent"/> whose content
    /// is a grid of <paramref name="cells"/> cells of <paramref name="cell"/> units, six to a row; the storage,
    /// forge and rune windows' bags share it. Returns the cells in order.
    /// </summary>
    public static IReadOnlyList<SlotObject> BagGrid(SceneObject parent, int cells, SlotWindowType type, float cell = Cell)
    {
        var scroll = UiFactory.ScrollView(parent, "Scroll View");
        ((RectTransform)scroll.Transform).Stretch();
        scroll.Owner.GetBehaviour<Image>()!.Color = new Color(0.12f, 0.1f, 0.22f, 0.18f);
        var content = scroll.Content!;
        content.Owner.AddBehaviour<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(cell, cell);
            g.Spacing = new Vector2(10, 10);
            g.Padding = UiPadding.All(10);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 6;
        });
        content.Owner.AddBehaviour<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        return [.. Enumerable.Range(0, cells).Select(_ => SlotCellLayout.Build(content.Owner, type, cell))];
    }
}
