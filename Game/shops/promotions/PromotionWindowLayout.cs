/*
 * Turns the shipped promotion tables into tabs and panels and ties them to one PromotionWindow.
 * Build makes the panels first, because their number decides how the tab column is divided, then
 * adds a tab per panel and fills the list the window works from. An entry's position in that list
 * is its identity: it picks the tab's box, the end time and the argument of Selected. Each panel
 * builder creates its widgets, passes them with their data to the panel's behaviour inside the
 * AddBehaviour callback, and returns the panel's object. Counts, amounts and countdowns start as
 * empty texts, since only the layout is settled here.
 */
using System.Globalization;
using Game.items;
using Game.shell.audio;
using Game.shell.language;
using Game.shell.ui;
using Game.shops.promotions.combo;
using Game.shops.promotions.draws;
using Game.shops.promotions.packs;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Game.progression.ui.ProgressionLayout;

namespace Game.shops.promotions;

/// <summary>
/// Builds the promotion window on a window layer: a column of tabs on the left, one per entry, and the
/// selected entry's panel on the right. The entries are the shipped tables' (Content/rewards/pack_sales.json,
/// combo_events.json): one pack-sale panel per pack, then one combo panel per event, then the lucky draw and the
/// spinning wheel (lucky_draw.json, spin_wheel.json); their end times come from Content/rewards/promotion_window.json.
/// Hidden at first.
/// </summary>
public static class PromotionWindowLayout
{
    public const string ObjectName = "Promotion Window";

    /// <summary>
    /// Runs in a fixed order: frame, panels, tab boxes, behaviour, then tabs. The behaviour has to
    /// exist before the tabs because their click handlers call it, and the panels have to exist
    /// before the tabs because each list entry holds both.
    /// </summary>
    public static PromotionWindow Build(WindowShade layer)
    {
        var (holder, window) = Window(layer.Owner, ObjectName, "Promotion", UiBox.Whole.Centered(0.78f, 0.86f));
        var body = window.Content.Owner;
        // The widths are shares of the whole: with 1 and 3.4 the tabs take about 23% (1 / 4.4) and
        // the panel the rest, less the gap.
        var (tabsPlace, panelPlace) = Two(UiBox.Whole.Columns(Gap, 1, 3.4f));
        var tabs = UiFactory.Element("Tabs", body);
        tabsPlace.Apply(tabs);
        var panels = UiFactory.Element("Panels", body);
        panelPlace.Apply(panels);

        // The order of the additions below is the order of the tabs and must stay the order of the
        // end times in promotion_window.json, as the two are joined by position alone.
        var entries = new List<(string Title, SceneObject Panel)>();
        // A null pack adds no entry, yet PackPanel still receives the pack's place in the table.
        // With packs a, null, c the last one becomes entry 1 but is configured with index 2.
        for (var i = 0; i < PackSaleBundles.Shipped.Count; i++)
            if (PackSaleBundles.Shipped[i] is { } pack) entries.Add((pack.promotionName, PackPanel(panels.Owner, i, pack)));
        foreach (var combo in ComboEvents.Shipped) entries.Add(("Diamond Combo", ComboPanel(panels.Owner, combo)));
        entries.Add(("Lucky Draw", LuckyDrawPanel(panels.Owner)));
        entries.Add(("Spin Wheel", WheelPanel(panels.Owner)));

        var ends = PromotionEnds.Shipped;
        // At least five rows are cut, so a short list keeps tabs of moderate height: with three
        // entries each tab fills a fifth of the column and two rows stay empty. Above five, the
        // rows shrink to fit.
        var boxes = UiBox.Whole.Rows(Gap, [.. Enumerable.Repeat(1f, Math.Max(5, entries.Count))]);
        var list = new List<PromotionWindowData>();
        // The window receives the list while it is still empty and sees the entries added below
        // because both names refer to the same List. Building a new list afterwards would leave
        // the window without entries. The behaviour sits on the holder, while the object it closes
        // is window.Root.
        var promotion = holder.AddBehaviour<PromotionWindow>(w => (w.window, w.promotionList) = (window.Root, list));
        for (var i = 0; i < entries.Count; i++)
        {
            var tab = UiFactory.Button(tabs.Owner, "Tab " + i.ToString(CultureInfo.InvariantCulture), Game.shell.language.L.T(entries[i].Title), ButtonStyle.Gold);
            boxes[i].Apply(tab.RectTransform);
            // A for loop has one variable shared by all its lambdas. Without this copy every tab
            // would pass the loop's final value, entries.Count, to Selected, which matches no
            // entry and would hide every panel.
            var index = i;
            tab.OnClick.AddListener(() => promotion.Selected(index));
            // Panels start hidden, and Selected shows the chosen one after giving it its end time.
            // Showing one here would put it on screen with timeout_limit still 0.
            entries[i].Panel.SetActive(false);
            // PromotionWindow reads showObject by position, 0 for the tab's button and 1 for the
            // panel with its PromotionBase, so these two may not swap places. Objects that should
            // vanish with an ended entry can be appended after them.
            list.Add(new PromotionWindowData { timeout = ends.ElementAtOrDefault(i), showObject = [tab.Owner, entries[i].Panel] });
        }
        window.Close.OnClick.AddListener(promotion.CloseWindow);
        layer.Watch(window.Root);
        return promotion;
    }

