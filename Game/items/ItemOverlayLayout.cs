/*
 * Creates the widgets in code, then attaches the behaviours that drive them and gives each its
 * widget references inside the AddBehaviour callback. Ensure is the way in: it looks for an
 * existing tooltip window and otherwise runs the four builders on one new canvas. The tooltip's
 * pages are put together from small helpers for columns, rows, line stacks and separators, and
 * both modal boxes start from the same dimmed blocker. Everything but the modal blockers, their
 * panels and controls is kept out of pointer hits where it could cover a slot. No state is kept
 * here; the scene itself records whether the overlays exist.
 */
using System.Numerics;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.items;

/// <summary>
/// Builds what every item window shares, once per scene, on its own canvas above the windows: the item
/// tooltip (both pages, handed to it as <see cref="ItemTooltipParts"/> and <see cref="ItemPackTooltipParts"/>),
/// the floating drag icon, the amount picker and the use-confirmation box.
/// </summary>
public static class ItemOverlayLayout
{
    public const int SortingOrder = ShellScreens.WindowBoxOrder;
    /// <summary>
    /// Shared by the panel and by the requirement grid, whose cells are computed from it, so both
    /// follow a change. The pack grid's cell sizes are fixed numbers and would have to be adjusted
    /// by hand.
    /// </summary>
    const float TooltipWidth = 360;

    /// <summary>Builds the overlays unless the scene has them already.</summary>
    public static void Ensure()
    {
        // The tooltip window stands for the whole set: when one is found, none of the four
        // builders runs. Inactive objects count too, so a hidden window does not lead to a second
        // set.
        if (SceneObject.FindBehaviour<ItemDetailsWindow>(includeInactive: true) != null) return;
        var canvas = UiFactory.Canvas("Item Overlay", SortingOrder);
        BuildTooltip(canvas.Owner);
        BuildDragIcon(canvas.Owner);
        BuildAmountPicker(canvas.Owner);
        BuildConfirm(canvas.Owner);
    }

    // ---- the tooltip ----

