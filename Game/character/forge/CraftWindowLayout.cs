/*
 * Builds the whole forge window in code and ties its buttons to the window's behaviour. Build
 * makes the root and the CraftWindow first, because the page builders need both: they hang their
 * objects under the root, hook buttons to the forge's methods and write some of its fields
 * directly. What the builders return is gathered into one CraftWindowParts, set on the forge at
 * the end. Places are boxes cut by shares into rows and columns, so a layout change is mostly a
 * change of those numbers. The order in which objects are made matters as much as their places,
 * since it fixes child indices and what lies over what.
 */
using System.Numerics;
using Game.items;
using Game.shell.audio;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Game.character.CharacterWidgets;

namespace Game.character.forge;

/// <summary>
/// Builds the forge window on a canvas and hands the window what it draws (<see cref="CraftWindowParts"/>):
/// the frame (child 0), the four tab pages (children 1 to 4), the bag, the tab row and the re-roll's choice
/// panel over everything, in the order the tutorial and the tests name. The tabs and the pages take the left
/// of the frame and the bag its right, in rows and columns of the frame's inside; cells and icons keep their
/// own size in the middle of their places.
/// </summary>
public static class CraftWindowLayout
{
    public const string ObjectName = "Craft Window";
    /// <summary>
    /// Side of a slot cell. The craft page's glow and the sockets that stand in for a result are
    /// sized from it too, so they keep matching the cells when it changes.
    /// </summary>
    const float Cell = 88;
    const float Gap = 12;

    /// <summary>
    /// After the gap come relative shares, not sizes: 56 to 44 gives the left side 56% of the width
    /// that the gap of 24 leaves. Right repeats the same numbers, and the two must change together
    /// or the sides overlap or drift apart.
    /// </summary>
    static UiBox Left => Content.Columns(2 * Gap, 56, 44)[0];
    static UiBox Right => Content.Columns(2 * Gap, 56, 44)[1];
    /// <summary>
    /// Shares of 1 and 8.5 give the tab row 1 / 9.5, about 10.5% of the height left after the gap.
    /// PagePlace must cut the same rows to begin where the tabs end.
    /// </summary>
    static UiBox TabsPlace => Left.Rows(Gap, 1, 8.5f)[0];
    static UiBox PagePlace => Left.Rows(Gap, 1, 8.5f)[1];

    public static CraftWindow Build(Canvas canvas)
    {
        ItemOverlayLayout.Ensure();
        var (holder, root, frame) = Window(canvas, ObjectName, "Forge");
        var forge = holder.Owner.AddBehaviour<CraftWindow>(w =>
        {
            w.window = root;
            w.star1 = ItemWindowArt.EmptyStar;
            w.star2 = ItemWindowArt.Star;
            // Without an AudioManager instance the null-conditional chain yields null, so the four
            // clip fields stay null and the window can still be built, for example where no audio
            // runs.
            w.audioOnCraft = AudioManager.instance?.auditoClipUI.Craft;
            w.audioOnMerge = AudioManager.instance?.auditoClipUI.AddOption;
            w.upgradeComplete = AudioManager.instance?.auditoClipUI.Upgrade;
            w.upgradeFail = AudioManager.instance?.auditoClipUI.NotGoldEnough;
            // A single hidden row that serves as the pattern for the stat and option lists of the
            // choice's detail panels, which are built empty.
            w.statusSlot = DetailRowTemplate();
        });
        frame.Close.OnClick.AddListener(forge.CloseWindow);

        // The order of these calls is the child order under the root: after the frame come the
        // four pages as children 1 to 4, then bag, tabs, choice panel and stone hint. Moving a
        // call shifts the indices and changes what covers what.
        var craft = CraftPage(root, forge);
        var merge = MergePage(root, forge);
        var upgrade = UpgradePage(root, forge);
        var transfer = TransferPage(root, forge);
        var bag = Bag(root, forge);
        Tabs(root, forge);
        var (old, made) = ChoosePanel(root, forge);
        forge.tutorial1 = StoneHint(root);
        // The parts are set only now, when every page exists, so code that reads them must not run
        // while Build is still at work.
        forge.parts = new CraftWindowParts(bag, craft, merge, upgrade, transfer, old, made);
        return forge;
    }

    /// <summary>A page: a child of the root in the pages' place, holding "Panel/Panel".</summary>
    static (SceneObject Page, SceneObject Inner) Page(SceneObject root, string name)
    {
        var page = In(root, name, PagePlace);
        // The outer panel is the page's child 0. Whatever a builder later adds to the page itself,
        // such as the upgrade bursts, comes after it and so starts at child 1.
        var outer = UiFactory.Element("Panel", page.Owner);
        outer.Stretch();
        Backdrop(outer.Owner, "Backdrop");
        var inner = UiFactory.Element("Panel", outer.Owner);
        // Only the inner panel is padded, by 12 on each side, so the backdrop still fills the page
        // to its edges while the content keeps clear of them.
        inner.Stretch(UiPadding.All(Gap));
        // Pages start hidden and are filled while inactive. One shows only once it is set active,
        // which goes through the page fields the builders set on the forge.
        page.Owner.SetActive(false);
        return (page.Owner, inner.Owner);
    }