    /// <summary>
    /// The index is the pack's place in PackSaleBundles.Shipped and reaches SellPromotion through
    /// Configure, so it must not be replaced by the tab's position.
    /// </summary>
    static SceneObject PackPanel(SceneObject parent, int index, PackSaleRecord record)
    {
        var panel = UiFactory.Panel(parent, "Pack " + index.ToString(CultureInfo.InvariantCulture), PanelStyle.Parchment);
        panel.RectTransform.Stretch();
        // Five rows from top to bottom, sharing 6.6 parts: the item line gets 3.2 of them, about
        // 48% of the height before gaps. The weights must stay five in number to match Five.
        var (titlePlace, linesPlace, leftPlace, buyPlace, timePlace) = Five(UiBox.Whole.Inset(18).Rows(Gap, 1, 3.2f, 0.7f, 1, 0.7f));
        var title = Text(panel.Owner, "Title", Game.shell.language.L.T(record.promotionName), titlePlace, UiTheme.TitleSize, UiTheme.TextDark);
        title.Bold = true;
        var row = UiFactory.Element("Lines", panel.Owner);
        linesPlace.Apply(row);
        // No fewer than three columns, so a single item keeps to the first third instead of
        // stretching across the panel. Four items give four equal columns.
        var cells = UiBox.Whole.Columns(Gap, [.. Enumerable.Repeat(1f, Math.Max(3, record.sellItem.Count))]);
        var lines = new List<SellPromotion.NamedImage>();
        // Slots are added in the order of record.sellItem, so slot k belongs to item k.
        for (var k = 0; k < record.sellItem.Count; k++) lines.Add(new SellPromotion.NamedImage { slot = Slot(row.Owner, k, cells[k]) });
        var left = Text(panel.Owner, "Left", "", leftPlace, UiTheme.BodySize, UiTheme.TextDark);
        var buy = UiFactory.Button(panel.Owner, "Buy", "", ButtonStyle.Green);
        buyPlace.Centered(0.4f, 1f).Apply(buy.RectTransform);
        // Occupies the same box as the buy button and therefore starts inactive. It is handed over
        // in completeSlit, apart from the button, so that the two can be switched separately.
        var soldOut = Text(panel.Owner, "Sold Out", Game.shell.language.L.T("Sold out"), buyPlace, UiTheme.TitleSize, UiTheme.Red);
        soldOut.Bold = true;
        soldOut.Owner.SetActive(false);
        var countdown = Text(panel.Owner, "Countdown", "", timePlace, UiTheme.BodySize, UiTheme.Red);
        var sale = panel.Owner.AddBehaviour<SellPromotion>(s =>
        {
            (s.price_text, s.text_canBuy, s.timeout_text, s.button) = (buy.Label, left, countdown, buy);
            (s.coin_sprite, s.diamond_sprite) = (ShellArt.Coin, ShellArt.Diamond);
            s.sellItem = lines;
            s.completeSlit = [soldOut.Owner];
            // Configure comes last in the callback so that the texts, button, sprites and slots
            // assigned above are already in place when it runs.
            s.Configure(index, record, ItemPoolManager.instance);
        });
        buy.OnClick.AddListener(sale.Buy);
        return panel.Owner;
    }

