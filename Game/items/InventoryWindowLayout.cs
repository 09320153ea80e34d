using System.Numerics;
using Game.shell;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace Game.items;

/// <summary>
/// Builds the inventory window on a canvas, at the paths the window binds: the equipment tab and the skin tab
/// around the character view (left), the fashion-show panel over them, and the 60-cell bag with its counter,
/// sort and sell buttons (right). The window starts hidden; <see cref="InventoryWindow.OpenWindow"/> shows it.
/// The shared tooltip, drag icon and pickers are built with it when the scene has none yet.
/// </summary>
public static class InventoryWindowLayout
{
    public const string ObjectName = "Inventory Window";

    static readonly Vector2 windowSize = new(1200, 650);
    const float Cell = 80;

    static readonly string[] equipmentNames = ["Earring", "Necklace", "Earring", "Weapon", "Suit", "Sub weapon", "Ring", "Rune", "Ring"];
    static readonly string[] fashionNames = ["Hat", "Mask", "Weapon", "Suit", "Sub weapon", "Wing", "Face", "Hair", "Rune"];

    // The show-skin toggle under each fashion cell: hat shows the hair item, mask the face item, face and hair
    // their own looks.
    static readonly int[] toggleOfFashionSlot = [7, 6, 2, 3, 4, 5, 1, 0, 8];

    public static InventoryWindow Build(Canvas canvas)
    {
        ItemOverlayLayout.Ensure();
        var holder = UiFactory.Element(ObjectName, canvas.Owner);
        holder.Stretch();
        var parts = UiFactory.Window(holder.Owner, "Window", L.T("Inventory"), windowSize);
        L.Translated(parts.Title, "Inventory");
        var root = parts.Root;
        var window = holder.Owner.AddBehaviour<InventoryWindow>(w => w.window = root);
        parts.Close.OnClick.AddListener(window.CloseWindow);

        BuildWearing(window, root);
        BuildFashionShow(window, root);
        BuildBag(window, root);
        root.SetActive(false);
        return window;
    }

    // ---- the left side ----