    /// <summary>A slot cell of its own size in the middle of a place.</summary>
    static SlotObject CellAt(SceneObject parent, UiBox place, SlotWindowType type = SlotWindowType.CraftToInventory)
    {
        var cell = SlotCellLayout.Build(parent, type, Cell, withLock: false);
        // The place gives only its middle: the cell keeps its 88 however narrow the place is, so
        // shares that are too small make neighbours overlap instead of shrinking them.
        place.Center((RectTransform)cell.Transform);
        return cell;
    }

    /// <summary>
    /// Fits a small light label to the full place. The transfer page passes it the place of a slot
    /// cell, so there the text lies over the cell as a hint.
    /// </summary>
    static Text Caption(SceneObject parent, string name, string key, UiBox place)
    {
        var text = Label(parent, name, key, UiTheme.SmallSize, UiTheme.TextLight);
        place.Apply(text.RectTransform);
        return text;
    }

    /// <summary>
    /// The turn goes to the rotation as it is: 0 where the flow runs down the page, as from the
    /// craft inputs to the result, and 90 between things that stand side by side.
    /// </summary>
    static Image Arrow(SceneObject parent, UiBox place, float turn)
    {
        var arrow = UiFactory.Image(parent, "Arrow", UiTheme.ArrowSprite, UiTheme.Gold);
        arrow.RectTransform.SizeDelta = new Vector2(36, 36);
        place.Center(arrow.RectTransform);
        arrow.Transform.LocalRotation = turn;
        // The arrow is decoration, so it must not catch clicks meant for what lies under it.
        arrow.RaycastTarget = false;
        return arrow;
    }

    /// <summary>
    /// Makes a sliced square of a fixed size in the middle of a place. It leaves RaycastTarget
    /// alone, so a caller that lays the square around or over something clickable has to turn that
    /// off, as the craft page does for its glow.
    /// </summary>
    static Image Socket(SceneObject parent, string name, UiBox place, float size, Sprite? sprite, Color? tint = null)
    {
        var image = UiFactory.Image(parent, name, sprite, tint);
        image.Type = ImageType.Sliced;
        image.RectTransform.SizeDelta = new Vector2(size, size);
        place.Center(image.RectTransform);
        return image;
    }

    // ---- craft ----

    static CraftPageParts CraftPage(SceneObject root, CraftWindow forge)
    {
        var (page, inner) = Page(root, "Panel Craft");
        var pulse = inner.AddBehaviour<FinishPulse>();
        // Inputs, arrow, result and button row. The shares add up to 90, not 100, so the inputs
        // get 38 / 90, about 42% of the height without the gaps.
        var rows = UiBox.Whole.Rows(Gap, 38, 6, 32, 14);
        var inputs = In(inner, "Panel", rows[0]);
        var (cellsPlace, hintPlace) = Two(UiBox.Whole.Rows(Gap, 3, 2));
        // Shares 1, 8, 1 with the middle one taken centre the row at 80% of the width. The same
        // trick centres the other bars and button holders.
        var row = In(inputs.Owner, "backdrop_1", cellsPlace.Columns(0, 1, 8, 1)[1]);
        // ToList makes the query run once, here. Left lazy, it would build three new cells each
        // time somebody went through the list.
        var cells = UiBox.Whole.Columns(Gap, 1, 1, 1).Select(place => CellAt(row.Owner, place)).ToList();
        var hint = Label(inputs.Owner, "Text", "Put three equal items here, or one item between two craft stones of its level.", UiTheme.SmallSize, UiTheme.TextLight);
        hintPlace.Apply(hint.RectTransform);
        Arrow(inner, rows[1], 0);

        // The holder of glow, result cell and preview, which share one centre. Its preview child
        // is also named "finish", so a search by name has to tell the two apart by depth.
        var finish = In(inner, "finish", rows[2].Columns(0, 3, 4, 3)[1]);
        // 88 + 24 = 112, so the frame stands out by 12 on each side of the cell. It is made first
        // to lie behind the cell and the preview.
        var glow = Socket(finish.Owner, "Glow", UiBox.Whole, Cell + 24, ItemWindowArt.RarityFrame);
        glow.RaycastTarget = false;
        var result = CellAt(finish.Owner, UiBox.Whole);
        // The real result slot starts hidden and the preview socket visible in the same spot; only
        // one of them is meant to be seen at a time.
        result.Owner.SetActive(false);
        var preview = Socket(finish.Owner, "finish", UiBox.Whole, Cell, ItemWindowArt.Socket);
        var icon = UiFactory.Image(preview.Owner, "Icon");
        icon.RectTransform.Stretch(UiPadding.All(10));
        icon.Owner.AddBehaviour<ItemDetailsButton>();
        // The icon carries the details button, so hiding it while there is nothing to preview also
        // takes the button away.
        icon.Owner.SetActive(false);
        var level = UiFactory.Label(preview.Owner, "Text", "", UiTheme.SmallSize, UiTheme.Gold, Alignment.BottomRight);
        level.RectTransform.Stretch(new UiPadding(4, 6, 4, 3));
        level.Bold = true;
        forge.finishIcon = icon.Owner;
        // FinishPulse does nothing without a target. It scales the holder by 1 + 0.05 sin(4t),
        // between 0.95 and 1.05 about every 1.6 seconds, so glow, cell and preview breathe
        // together.
        pulse.target = finish.Owner;

        var bar = In(inner, "Craft Bar", rows[3].Columns(0, 1, 2, 1)[1]);
        var craft = PricedButton(bar.Owner, "Craft Button", "Craft", ShellArt.Coin, forge.OnCraftItem);
        forge.craftButton = craft.Button;
        forge.craftParticle = Burst(inner, "Craft Effect", UiTheme.Gold);
        forge.craftPage = page;
        return new CraftPageParts(cells, inputs.Owner, hint.Owner, result, preview.Owner, level, glow, pulse, craft.Amount);
    }