    /// <summary>A line's slot: 0 its frame, 1 the icon, 2 the count.</summary>
    static SceneObject Slot(SceneObject row, int k, UiBox place)
    {
        var slot = UiFactory.Element("Slot " + k.ToString(CultureInfo.InvariantCulture), row);
        place.Apply(slot);
        var (iconPlace, countPlace) = Two(UiBox.Whole.Rows(4, 3, 1));
        // SellPromotion is given only the slot object, not its parts, so the creation order of
        // frame, icon and count has to match the numbering in the summary.
        var frame = UiFactory.Image(slot.Owner, "Frame", UiTheme.ButtonSprite(ButtonStyle.Gold), UiTheme.Gold.WithAlpha(0.3f));
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        iconPlace.Apply(frame.RectTransform);
        var icon = UiFactory.Image(slot.Owner, "Icon");
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        iconPlace.Inset(10).Apply(icon.RectTransform);
        var count = Text(slot.Owner, "Count", "", countPlace, UiTheme.BodySize, UiTheme.TextDark);
        count.Bold = true;
        return slot.Owner;
    }

    /// <summary>
    /// Always lays out MaxGoals rows, whatever the event holds: one with two goals still gets five.
    /// ComboEventRecord.Problem rejects events with more, so each goal has a row.
    /// </summary>
    static SceneObject ComboPanel(SceneObject parent, ComboEventRecord record)
    {
        var panel = UiFactory.Panel(parent, "Combo " + record.promotionName, PanelStyle.Parchment);
        panel.RectTransform.Stretch();
        var (rowsPlace, timePlace) = Two(UiBox.Whole.Inset(14).Rows(Gap, 9, 1));
        var boxes = rowsPlace.Rows(6, [.. Enumerable.Repeat(1f, ComboEvents.MaxGoals)]);
        var rows = new List<ComboRowParts>();
        for (var i = 0; i < ComboEvents.MaxGoals; i++) rows.Add(Row(panel.Owner, i, boxes[i]));
        var countdown = Text(panel.Owner, "Countdown", "", timePlace, UiTheme.BodySize, UiTheme.Red);
        panel.Owner.AddBehaviour<DiamondComboPromotion>(c =>
        {
            (c.promotionName, c.combo, c.rows, c.timeout_text) = (record.promotionName, record, rows, countdown);
            (c.coin_sprite, c.diamond_sprite) = (ShellArt.Coin, ShellArt.Diamond);
        });
        return panel.Owner;
    }

    /// <summary>
    /// Knows nothing of the goal it will show; it returns the widgets for the caller to pass on.
    /// The claim button gets no click listener in this layout, unlike the buy, draw and spin
    /// buttons.
    /// </summary>
    static ComboRowParts Row(SceneObject panel, int i, UiBox place)
    {
        var row = UiFactory.Panel(panel, "Goal " + i.ToString(CultureInfo.InvariantCulture), PanelStyle.Dark);
        place.Apply(row.RectTransform);
        var (progressPlace, cellsPlace, claimPlace) = Three(UiBox.Whole.Inset(4).Columns(Gap, 1.4f, 3.6f, 1.2f));
        var progress = Text(row.Owner, "Progress", "", progressPlace, UiTheme.BodySize, UiTheme.TextLight);
        progress.Bold = true;
        var boxes = cellsPlace.Columns(4, [.. Enumerable.Repeat(1f, 5)]);
        var cells = new List<ComboCellParts>();
        // The five here and the five column weights above belong together: raising only this one
        // would index past the end of boxes.
        for (var k = 0; k < 5; k++)
        {
            var cell = UiFactory.Element("Cell " + k.ToString(CultureInfo.InvariantCulture), row.Owner);
            boxes[k].Apply(cell);
            var (iconPlace, amountPlace) = Two(UiBox.Whole.Rows(0, 2, 1));
            var icon = UiFactory.Image(cell.Owner, "Icon");
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            iconPlace.Apply(icon.RectTransform);
            var amount = Text(cell.Owner, "Amount", "", amountPlace, UiTheme.SmallSize, UiTheme.Gold);
            var claimed = UiFactory.Image(cell.Owner, "Claimed", UiTheme.RoundButtonSprite(ButtonStyle.Green));
            claimed.RaycastTarget = false;
            // Puts the claimed mark on the icon's upper right corner: the right third of its width
            // and the upper half of its height.
            iconPlace.Columns(0, 2, 1)[1].Rows(0, 1, 1)[0].Apply(claimed.RectTransform);
            claimed.Owner.SetActive(false);
            cells.Add(new ComboCellParts(cell.Owner, icon, amount, claimed.Owner));
        }
        var claim = UiFactory.Button(row.Owner, "Claim", Game.shell.language.L.T("Claim"), ButtonStyle.Green);
        claimPlace.Apply(claim.RectTransform);
        return new ComboRowParts(row.Owner, progress, claim, cells);
    }