    static ItemDetailsWindow BuildTooltip(SceneObject canvas)
    {
        // The window behaviour goes on this root, which stays active while the two pages below it
        // are switched on and off.
        var root = UiFactory.Element("Item Details", canvas);
        root.Stretch();
        // The column stacks its children in creation order, so the order of the following calls is
        // the order of the sections from top to bottom.
        var single = Column(root.Owner, "Item Detail");
        var head = Head(single, withMarks: true);
        var requireLine = Separator(single, "Line1");
        var require = Row(single, "Require", 56);
        var requireGrid = UiFactory.Element("require", require.Owner);
        requireGrid.Stretch();
        requireGrid.Owner.AddBehaviour<GridLayoutGroup>(g =>
        {
            // The 32 is the column's left and right padding of 16 each: (360 - 32) / 2 = 164 per
            // cell. Two rows of 26 make 52, which fits the row's height of 56.
            g.CellSize = new Vector2((TooltipWidth - 32) / 2, 26);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 2;
        });
        // Select is lazy, so ToList is what creates the four labels, here and once. The window
        // receives them by position, so the order of the names matters.
        var requirements = ((string[])["Text require_lv", "Text require_Str", "Text require_Agi", "Text require_Int"])
            .Select(name => UiFactory.Label(requireGrid.Owner, name, "", UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left)).ToList();
        var statusLine = Separator(single, "Line2");
        var status = Lines(single, "Status");
        var optionLine = Separator(single, "Line3");
        var option = Lines(single, "Option");
        var detailLine = Separator(single, "Line0");
        var detail = Lines(single, "Detail");
        var text = UiFactory.Label(detail.Owner, "Lable", "", UiTheme.SmallSize, Color.Hex("#D9D4F0"), Alignment.TopLeft);
        text.Wrap = true;

        var multiple = Column(root.Owner, "Item Detail Multiple");
        var packHead = Head(multiple, withMarks: false);
        // Two rows of 76 with a gap of 8 need 160 of these 168. Across, four cells and three gaps
        // take 4 * 76 + 3 * 8 = 328, exactly the column's inner width of 360 - 32.
        var cells = Row(multiple, "Require", 2 * 84);
        cells.Owner.AddBehaviour<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(76, 76);
            g.Spacing = new Vector2(8, 8);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 4;
            g.ChildAlignment = Alignment.Top;
        });
        var icons = new List<Image>();
        var counts = new List<Text>();
        // Eight cells fill the four columns twice. Icon and count are appended in the same pass,
        // so index j means the same cell in both lists.
        for (var j = 0; j < 8; j++)
        {
            var cell = UiFactory.Image(cells.Owner, "ItemSlot" + j);
            cell.PreserveAspect = true;
            cell.RaycastTarget = false;
            var count = UiFactory.Label(cell.Owner, "Text", "", UiTheme.SmallSize, UiTheme.TextLight, Alignment.BottomRight);
            count.Bold = true;
            icons.Add(cell);
            counts.Add(count);
        }

        // A single line kept inactive outside both pages and handed to the window as statusSlot;
        // its label and stars travel with it through HoldParts.
        var line = UiFactory.Element("Status Slot", root.Owner);
        line.Owner.AddBehaviour<LayoutElement>(l => l.PreferredHeight = 24);
        var lineText = UiFactory.Label(line.Owner, "Lable", "", UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left);
        lineText.RichText = true;
        var stars = new List<SceneObject>();
        // Three stars match ItemOptionData.MaxStar; a higher maximum would need more of them here.
        for (var s = 1; s <= 3; s++)
        {
            var star = UiFactory.Image(line.Owner, "s" + s, ItemWindowArt.Star);
            // Offsets from the right edge: star 1 at -40, star 2 at -20, star 3 at 0. A width of
            // 18 in steps of 20 leaves a gap of 2.
            star.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-(3 - s) * 20, 0), new Vector2(18, 18));
            star.RaycastTarget = false;
            star.Owner.SetActive(false);
            stars.Add(star.Owner);
        }
        line.Owner.HoldParts(new TooltipLineParts(lineText, stars));
        line.Owner.SetActive(false);
        single.Owner.SetActive(false);
        multiple.Owner.SetActive(false);

        return root.Owner.AddBehaviour<ItemDetailsWindow>(w =>
        {
            w.item_detail = single.Owner;
            w.item_detail_mul = multiple.Owner;
            w.statusSlot = line.Owner;
            // The null-forgiving marks hold because this head was built with withMarks true, the
            // case in which Head fills every part of its result.
            w.single = new ItemTooltipParts(head.Name, head.CanCraft!, head.CanNotUseStone!, head.Upgrade!, head.Rank!, head.RankBand!, require.Owner,
                requireLine, requirements, status.Owner, statusLine, option.Owner, optionLine, detail.Owner, detailLine, text);
            w.pack = new ItemPackTooltipParts(packHead.Name, icons, counts);
        });
    }

    // A dark panel whose height follows its rows.
    static RectTransform Column(SceneObject parent, string name)
    {
        var panel = UiFactory.Panel(parent, name, PanelStyle.Dark);
        panel.RaycastTarget = false;
        // The height of 200 is only a starting value; the size fitter below replaces it with the
        // preferred height of the rows.
        panel.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(TooltipWidth, 200));
        panel.Owner.AddBehaviour<VerticalLayoutGroup>(g =>
        {
            g.Padding = new UiPadding(16, 16, 12, 16);
            g.Spacing = 6;
            // Rows keep their own preferred height instead of sharing out spare space.
            g.ForceExpandChildHeight = false;
        });
        panel.Owner.AddBehaviour<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        return panel.RectTransform;
    }

    /// <summary>
    /// The height is fixed through a LayoutElement, because the column sizes its children by
    /// preferred height and a bare element has none to offer.
    /// </summary>
    static RectTransform Row(RectTransform column, string name, float height)
    {
        var row = UiFactory.Element(name, column.Owner);
        row.Owner.AddBehaviour<LayoutElement>(l => l.PreferredHeight = height);
        return row;
    }

    // A stack of generated lines that grows with them.
    static RectTransform Lines(RectTransform column, string name)
    {
        // No LayoutElement here: the nested layout group reports the height of its lines, so an
        // empty stack adds none of its own.
        var lines = UiFactory.Element(name, column.Owner);
        lines.Owner.AddBehaviour<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 2;
            g.ForceExpandChildHeight = false;
        });
        return lines;
    }

    /// <summary>
    /// Returns the scene object rather than the image, since the window gets each line beside the
    /// section it belongs to.
    /// </summary>
    static SceneObject Separator(RectTransform column, string name)
    {
        var line = UiFactory.Image(column.Owner, name, null, UiTheme.Gold.WithAlpha(0.35f));
        line.RaycastTarget = false;
        line.Owner.AddBehaviour<LayoutElement>(l => l.PreferredHeight = 2);
        return line.Owner;
    }

    // The name, and on page 0 the rank band, the rank label, the upgrade level and the two forge marks.
    static (Text Name, SceneObject? CanCraft, SceneObject? CanNotUseStone, Text? Upgrade, Text? Rank, Image? RankBand) Head(RectTransform column,
        bool withMarks)
    {
        var head = Row(column, "Head", withMarks ? 64 : 36);
        Image? band = null;
        if (withMarks)
        {
            // Created before the labels so that it lies behind them. The negative padding lets it
            // reach a little beyond the head on each side.
            band = UiFactory.Image(head.Owner, "Color Rank", UiTheme.PanelSprite(PanelStyle.Dark));
            band.Type = ImageType.Sliced;
            band.RectTransform.Stretch(new UiPadding(-6, -6, -4, -2));
            band.RaycastTarget = false;
        }
        var name = UiFactory.Label(head.Owner, "Name", "", 22, UiTheme.TextLight, Alignment.TopLeft);
        name.Bold = true;
        // The 60 on the right keeps the name clear of the upgrade level in the top right corner.
        name.RectTransform.Stretch(new UiPadding(0, 60, 0, 0));
        if (!withMarks) return (name, null, null, null, null, null);
        var upgrade = UiFactory.Label(head.Owner, "Upgrade", "", 22, UiTheme.Gold, Alignment.TopRight);
        upgrade.Bold = true;
        var rank = UiFactory.Label(head.Owner, "Lable", "", UiTheme.SmallSize, UiTheme.TextLight, Alignment.BottomLeft);
        var craft = Mark(head, "CanCraft", "Craft", UiTheme.Green, 0);
        var noStone = Mark(head, "CanNotUseStone", "No stone", UiTheme.Grey, 1);
        return (name, craft, noStone, upgrade, rank, band);
    }

    /// <summary>
    /// Marks are lined up from the bottom right corner: index 0 touches the edge and index 1 sits
    /// 92 further left, a width of 86 plus a gap of 6.
    /// </summary>
    static SceneObject Mark(RectTransform head, string name, string text, Color colour, int index)
    {
        var tag = UiFactory.Image(head.Owner, name, UiTheme.ButtonSprite(ButtonStyle.Grey), colour);
        tag.Type = ImageType.Sliced;
        tag.RaycastTarget = false;
        tag.RectTransform.Place(new Vector2(1, 0), new Vector2(-index * 92, 0), new Vector2(86, 24));
        UiFactory.Label(tag.Owner, "Text", L.T(text), 14, UiTheme.TextLight);
        return tag.Owner;
    }

    // ---- the drag icon ----

    static DragIcon BuildDragIcon(SceneObject canvas)
    {
        var icon = UiFactory.Image(canvas, "Drag Icon");
        icon.RectTransform.SizeDelta = new Vector2(SlotCellLayout.DefaultSize, SlotCellLayout.DefaultSize);
        icon.PreserveAspect = true;
        // The icon must not take pointer hits, or a drop would land on it instead of on the slot
        // beneath.
        icon.RaycastTarget = false;
        var count = UiFactory.Label(icon.Owner, "Count", "", UiTheme.BodySize, UiTheme.TextLight, Alignment.BottomRight);
        count.Bold = true;
        count.Owner.SetActive(false);
        // The behaviour lives on an object of its own, so hiding the icon does not deactivate it.
        return new SceneObject("DragIcon").AddBehaviour<DragIcon>(d =>
        {
            d.icon = icon;
            d.count = count;
        });
    }

    // ---- the modal boxes ----

    static UiWindowParts Modal(SceneObject canvas, string name, string title, Vector2 size)
    {
        // Covers the whole canvas and keeps its pointer hits, so clicks beside the panel do not
        // reach the windows below. The panel is its child, so callers take parts.Root.Parent as
        // the window and show or hide both together.
        var blocker = UiFactory.Image(canvas, name, null, new Color(0, 0, 0, 0.55f));
        blocker.RectTransform.Stretch();
        var parts = UiFactory.Window(blocker.Owner, "Panel", title, size);
        blocker.Owner.SetActive(false);
        return parts;
    }

    static ItemValueSelectWindow BuildAmountPicker(SceneObject canvas)
    {
        var parts = Modal(canvas, "Item Value Select", L.T("Amount"), new Vector2(560, 300));
        // Starts with 1 as its only value, in step with the label's initial "1".
        var slider = UiFactory.Slider(parts.Content.Owner, "Slider", 1, 1, 1, wholeNumbers: true);
        slider.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(440, 40));
        var value = UiFactory.Label(parts.Content.Owner, "Value", "1", UiTheme.TitleSize, UiTheme.TextDark);
        value.Bold = true;
        value.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(200, 40));
        var ok = L.Translated(UiFactory.Button(parts.Content.Owner, "OK", L.T("OK")), "OK");
        // OK and Cancel mirror each other around the middle: centres at 110 and -110 with a width
        // of 190 leave a gap of 30.
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(110, 4), new Vector2(190, 60));
        var cancel = L.Translated(UiFactory.Button(parts.Content.Owner, "Cancel", L.T("Cancel"), ButtonStyle.Red), "Cancel");
        cancel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-110, 4), new Vector2(190, 60));
        var picker = new SceneObject("ItemValueSelectWindow").AddBehaviour<ItemValueSelectWindow>(p =>
        {
            p.window = parts.Root.Parent;
            p.slider = slider;
            // The field named max receives the label that shows the value.
            p.max = value;
        });
        // The listeners need the finished picker, so they are attached last. The close button
        // shares the cancel handler and therefore never confirms an amount.
        slider.OnValueChanged.AddListener(_ => picker.UpdateText());
        ok.OnClick.AddListener(picker.IsClick);
        cancel.OnClick.AddListener(picker.IsCancle);
        parts.Close.OnClick.AddListener(picker.IsCancle);
        return picker;
    }

    /// <summary>
    /// Like the picker, the behaviour sits outside the window it controls, because that window
    /// starts inactive.
    /// </summary>
    static ConfirmItemUseWindow BuildConfirm(SceneObject canvas)
    {
        var parts = Modal(canvas, "Confirm Item Use", L.T("Use item"), new Vector2(520, 260));
        // The bottom padding of 80 keeps the question above the buttons, which reach up to 4 + 60
        // = 64.
        L.Translated(UiFactory.Label(parts.Content.Owner, "Text", L.T("Do you want to use this item?"), UiTheme.BodySize, UiTheme.TextDark), "Do you want to use this item?")
            .RectTransform.Stretch(new UiPadding(0, 0, 10, 80));
        var yes = L.Translated(UiFactory.Button(parts.Content.Owner, "OK", L.T("OK")), "OK");
        yes.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(110, 4), new Vector2(190, 60));
        var no = L.Translated(UiFactory.Button(parts.Content.Owner, "Cancel", L.T("Cancel"), ButtonStyle.Red), "Cancel");
        no.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-110, 4), new Vector2(190, 60));
        var confirm = new SceneObject("ConfirmItemUseWindow").AddBehaviour<ConfirmItemUseWindow>(c => c.window = parts.Root.Parent);
        yes.OnClick.AddListener(confirm.IsClick);
        no.OnClick.AddListener(confirm.IsCancle);
        parts.Close.OnClick.AddListener(confirm.IsCancle);
        return confirm;
    }
}