    /// <summary>A button whose child 0 is its label and child 1 a price holder (child 0 the price text), an icon beside the price.</summary>
    static (Button Button, SceneObject Price, Text Amount, Image Icon) PricedButton(SceneObject parent, string name, string key, Sprite currency, Action click)
    {
        var button = Button(parent, name, key, ButtonStyle.Green, click);
        var (labelPlace, pricePlace) = Two(UiBox.Whole.Columns(0, 55, 45));
        // Relies on Button having made a label for the key; a button without one would fail here
        // with a null reference.
        labelPlace.Apply(button.Label!.RectTransform);
        var price = In(button.Owner, "Price", pricePlace.Inset(new UiPadding(0, 6, 4, 4)));
        var (iconPlace, amountPlace) = Two(UiBox.Whole.Columns(4, 1, 2));
        // The amount is made before the icon to be the holder's child 0, although it is shown to
        // the icon's right: the places, not the child order, decide the sides.
        var amount = UiFactory.Label(price.Owner, "Amount", "0", UiTheme.BodySize, UiTheme.TextLight, Alignment.Left);
        amountPlace.Apply(amount.RectTransform);
        amount.Bold = true;
        var icon = UiFactory.Image(price.Owner, "Icon", currency);
        iconPlace.Apply(icon.RectTransform);
        icon.RaycastTarget = false;
        // The holder is returned along with its contents because the merge and upgrade pages take
        // the button apart again and need to reach each piece.
        return (button, price.Owner, amount, icon);
    }

    /// <summary>
    /// Turns a two-way cut into a pair that can be deconstructed. Boxes after the second are
    /// ignored, and fewer than two throw.
    /// </summary>
    static (UiBox, UiBox) Two(UiBox[] boxes) => (boxes[0], boxes[1]);

    // ---- add option ----

    static MergePageParts MergePage(SceneObject root, CraftWindow forge)
    {
        var (page, inner) = Page(root, "Panel Merge");
        var (cellsPlace, detailsPlace) = Two(UiBox.Whole.Rows(Gap, 24, 76));
        var cells = In(inner, "Panel", cellsPlace.Columns(0, 15, 70, 15)[1]);
        var slots = UiBox.Whole.Columns(0, 2, 1, 2);
        // The list skips the middle column, which holds the plus sign: view 0 is the left cell and
        // view 1 the right one.
        List<SlotObject> views = [CellAt(cells.Owner, slots[0]), CellAt(cells.Owner, slots[2])];
        var plus = Label(cells.Owner, "Plus", "+", UiTheme.TitleSize, UiTheme.Gold);
        slots[1].Apply(plus.RectTransform);

        var details = In(inner, "Item Details", detailsPlace);
        var (blockPlace, barPlace) = Two(UiBox.Whole.Rows(Gap, 84, 16));
        var block = In(details.Owner, "Item Details_1", blockPlace);
        var (headerPlace, rowsPlace) = Two(UiBox.Whole.Rows(Gap, 1, 5));
        var (icon, name, rarity) = Header(block.Owner, "img icon", "txt name", "detail", headerPlace);
        var rows = In(block.Owner, "Option", rowsPlace);
        // Five rows, matching the 1 to 5 lines a stone can give by ForgeRules.StoneLines. A row's
        // index is also the index of its lock flag and of the item's option line.
        var options = Enumerable.Range(0, 5).Select(i => OptionRow(rows.Owner, i, forge)).ToList();
        // Places are given to all five rows at once, hidden ones included, so a row can be shown
        // later without laying the column out again.
        UiBox.Whole.PlaceColumn(6, [.. options.Select(o => o.Row.RectTransform)]);

        var bar = In(details.Owner, "pn button add option", barPlace.Columns(0, 1, 3, 1)[1]);
        var merge = PricedButton(bar.Owner, "Merge Button", "Add option", ShellArt.Diamond, forge.OnAddOption);
        // The lock price sits in the button's child "Cost".
        var cost = merge.Amount;
        cost.Owner.Name = "Cost";
        cost.Owner.SetParent(merge.Button.Owner, keepWorldPosition: false);
        // Moved out of the price holder, the amount needs a new place. The holder covers 55% to
        // 100% of the button and its icon the first third of that, up to about 70%, so a cost that
        // starts at about 72% stands just right of the diamond.
        UiBox.Whole.Columns(0, 72, 28)[1].Apply(cost.RectTransform);
        forge.mergeButton = merge.Button;
        forge.mergeParticle = Burst(inner, "Merge Effect", Color.Hex("#A35BE0"));
        forge.mergePage = page;
        return new MergePageParts(views, block.Owner, icon, name, rarity, options, cost);
    }