    /// <summary>The lucky draw: the keys held, the draws left today and the countdown over a grid of 18 cells, and the draw button.</summary>
    static SceneObject LuckyDrawPanel(SceneObject parent)
    {
        var draw = PromotionDraws.LuckyDraw;
        var panel = UiFactory.Panel(parent, "Lucky Draw", PanelStyle.Parchment);
        panel.RectTransform.Stretch();
        var (topPlace, gridPlace, buttonPlace) = Three(UiBox.Whole.Inset(14).Rows(Gap, 1, 6, 1.1f));
        var (keysPlace, leftPlace, timePlace) = Three(topPlace.Columns(Gap, 1, 1, 1.6f));
        var keys = KeyCount(panel.Owner, keysPlace, draw.KeyItem());
        var left = Text(panel.Owner, "Day Limit", "", leftPlace, UiTheme.BodySize, UiTheme.TextDark);
        left.Bold = true;
        var countdown = Text(panel.Owner, "Countdown", "", timePlace, UiTheme.BodySize, UiTheme.Red);
        var grid = UiFactory.Element("Cells", panel.Owner);
        gridPlace.Apply(grid);
        // Six times three gives 18 boxes. The loop below runs to PromotionDraws.Cells and indexes
        // this array, so a larger cell count needs a larger grid too.
        var boxes = UiBox.Whole.Grid(6, 3, 8);
        var cells = new List<LuckyCellParts>();
        for (var k = 0; k < PromotionDraws.Cells; k++)
        {
            var cell = UiFactory.Element("Cell " + k.ToString(CultureInfo.InvariantCulture), grid.Owner);
            boxes[k].Apply(cell);
            var back = UiFactory.Image(cell.Owner, "Background", UiTheme.ButtonSprite(ButtonStyle.Gold));
            back.Type = ImageType.Sliced;
            back.RaycastTarget = false;
            back.RectTransform.Stretch();
            var icon = UiFactory.Image(cell.Owner, "Icon");
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            UiBox.Whole.Inset(8).Apply(icon.RectTransform);
            var markImage = UiFactory.Image(cell.Owner, "Mark", UiTheme.RoundButtonSprite(ButtonStyle.Green));
            markImage.RaycastTarget = false;
            // The right third of the width and the top third of the height, so the mark covers one
            // ninth of the cell and leaves most of the icon visible.
            UiBox.Whole.Columns(0, 2, 1)[1].Rows(0, 1, 2)[0].Apply(markImage.RectTransform);
            var amount = Text(cell.Owner, "Amount", "", UiBox.Whole.Rows(0, 2, 1)[1], UiTheme.SmallSize, UiTheme.TextDark);
            amount.Bold = true;
            cells.Add(new LuckyCellParts(cell.Owner, back, icon, markImage.Owner, amount));
        }
        var button = L.Translated(UiFactory.Button(panel.Owner, "Draw", L.T("Draw"), ButtonStyle.Green), "Draw");
        buttonPlace.Centered(0.34f, 1f).Apply(button.RectTransform);
        // Shares the draw button's row, so it is created inactive and passed to the behaviour as
        // completeObj.
        var complete = Text(panel.Owner, "Complete", L.T("Complete"), buttonPlace, UiTheme.TitleSize, UiTheme.Green);
        complete.Bold = true;
        complete.Owner.SetActive(false);
        var lucky = panel.Owner.AddBehaviour<RandomItemPromotion>(r =>
        {
            (r.content, r.randomBTN, r.completeObj, r.dayLimitText, r.textRestore, r.itemCount) = (cells, button, complete.Owner, left, countdown, keys);
            (r.normal, r.completed, r.highlight) = (UiTheme.ButtonSprite(ButtonStyle.Gold), UiTheme.ButtonSprite(ButtonStyle.Grey), UiTheme.ButtonSprite(ButtonStyle.Green));
            (r.randomData, r.KeyItem) = (draw.Table(PromotionDraws.CellsTable), draw.KeyItem());
            (r.keyItemUse, r.canUsePerDay) = (draw.Number("keyItemUse", 1), draw.Number("canUsePerDay", 5));
            (r.tickSound, r.completeSount) = (AudioManager.instance?.auditoClipUI.GeneralButton, AudioManager.instance?.auditoClipUI.VIPComplete);
        });
        button.OnClick.AddListener(lucky.RandomItem);
        return panel.Owner;
    }

