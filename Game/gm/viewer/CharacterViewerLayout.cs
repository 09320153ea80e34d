using System.Numerics;
using Game.items;
using Game.lobby;
using Game.player;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.gm.viewer;

/// <summary>
/// Builds the character viewer on its tab's panel: the search row (server index, mode, uid or name, search) on
/// top; below it the first panel (what to search) or the second: the character's title over the figure, the
/// equipment and fashion slots beside it, each named for what it holds, and the bag and storage pages, a tab
/// each, on the right. The figure
/// stands far below the world, where no camera looks, and shows in the panel through a picture of it.
/// </summary>
public static class CharacterViewerLayout
{
    public static readonly IReadOnlyList<string> PageNames = ["Bag", "Storage 1", "Storage 2", "Storage 3"];

    const float Gap = 12;

    /// <summary>Builds into <paramref name="panel"/> (inactive, so that nothing runs before the tab is shown).</summary>
    public static GM_Tap_CharacterSearch Build(SceneObject panel)
    {
        var (searchRow, body) = Two(UiBox.Whole.Inset(UiTheme.SafeMargin).Rows(Gap, 1, 9));
        var searchPlaces = searchRow.Columns(Gap, 1.2f, 1.4f, 4, 1.4f);
        var server = Field(panel, "Server", "Server index", searchPlaces[0]);
        var dropdown = UiFactory.Dropdown(panel, "Mode", ["UID", "Name"]);
        searchPlaces[1].Apply(dropdown.RectTransform);
        var uid = Field(panel, "UID", GM_Tap_CharacterSearch.UidPlaceholder, searchPlaces[2]);
        var search = UiFactory.Button(panel, "Search", "Search", ButtonStyle.Green);
        searchPlaces[3].Apply(search.RectTransform);

        var first = UiFactory.Element("First Panel", panel);
        body.Apply(first);
        var hint = UiFactory.Label(first.Owner, "Text", "Search a character by the uid or the character's name on a server.", UiTheme.BodySize, UiTheme.TextDark);
        hint.RectTransform.Stretch();

        var second = UiFactory.Element("Second Panel", panel);
        body.Apply(second);
        var (titleRow, slotsRow) = Two(UiBox.Whole.Rows(Gap, 1, 8));
        var title = UiFactory.Label(second.Owner, "Title", "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        title.Bold = true;
        title.RichText = false;
        titleRow.Apply(title.RectTransform);
        var (figurePlace, wornPlace, pageSide) = Three(slotsRow.Columns(Gap * 2, 2, 3, 6));
        var wornRows = wornPlace.Rows(Gap / 2, 1, 8, 1, 8);

        var stage = UiFactory.Image(second.Owner, "Character View", UiTheme.PanelSprite(PanelStyle.Dark));
        stage.Type = Platform.UI.Widgets.ImageType.Sliced;
        figurePlace.Apply(stage.RectTransform);
        var figureRoot = new SceneObject("Viewer Figure");
        figureRoot.Transform.Position = new Vector3(0, -900, 0);
        var status = figureRoot.AddBehaviour<PlayerStatus>(p => p.isPlayer = false);
        var dresser = CharacterLooks.BuildFigure(figureRoot, isPlayerCostume: false);
        figureRoot.SetActive(false);
        UiFactory.FigureView(stage.Owner, () => dresser.Owner, 95f, new UiPadding(6, 6, 24, 30), 30, 150, mirror: true);

        Heading(second.Owner, "Equipment", wornRows[0]);
        var (_, equipment) = Grid(second.Owner, "Equipment", wornRows[1], 3, 3, 9, InventoryWindowLayout.EquipmentNames);
        Heading(second.Owner, "Fashion", wornRows[2]);
        var (_, fashion) = Grid(second.Owner, "Fashion", wornRows[3], 3, 3, 9, InventoryWindowLayout.FashionNames);

        var (tabsRow, pagesRow) = Two(pageSide.Rows(Gap, 1, 8));
        var tabPlaces = tabsRow.Columns(Gap, 1, 1, 1, 1);
        var tabs = new List<Button>();
        var pages = new List<SceneObject>();
        var containers = new List<IReadOnlyList<GmSlotParts>> { equipment, fashion };
        for (var p = 0; p < PageNames.Count; p++)
        {
            var tab = UiFactory.Button(second.Owner, "Tab " + PageNames[p], PageNames[p], ButtonStyle.Gold);
            tabPlaces[p].Apply(tab.RectTransform);
            tabs.Add(tab);
            var size = GM_Tap_CharacterSearch.Lists[2 + p].Size;
            var (page, views) = Grid(second.Owner, PageNames[p], pagesRow, 10, (size + 9) / 10, size, null);
            pages.Add(page);
            containers.Add(views);
        }
        second.Owner.SetActive(false);

        panel.SetActive(false);
        var viewer = panel.AddBehaviour<GM_Tap_CharacterSearch>(v =>
        {
            v.dropdown = dropdown;
            v.UID_text = uid;
            v.UID_Placeholder = (Text)uid.Placeholder!;
            v.server = server;
            v.Class_Image = ItemWindowArt.ClassBadges;
            v.costumeManater = dresser;
            v.targetStatus = status;
            v.parts = new CharacterViewerParts(first.Owner, second.Owner, title, containers, tabs, pages);
        });
        dropdown.OnValueChanged.AddListener(_ => viewer.UpdateDropdown());
        search.OnClick.AddListener(viewer.SearchCharacter);
        for (var p = 0; p < tabs.Count; p++)
        {
            var page = p;
            tabs[p].OnClick.AddListener(() => viewer.ShowPage(page));
        }
        viewer.ShowPage(0);
        return viewer;
    }

    static InputField Field(SceneObject parent, string name, string hint, UiBox place)
    {
        var field = UiFactory.InputField(parent, name, hint, 128);
        place.Apply(field.RectTransform);
        return field;
    }

    static void Heading(SceneObject parent, string text, UiBox place)
    {
        var heading = UiFactory.Label(parent, text + " Heading", text, UiTheme.SmallSize, UiTheme.TextDark, Alignment.Left);
        heading.Bold = true;
        place.Apply(heading.RectTransform);
    }

    /// <summary>
    /// A container of <paramref name="count"/> slot views in a grid, slot i in cell i, each as large as the
    /// smaller side of its cell allows (its badge, level and count drawn for that size), in the middle of it;
    /// with <paramref name="captions"/> each slot has what it holds written under it.
    /// </summary>
    static (SceneObject Root, List<GmSlotParts> Views) Grid(SceneObject parent, string name, UiBox place, int columns, int rows, int count, IReadOnlyList<string>? captions)
    {
        const float spacing = 6;
        var grid = UiFactory.Element(name, parent);
        place.Apply(grid);
        var cells = UiBox.Whole.Grid(columns, rows, spacing);
        var area = grid.Size;
        var cellWidth = (area.X - spacing * (columns - 1)) / columns;
        var cellHeight = (area.Y - spacing * (rows - 1)) / rows;
        var views = new List<GmSlotParts>();
        for (var i = 0; i < count; i++)
        {
            var (slotPlace, captionPlace) = captions != null ? Two(cells[i].Rows(1, 4, 1)) : (cells[i], default);
            var size = MathF.Max(1, MathF.Floor(MathF.Min(cellWidth, captions != null ? (cellHeight - 1) * 4 / 5 : cellHeight)));
            var slot = SlotCellLayout.Build(grid.Owner, SlotWindowType.None, size, withLock: false);
            slot.canDrag = false;
            slot.Owner.Name = "Slot " + i;
            slotPlace.Center((RectTransform)slot.Owner.Transform);
            var details = slot.Owner.AddBehaviour<ItemDetailsButton>();
            views.Add(new GmSlotParts(slot.parts!, details));
            if (captions == null || i >= captions.Count) continue;
            var caption = UiFactory.Label(grid.Owner, "Caption " + i, captions[i], UiTheme.SmallSize * 0.75f, UiTheme.TextDark);
            caption.RichText = false;
            captionPlace.Apply(caption.RectTransform);
        }
        return (grid.Owner, views);
    }

    static (UiBox, UiBox, UiBox) Three(UiBox[] b) => (b[0], b[1], b[2]);

    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);
}