    /// <summary>
    /// One option row with its nine children: 0 a line the stone adds, 1 a line it re-rolls, 2 a line it
    /// drops, 3 the text, 4 to 6 the stars, 7 a missing line, 8 the lock toggle (child 0 its lock).
    /// </summary>
    static OptionRowParts OptionRow(SceneObject parent, int index, CraftWindow forge)
    {
        var row = UiFactory.Image(parent, "Option " + index, UiTheme.PanelSprite(PanelStyle.Dark));
        row.Type = ImageType.Sliced;
        // Six columns: 0 the mark, 1 the text, 2 to 4 the stars, 5 the lock. The text has 9 of the
        // 15 shares.
        var columns = UiBox.Whole.Inset(new UiPadding(6, 6, 4, 4)).Columns(6, 1, 9, 1, 1, 1, 2);
        var marks = new List<SceneObject>();
        // The order here is the child order 0 to 2 and also the order of the marks list, which is
        // passed on by index below. The three marks share column 0, so showing two at once would
        // stack them.
        foreach (var (name, sprite) in new[] { ("Add", UiTheme.RoundButtonSprite(ButtonStyle.Green)), ("Reroll", UiTheme.RoundButtonSprite(ButtonStyle.Gold)), ("Lost", ItemWindowArt.Cross) })
        {
            var mark = UiFactory.Image(row.Owner, name, sprite);
            columns[0].Apply(mark.RectTransform);
            mark.RaycastTarget = false;
            mark.Owner.SetActive(false);
            marks.Add(mark.Owner);
        }
        var text = Value(row.Owner, "Text", UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left);
        columns[1].Apply(text.RectTransform);
        var stars = new List<Image>();
        // Star s stands in column 2 + s, so the third one (s = 2) is in column 4, just before the
        // lock.
        for (var s = 0; s < 3; s++)
        {
            var star = UiFactory.Image(row.Owner, "Star" + (s + 1), ItemWindowArt.EmptyStar);
            columns[2 + s].Apply(star.RectTransform);
            star.RaycastTarget = false;
            stars.Add(star);
        }
        // A 35% black sheet over the whole row. Being made before the lock button, it dims the
        // text and stars but lies under the lock, and without a raycast target it lets clicks
        // through.
        var missing = UiFactory.Image(row.Owner, "Missing", null, new Color(0, 0, 0, 0.35f));
        missing.RectTransform.Stretch();
        missing.RaycastTarget = false;
        // The button is made without an icon sprite and gets the lock sprite just below. Its icon
        // object is handed out separately, so that it can be hidden while the toggle itself stays.
        var lockButton = UiFactory.IconButton(row.Owner, "Lock", null, ButtonStyle.Grey, 34);
        columns[5].Apply(lockButton.RectTransform);
        // The toggle's icon is the lock that shows while the line is locked.
        var locked = lockButton.Icon!;
        locked.Sprite = ItemWindowArt.Lock;
        // The index is this call's own parameter, so each row's handler keeps its own number, 0 to
        // 4.
        lockButton.OnClick.AddListener(() => forge.LockOption(index));
        row.Owner.SetActive(false);
        return new OptionRowParts(row, marks[0], marks[1], marks[2], text, stars, missing.Owner, lockButton.Owner, locked.Owner);
    }

    // ---- upgrade ----