    /// <summary>The wheel: its cards on a circle with the pointer at the top, and below it the keys held, the spin button and the countdown.</summary>
    static SceneObject WheelPanel(SceneObject parent)
    {
        var draw = PromotionDraws.Wheel;
        // Read once and used twice: its length sets the number of cards, and the same table goes
        // to the behaviour, so card k stands for randomList[k].
        var table = draw.Table(PromotionDraws.CardsTable);
        var panel = UiFactory.Panel(parent, "Spin Wheel", PanelStyle.Parchment);
        panel.RectTransform.Stretch();
        var (wheelPlace, bottomPlace) = Two(UiBox.Whole.Inset(14).Rows(Gap, 6, 1.1f));
        var disc = UiFactory.Image(panel.Owner, "Wheel", UiTheme.RoundButtonSprite(ButtonStyle.Gold));
        disc.RaycastTarget = false;
        disc.PreserveAspect = true;
        wheelPlace.Apply(disc.RectTransform);
        var cards = new List<WheelCardParts>();
        for (var k = 0; k < table.randomList.Count; k++)
        {
            var card = UiFactory.Panel(disc.Owner, "Card " + k.ToString(CultureInfo.InvariantCulture), PanelStyle.Dark);
            card.RaycastTarget = false;
            // Both anchors sit at the disc's centre, which makes SizeDelta the card's actual size,
            // 64 by 72. No position is set here; the behaviour receives each card's transform
            // together with the radius of 150.
            card.RectTransform.SetAnchors(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0.5f, 0.5f));
            card.RectTransform.SizeDelta = new System.Numerics.Vector2(64, 72);
            var icon = UiFactory.Image(card.Owner, "Icon");
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            UiBox.Whole.Inset(4).Rows(0, 2, 1)[0].Apply(icon.RectTransform);
            var amount = Text(card.Owner, "Amount", "", UiBox.Whole.Rows(0, 2, 1)[1], UiTheme.SmallSize, UiTheme.Gold);
            cards.Add(new WheelCardParts(card.RectTransform, icon, amount));
        }
        // A child of the panel and not of the disc, so turning the disc carries the cards along
        // and leaves the pointer where it is.
        var pointer = UiFactory.Image(panel.Owner, "Pointer", UiTheme.ButtonSprite(ButtonStyle.Red));
        pointer.RaycastTarget = false;
        // The top tenth of the wheel's area, narrowed to 5% of its width around the middle.
        wheelPlace.Rows(0, 1, 9)[0].Centered(0.05f, 1f).Apply(pointer.RectTransform);
        var (keysPlace, buttonPlace, timePlace) = Three(bottomPlace.Columns(Gap, 1, 1.2f, 1.6f));
        var keys = KeyCount(panel.Owner, keysPlace, draw.KeyItem());
        var button = L.Translated(UiFactory.Button(panel.Owner, "Spin", L.T("Spin"), ButtonStyle.Green), "Spin");
        buttonPlace.Apply(button.RectTransform);
        var countdown = Text(panel.Owner, "Countdown", "", timePlace, UiTheme.BodySize, UiTheme.Red);
        var wheel = panel.Owner.AddBehaviour<Event_SpiningRandomItem>(w =>
        {
            (w.cards, w.content, w.mark, w.randomBTN, w.textRestore, w.itemCount) = (cards, disc.RectTransform, pointer.RectTransform, button, countdown, keys);
            (w.randomData, w.KeyItem, w.radius, w.itemScale) = (table, draw.KeyItem(), 150, 1);
            // Looked up once, while the window is built. If there is no AudioManager instance at
            // that moment the field is null, and this layout does not set it again.
            w.maskTick_sound = AudioManager.instance?.auditoClipUI.GeneralButton;
        });
        button.OnClick.AddListener(wheel.StartSpin);
        return panel.Owner;
    }

    /// <summary>The key item's icon and how many the bag holds.</summary>
    static Text KeyCount(SceneObject panel, UiBox place, ItemData? key)
    {
        var (iconPlace, countPlace) = Two(place.Columns(4, 1, 2));
        // A null key item still yields a picture, only without a sprite, and the count text is
        // created and returned all the same, so callers need no check.
        var icon = UiFactory.Image(panel, "Key", key?.itemIcon);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        iconPlace.Apply(icon.RectTransform);
        var count = Text(panel, "Key Count", "", countPlace, UiTheme.BodySize, UiTheme.TextDark);
        count.Bold = true;
        return count;
    }

    /// <summary>
    /// Unpacks boxes by position for a tuple assignment. Fewer than five throws an index error, and
    /// a sixth would be ignored.
    /// </summary>
    static (UiBox, UiBox, UiBox, UiBox, UiBox) Five(UiBox[] b) => (b[0], b[1], b[2], b[3], b[4]);
}