    static void BuildWearing(InventoryWindow window, SceneObject root)
    {
        var area = UiFactory.Element("Wearing slot", root);
        area.Place(new Vector2(0, 1), new Vector2(UiTheme.SafeMargin, -64), new Vector2(560, 562));

        var view = UiFactory.Image(area.Owner, SlotObject.CharacterViewName, UiTheme.PanelSprite(PanelStyle.Dark));
        view.Type = ImageType.Sliced;
        view.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(300, 440));
        var floor = UiFactory.Image(view.Owner, "Floor", null, new Color(0, 0, 0, 0.25f));
        floor.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(180, 26));
        floor.RaycastTarget = false;
        var figure = UiFactory.Element("Figure", view.Owner);
        figure.Stretch(new UiPadding(10, 10, 30, 40));
        figure.Owner.AddBehaviour<RigImage>(r =>
        {
            r.RaycastTarget = false;
            r.Follow = () => CharacterInventory.instance?.costumeManater?.Owner;
            r.Scale = 95f;
        });
        var hint = L.Translated(UiFactory.Label(view.Owner, "Hint", L.T("Drop here to wear"), UiTheme.SmallSize, UiTheme.TextLight.WithAlpha(0.6f)), "Drop here to wear");
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(280, 24));

        var wearing = UiFactory.Element("Wearing tab", area.Owner);
        wearing.Stretch();
        window.page0_Object = wearing.Owner;
        Cells(wearing.Owner, "Wearing", SlotWindowType.UsedInventory, equipmentNames, null);

        var skin = UiFactory.Element("Skin Tab", area.Owner);
        skin.Stretch();
        window.page1_Object = skin.Owner;
        Cells(skin.Owner, "Wear_skin", SlotWindowType.None, fashionNames, (i, mark) =>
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
        show.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(200, 52));
        show.OnClick.AddListener(() =>
        {
            window.showSkinWindows?.SetActive(true);
            window.SwitchTab(1);
        });
        skin.Owner.SetActive(false);

        var tabs = UiFactory.Element("Tabs", area.Owner);
        tabs.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 50));
        Tab(tabs.Owner, "Tab Equipment", "Equipment", -76, () => window.SwitchTab(0));
        Tab(tabs.Owner, "Tab Skin", "Skin", 76, () => window.SwitchTab(1));
    }

    static void Tab(SceneObject parent, string name, string key, float x, Action click)
    {
        var tab = L.Translated(UiFactory.Button(parent, name, key, ButtonStyle.Gold), key);
        tab.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(146, 48));
        tab.OnClick.AddListener(click);
    }

    /// <summary>
    /// Nine cells in two columns beside the character view (five left, four right), each with a caption
    /// under it; with <paramref name="toggle"/> the caption is a tick that shows or hides the kind on the figure.
    /// </summary>
    static void Cells(SceneObject parent, string name, SlotWindowType type, string[] captions, Func<int, SceneObject, Action>? toggle)
    {
        var group = UiFactory.Element(name, parent);
        group.Stretch();
        for (var i = 0; i < 9; i++)
        {
            var left = i < 5;
            var row = left ? i : i - 5;
            var x = left ? 10 : 560 - 10 - Cell;
            var y = -62 - (left ? 0 : 50) - row * 100;
            var cell = SlotCellLayout.Build(group.Owner, type, Cell, withLock: false);
            ((RectTransform)cell.Transform).Place(new Vector2(0, 1), new Vector2(x, y), new Vector2(Cell, Cell));
            var caption = UiFactory.Element("Caption " + i, group.Owner);
            caption.Place(new Vector2(0, 1), new Vector2(x - 10, y - Cell), new Vector2(Cell + 20, 20));
            if (toggle == null)
            {
                L.Translated(UiFactory.Label(caption.Owner, "Text", captions[i], 14, UiTheme.TextDark), captions[i]);
                continue;
            }
            var box = UiFactory.Button(caption.Owner, "Show", "", ButtonStyle.Grey);
            box.RectTransform.Stretch();
            ((RectTransform)box.Owner.Find("Text")!.Transform).Stretch(new UiPadding(18, 2, 0, 2));
            box.Owner.Find("Text")!.GetBehaviour<Text>()!.Content = L.T(captions[i]);
            box.Owner.Find("Text")!.GetBehaviour<Text>()!.FontSize = 13;
            var mark = UiFactory.Image(box.Owner, "Mark", UiTheme.CheckSprite);
            mark.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(2, 0), new Vector2(16, 16));
            mark.RaycastTarget = false;
            box.OnClick.AddListener(toggle(i, mark.Owner));
        }
    }

    static void BuildFashionShow(InventoryWindow window, SceneObject root)
    {
        var panel = UiFactory.Panel(root, "ShowSkinWindows");
        panel.RectTransform.Place(new Vector2(0, 1), new Vector2(UiTheme.SafeMargin, -64), new Vector2(560, 562));
        window.showSkinWindows = panel.Owner;
        var title = L.Translated(UiFactory.Label(panel.Owner, "Title", L.T("Fashion show"), UiTheme.TitleSize, UiTheme.TextDark, Alignment.Top), "Fashion show");
        title.Bold = true;
        title.RectTransform.Stretch(new UiPadding(0, 0, 16, 0));
        var tab = UiFactory.Element("Skin Tab", panel.Owner);
        tab.Stretch();
        var cells = UiFactory.Element("Wear_skin", tab.Owner);
        cells.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(3 * 120, 3 * 120));
        cells.Owner.AddBehaviour<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(96, 96);
            g.Spacing = new Vector2(24, 24);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 3;
            g.ChildAlignment = Alignment.Top;
        });
        for (var i = 0; i < 9; i++) SlotCellLayout.Build(cells.Owner, SlotWindowType.None, 96, withLock: false);
        var back = L.Translated(UiFactory.Button(panel.Owner, "Back", L.T("Back"), ButtonStyle.Gold), "Back");
        back.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(200, 56));
        back.OnClick.AddListener(() =>
        {
            panel.Owner.SetActive(false);
            window.SwitchTab(1);
        });
        panel.Owner.SetActive(false);
    }

    // ---- the bag ----

    static void BuildBag(InventoryWindow window, SceneObject root)
    {
        var bag = UiFactory.Element("Inventory_Slot", root);
        bag.Place(Vector2.One, new Vector2(-UiTheme.SafeMargin, -64), new Vector2(570, 480));
        BagGrid(bag.Owner, CharacterInventory.BagSize, SlotWindowType.MainInventory);

        var footer = UiFactory.Element("Footer", root);
        footer.Place(new Vector2(1, 0), new Vector2(-UiTheme.SafeMargin, UiTheme.SafeMargin), new Vector2(570, 64));
        var count = UiFactory.Label(footer.Owner, "Item Count", "0/0", UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        count.Bold = true;
        count.RectTransform.Stretch(new UiPadding(8, 400, 0, 0));
        window.itemCountText = count;
        var sort = L.Translated(UiFactory.Button(footer.Owner, "Button Sort", L.T("Sort"), ButtonStyle.Gold), "Sort");
        sort.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-230, 0), new Vector2(150, 60));
        sort.OnClick.AddListener(window.Sort);
        var sell = UiFactory.Button(footer.Owner, SlotObject.SellButtonName, SlotObject.SellLabel, ButtonStyle.Red);
        sell.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(210, 60));
        window.sellText = sell.Owner.Find("Text")!.GetBehaviour<Text>();
    }

    /// <summary>
    /// A scroll view "Scroll View/Viewport/Content" over the whole of <paramref name="parent"/> whose content
    /// is a grid of <paramref name="cells"/> cells of <paramref name="cell"/> units, six to a row; the storage,
    /// forge and rune windows' bags share it.
    /// </summary>
    public static void BagGrid(SceneObject parent, int cells, SlotWindowType type, float cell = Cell)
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
        for (var i = 0; i < cells; i++) SlotCellLayout.Build(content.Owner, type, cell);
    }
}