    static UpgradePageParts UpgradePage(SceneObject root, CraftWindow forge)
    {
        var (page, inner) = Page(root, "Panel Upgrade");
        forge.upgradePage = page;
        // Children 1 and 2 of the page are the success and the failure bursts.
        var success = Burst(page, "Success", UiTheme.Green);
        var fail = Burst(page, "Fail", UiTheme.Red);

        var rows = UiBox.Whole.Rows(Gap, 20, 5, 75);
        // The cells' group spans the page, so that its empty-slot hint (child 2) can lie where the details show.
        var cells = In(inner, "Panel", UiBox.Whole);
        var slots = rows[0].Columns(0, 1, 1, 1);
        // The first two cells become children 0 and 1; the hint made next has to follow them
        // directly to be child 2.
        List<SlotObject> views = [CellAt(cells.Owner, slots[0]), CellAt(cells.Owner, slots[1])];
        var hint = Label(cells.Owner, "Hint", "Put an item of equipment here to upgrade it.", UiTheme.SmallSize, UiTheme.TextLight);
        // The top quarter of the details' row, so the hint appears close under the cells and not
        // in the middle of the empty area.
        rows[2].Rows(0, 1, 3)[0].Apply(hint.RectTransform);
        // Added only after the hint, so the third cell is child 3 of the group but still index 2
        // of the views. Use the list, not child indices, to reach the cells.
        views.Add(CellAt(cells.Owner, slots[2]));
        // Cut into the same thirds as the cells' row, which puts each caption right under its
        // cell.
        var captions = rows[1].Columns(0, 1, 1, 1);
        Caption(cells.Owner, "Caption Item", "Item", captions[0]);
        Caption(cells.Owner, "Caption Stone", "Upgrade stone", captions[1]);
        Caption(cells.Owner, "Caption Card", "Luck card", captions[2]);

        var details = In(inner, "Item Details", rows[2]);
        var (blockPlace, buttonsPlace) = Two(UiBox.Whole.Rows(Gap, 80, 20));
        var block = In(details.Owner, "Detail", blockPlace);
        var blockRows = UiBox.Whole.Rows(Gap, 2, 2, 5);
        var (icon, name, rarity) = Header(block.Owner, "Icon", "Name", "Rarity", blockRows[0]);
        // Levels and values use the same 9, 2, 9 columns, so the current and the next values line
        // up under their levels. The narrow middle holds the arrow above and stays empty below.
        var levels = blockRows[1].Columns(Gap, 9, 2, 9);
        var values = blockRows[2].Columns(Gap, 9, 2, 9);
        Arrow(block.Owner, levels[1], 90);
        var nowRows = ValueRows(block.Owner, "Now", values[0]);
        var nextRows = ValueRows(block.Owner, "Next", values[2]);
        var now = Value(block.Owner, "Level Now", UiTheme.TitleSize, UiTheme.Gold);
        levels[0].Apply(now.RectTransform);
        now.Bold = true;
        var next = Value(block.Owner, "Level Next", UiTheme.TitleSize, UiTheme.Green);
        levels[2].Apply(next.RectTransform);
        next.Bold = true;

        var buttons = In(details.Owner, "Buttons", buttonsPlace.Columns(0, 1, 3, 1)[1]);
        var upgrade = PricedButton(buttons.Owner, "Upgrade Button", "Upgrade", ShellArt.Coin, forge.OnUpgrade);
        // The price text is the button's child 2: label, icon, price.
        var (button, price, amount, icon2) = upgrade;
        // Icon first, then amount: both are appended behind the label and the old price holder.
        // When the holder goes, they move up to children 1 and 2.
        icon2.Owner.SetParent(button.Owner, keepWorldPosition: false);
        amount.Owner.SetParent(button.Owner, keepWorldPosition: false);
        // The first share repeats the 55 that PricedButton gave the label, so icon and price fill
        // what remains to its right.
        var pricePlaces = UiBox.Whole.Columns(4, 55, 15, 30);
        pricePlaces[1].Inset(new UiPadding(0, 0, 6, 6)).Apply(icon2.RectTransform);
        pricePlaces[2].Apply(amount.RectTransform);
        // The holder must go after its contents were moved out, or they would be destroyed with
        // it, and at once, so that the child indices are already right when the method returns.
        SceneObject.DestroyNow(price);
        return new UpgradePageParts(views, hint.Owner, block.Owner, icon, name, rarity, now, next, nowRows, nextRows, buttons.Owner, button, amount, success, fail);
    }

    /// <summary>An item's icon, name and rarity label across a place of a detail block, in that child order.</summary>
    static (Image Icon, Text Name, Text Rarity) Header(SceneObject block, string iconName, string nameName, string rarityName, UiBox place)
    {
        var columns = place.Columns(Gap, 1, 6, 3);
        var icon = UiFactory.Image(block, iconName);
        // The icon has a fixed size and is only centred in its column, while the two texts are
        // fitted to theirs.
        icon.RectTransform.SizeDelta = new Vector2(56, 56);
        columns[0].Center(icon.RectTransform);
        var name = Value(block, nameName, UiTheme.BodySize, UiTheme.TextLight, Alignment.Left);
        columns[1].Apply(name.RectTransform);
        name.Bold = true;
        var rarity = Value(block, rarityName, UiTheme.SmallSize, ItemLook.CommonGrey, Alignment.Right);
        columns[2].Apply(rarity.RectTransform);
        return (icon, name, rarity);
    }

    /// <summary>Four rows of values (each row's text is its child 0) in a place of the detail block.</summary>
    static List<ValueRowParts> ValueRows(SceneObject block, string name, UiBox place)
    {
        var column = In(block, name, place);
        var rows = new RectTransform[4];
        var parts = new List<ValueRowParts>();
        for (var i = 0; i < 4; i++)
        {
            rows[i] = UiFactory.Element("Row " + i, column.Owner);
            parts.Add(new ValueRowParts(rows[i].Owner, Value(rows[i].Owner, "Text", UiTheme.SmallSize, UiTheme.TextLight)));
            // Rows start hidden, so one without a value leaves no stale text on the panel.
            rows[i].Owner.SetActive(false);
        }
        // Runs after the loop because it needs the array filled; an earlier call would find null
        // entries.
        UiBox.Whole.PlaceColumn(4, rows);
        return parts;
    }

    // ---- transfer ----

    static TransferPageParts TransferPage(SceneObject root, CraftWindow forge)
    {
        var (page, inner) = Page(root, "Panel Transfer");
        var effect = Burst(page, "Transfer Effect", Color.Hex("#4A8FE7"));
        var panel = In(inner, "Panel", UiBox.Whole);
        // Slots, captions, arrow, result, price and button, from top to bottom. The third row
        // holds nothing but the downward arrow.
        var rows = UiBox.Whole.Rows(Gap, 26, 7, 9, 26, 7, 13);
        var top = rows[0].Columns(0, 1, 1, 1);
        var captions = rows[1].Columns(0, 1, 1, 1);
        // Child 0: the captions, the arrows and (its child 5) the result's placeholder.
        var decor = UiFactory.Element("Frame", panel.Owner);
        decor.Stretch();
        Caption(decor.Owner, "Caption Receiver", "Receives the options", captions[0]);
        Caption(decor.Owner, "Caption Giver", "Gives its options", captions[2]);
        Arrow(decor.Owner, top[1], 90);
        Arrow(decor.Owner, rows[2], 0);
        // The price is child 4 of the decor, after two captions and two arrows. Anything added
        // before the placeholder would push it off child 5.
        var price = Value(decor.Owner, "Price", UiTheme.BodySize, UiTheme.Gold);
        // The price is read once, while the window is built, and followed by an inline diamond
        // sprite written as a text tag.
        price.Content = ForgeRules.TransferPrice + " <sprite name=diamond>";
        rows[4].Apply(price.RectTransform);
        // Half transparent and in the same row as the result preview, so it marks the spot while
        // the preview is hidden.
        var placeholder = Socket(decor.Owner, "Placeholder", rows[3], Cell, ItemWindowArt.Socket, Color.White.WithAlpha(0.5f));
        Label(placeholder.Owner, "Text", "?", UiTheme.TitleSize, UiTheme.TextLight);

        var receiver = CellAt(panel.Owner, top[0]);
        // Made after its cell and in the same place, so the text lies over the empty cell. Both
        // hints are handed out to be switched separately.
        var receiverHint = Caption(panel.Owner, "Hint Receiver", "Put an item here", top[0]);
        var giver = CellAt(panel.Owner, top[2]);
        var giverHint = Caption(panel.Owner, "Hint Giver", "Put an item here", top[2]);

        var preview = Socket(panel.Owner, "Result", rows[3], Cell, ItemWindowArt.Socket);
        var details = preview.Owner.AddBehaviour<ItemDetailsButton>();
        var glow = UiFactory.Image(preview.Owner, "Glow", ItemWindowArt.RarityFrame);
        glow.Type = ImageType.Sliced;
        glow.RectTransform.Stretch();
        glow.RaycastTarget = false;
        // An empty element between glow and icon, which makes the icon child 2 of the preview.
        UiFactory.Element("Frame", preview.Owner).Stretch();
        var icon = UiFactory.Image(preview.Owner, "Icon");
        icon.RectTransform.Stretch(UiPadding.All(10));
        // Here the details button sits on the preview socket, unlike on the craft page, so neither
        // icon nor glow may take the clicks meant for it.
        icon.RaycastTarget = false;
        preview.Owner.SetActive(false);

        var holder = In(panel.Owner, "Transfer Bar", rows[5].Columns(0, 1, 2, 1)[1]);
        var button = Button(holder.Owner, "Transfer Button", "Transfer", ButtonStyle.Green, forge.OnTransfer);
        forge.transferPage = page;
        // The slot list is ordered: index 0 is the item that receives the options, index 1 the one
        // that gives them.
        return new TransferPageParts([receiver, giver], receiverHint.Owner, giverHint.Owner, preview.Owner, details, icon, glow, placeholder.Owner, button, effect);
    }

    // ---- bag, tabs, choice ----

    static IReadOnlyList<SlotObject> Bag(SceneObject root, CraftWindow forge)
    {
        var (bagPlace, barPlace) = Two(Right.Rows(Gap, 8, 1));
        var bag = In(root, "Inventory_Slot", bagPlace);
        // One cell for each of the bag's BagSize places, returned in grid order, which is the
        // order CraftWindowParts.Bag keeps.
        var cells = InventoryWindowLayout.BagGrid(bag.Owner, CharacterInventory.BagSize, SlotWindowType.InVentoryToCraft, 70);
        var bar = In(root, "Bag Bar", barPlace.Columns(0, 1, 1, 1)[1]);
        Button(bar.Owner, "Button Sort", "Sort", ButtonStyle.Gold, forge.Sort);
        return cells;
    }

    static void Tabs(SceneObject root, CraftWindow forge)
    {
        var row = In(root, "Tabs", TabsPlace);
        // The order has to match the pages: a key's index is the number its button passes to
        // SwitchTab, and it also picks the tab and alert fields below.
        string[] keys = ["Craft", "Add option", "Upgrade", "Transfer"];
        var places = UiBox.Whole.Columns(Gap, 1, 1, 1, 1);
        var buttons = new Button[4];
        var alerts = new SceneObject[4];
        for (var i = 0; i < 4; i++)
        {
            // A copy for the click handler. A for loop has a single variable, so handlers that
            // captured i itself would all pass 4 once the loop is done.
            var tab = i;
            var area = In(row.Owner, "Tab " + i, places[i]);
            buttons[i] = Button(area.Owner, "Button", keys[i], ButtonStyle.Gold, () => forge.SwitchTab(tab));
            alerts[i] = Alert(area.Owner, "Alert");
        }
        (forge.tab1_btn, forge.tab2_btn, forge.tab3_btn, forge.tab4_btn) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        (forge.tab1_alert, forge.tab2_alert, forge.tab3_alert, forge.tab4_alert) = (alerts[0], alerts[1], alerts[2], alerts[3]);
    }

    /// <summary>The re-roll's choice: the old and the new item side by side over the whole window, and the two choices.</summary>
    static (ForgeDetailParts Old, ForgeDetailParts New) ChoosePanel(SceneObject root, CraftWindow forge)
    {
        var panel = UiFactory.Image(root, "Choose Detail", null, new Color(0.05f, 0.04f, 0.12f, 0.75f));
        // Stretched over the root and not cut from Content, so the 75% dark sheet covers the frame
        // too, while title, items and buttons still keep to the frame's inside.
        panel.RectTransform.Stretch();
        var rows = Content.Rows(Gap, 1, 9, 1.3f);
        var title = Label(panel.Owner, "Title", "Keep the old item or take the new one?", UiTheme.TitleSize, UiTheme.TextLight);
        rows[0].Apply(title.RectTransform);
        var sides = rows[1].Columns(4 * Gap, 1, 1);
        var old = DetailPanel(panel.Owner, "Item Details OLD", sides[0], "Old");
        var made = DetailPanel(panel.Owner, "Item Details NEW", sides[1], "New");
        // The shares 1, 2, 1, 2, 1 put the buttons at indices 1 and 3, each about two sevenths of
        // the width, with space around and between them.
        var choices = rows[2].Columns(Gap, 1, 2, 1, 2, 1);
        Button(In(panel.Owner, "Old Button", choices[1]).Owner, "Button", "Keep old", ButtonStyle.Gold, forge.GetOldItem);
        Button(In(panel.Owner, "New Button", choices[3]).Owner, "Button", "Take new", ButtonStyle.Green, forge.GetNewItem);
        panel.Owner.SetActive(false);
        forge.chooseDetail = panel.Owner;
        return (old, made);
    }

    /// <summary>
    /// A detail panel: "Head" (name, icon, rarity), "Require" with its four texts, "Status" and "Option" for
    /// the generated rows, and the separators "Line1" to "Line3".
    /// </summary>
    public static ForgeDetailParts DetailPanel(SceneObject parent, string name, UiBox place, string captionKey)
    {
        // The outer object takes the name with " Frame" added, so the plain name belongs to the
        // panel inside, the one returned in the parts.
        var frame = In(parent, name + " Frame", place);
        Backdrop(frame.Owner, "Backdrop");
        // The caption hangs on the frame and not on the panel, because the panel's layout group
        // would otherwise line it up as one more row.
        Label(frame.Owner, "Caption", captionKey, UiTheme.SmallSize, UiTheme.Gold, Alignment.TopLeft).RectTransform.Stretch(new UiPadding(12, 12, 6, 0));
        var panel = UiFactory.Element(name, frame.Owner);
        panel.Stretch(new UiPadding(12, 12, 30, 12));
        // The group stacks its children in the order they are made, so the calls below are the
        // panel's top-to-bottom order. It sets their heights from their layout values and does not
        // stretch them to fill spare room.
        panel.Owner.AddBehaviour<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 4;
            g.ControlChildWidth = g.ControlChildHeight = true;
            g.ForceExpandChildWidth = true;
            g.ForceExpandChildHeight = false;
        });
        var head = Sized(panel.Owner, "Head", 60);
        var image = UiFactory.Image(head.Owner, "Image");
        image.RectTransform.SizeDelta = new Vector2(56, 56);
        var (imagePlace, textPlace) = Two(UiBox.Whole.Columns(Gap, 1, 4));
        imagePlace.Center(image.RectTransform);
        var (namePlace, rarityPlace) = Two(textPlace.Rows(0, 55, 45));
        var title = Value(head.Owner, "Name", UiTheme.BodySize, UiTheme.TextLight, Alignment.Left);
        namePlace.Apply(title.RectTransform);
        title.Bold = true;
        var rarity = Value(head.Owner, "Lable", UiTheme.SmallSize, ItemLook.CommonGrey, Alignment.Left);
        rarityPlace.Apply(rarity.RectTransform);
        var requireLine = Line(panel.Owner, "Line1");
        var require = Sized(panel.Owner, "Require", 26);
        var texts = In(require.Owner, "require", UiBox.Whole);
        // Paired by index with the ids below: the object "Text require_Str" is found under the key
        // "STR". Adding or reordering one array without the other gives texts the wrong key.
        var requirements = (string[])["Text require_lv", "Text require_Str", "Text require_Agi", "Text require_Int"];
        var cells = new RectTransform[requirements.Length];
        var shown = new Dictionary<string, Text>();
        string[] ids = ["Level", "STR", "AGI", "INT"];
        for (var i = 0; i < requirements.Length; i++)
        {
            cells[i] = UiFactory.Element(requirements[i], texts.Owner);
            shown[ids[i]] = cells[i].Owner.AddBehaviour<Text>(x =>
            {
                x.FontSize = UiTheme.SmallSize;
                x.Color = UiTheme.TextLight;
                x.RaycastTarget = false;
            });
        }
        UiBox.Whole.PlaceRow(Gap, cells);
        var statusLine = Line(panel.Owner, "Line2");
        // Left empty here, like the option list. Each list's separator is returned too, so an
        // empty group can be hidden together with its line.
        var status = Rows(panel.Owner, "Status");
        var optionLine = Line(panel.Owner, "Line3");
        var option = Rows(panel.Owner, "Option");
        return new ForgeDetailParts(panel.Owner, title, image, rarity, require.Owner, shown, status, option, requireLine, statusLine, optionLine);
    }

    /// <summary>
    /// Minimum and preferred height are set to the same value, so the parent group neither squeezes
    /// nor grows the row.
    /// </summary>
    static RectTransform Sized(SceneObject parent, string name, float height)
    {
        var rt = UiFactory.Element(name, parent);
        rt.Owner.AddBehaviour<LayoutElement>(e => e.PreferredHeight = e.MinHeight = height);
        return rt;
    }

    static SceneObject Line(SceneObject parent, string name)
    {
        var line = UiFactory.Image(parent, name, null, UiTheme.Gold.WithAlpha(0.5f));
        line.RaycastTarget = false;
        line.Owner.AddBehaviour<LayoutElement>(e => e.PreferredHeight = e.MinHeight = 2);
        return line.Owner;
    }

    /// <summary>
    /// A list without a height of its own: it takes the height of its rows. Three detail rows of 24
    /// with a spacing of 2 make 3 * 24 + 2 * 2 = 76, and the groups below move down accordingly.
    /// </summary>
    static SceneObject Rows(SceneObject parent, string name)
    {
        var rows = UiFactory.Element(name, parent);
        rows.Owner.AddBehaviour<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 2;
            g.ControlChildWidth = g.ControlChildHeight = true;
            g.ForceExpandChildWidth = true;
            g.ForceExpandChildHeight = false;
        });
        return rows.Owner;
    }

    /// <summary>The template of a detail row: the text "Lable" and three stars "s1" to "s3", hidden; it holds
    /// them as <see cref="TooltipLineParts"/>, as the item tooltip's lines do.</summary>
    static SceneObject DetailRowTemplate()
    {
        var template = SceneObject.CreateTemplate("Status Slot", new RectTransform());
        template.AddBehaviour<LayoutElement>(e => e.PreferredHeight = e.MinHeight = 24);
        var columns = UiBox.Whole.Columns(2, 11, 1, 1, 1);
        var text = UiFactory.Label(template, "Lable", "", UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left);
        columns[0].Apply(text.RectTransform);
        var stars = new List<SceneObject>();
        // Counts from 1 because column 0 is the text: s serves as both the name's number and the
        // column. In the stars list "s1" is therefore index 0.
        for (var s = 1; s <= 3; s++)
        {
            var star = UiFactory.Image(template, "s" + s, ItemWindowArt.Star);
            columns[s].Apply(star.RectTransform);
            star.RaycastTarget = false;
            star.Owner.SetActive(false);
            stars.Add(star.Owner);
        }
        template.HoldParts(new TooltipLineParts(text, stars));
        return template;
    }

    static SceneObject StoneHint(SceneObject root)
    {
        var hint = UiFactory.Panel(root, "Stone Hint", PanelStyle.Dark);
        // Two cuts in a row: the middle 6 of 8 shares across, then the second of 3, 3, 4 down. The
        // hint covers 75% of the page's width, from 30% to 60% of its height.
        PagePlace.Columns(0, 1, 6, 1)[1].Rows(0, 3, 3, 4)[1].Apply(hint.RectTransform);
        var (textPlace, okPlace) = Two(UiBox.Whole.Inset(Gap).Rows(Gap, 3, 2));
        var text = Label(hint.Owner, "Text", "Craft stones of an item's level can take the place of two of the three equal items.", UiTheme.SmallSize, UiTheme.TextLight);
        textPlace.Apply(text.RectTransform);
        var ok = In(hint.Owner, "OK", okPlace.Columns(0, 1, 1, 1)[1]);
        // OK only hides the hint. The object stays alive in forge.tutorial1 and can be shown
        // again.
        Button(ok.Owner, "Button", "OK", ButtonStyle.Green, () => hint.Owner.SetActive(false));
        hint.Owner.SetActive(false);
        return hint.Owner;
    }
}
