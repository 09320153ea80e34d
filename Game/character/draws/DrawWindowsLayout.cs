/*
 * Builds the object trees of the reward panel, the fishing window and the rune window under one
 * canvas and connects them to the behaviours that run them. BuildReward has to run first, because
 * BuildFishing and BuildRune each store the panel it returns. Each builder works in the same
 * order: it makes the visible parts, adds the behaviour to the holder with those parts filled in,
 * then makes the buttons, whose clicks call methods of that behaviour. The class keeps no state;
 * sizes come from splitting boxes into weighted shares, and the small helpers below serve both
 * draw windows.
 */
using System.Numerics;
using Game.items;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Game.character.CharacterWidgets;

namespace Game.character.draws;

/// <summary>
/// Builds the fishing window, the rune window and the draw reward panel they share, and hands each what it
/// fills: the showcase rows (cards drift inside masked strips), the guarantee texts, the draw buttons with
/// their prices, the rune exchange's bag and eight rune slots, and the panel's ten card slots.
/// </summary>
public static class DrawWindowsLayout
{
    /// <summary>
    /// Side of a square showcase card. Its icon is inset by 8 on each side, which leaves 48 for the
    /// picture.
    /// </summary>
    const float CardSize = 64;
    const float Gap = 12;

    /// <summary>Where a showcase card that went round comes back in, at the earliest.</summary>
    const float Reentry = 640;

    /// <summary>
    /// Lets a split into two boxes be taken apart in one statement, as arrays have no
    /// deconstruction. An array with fewer than two boxes throws; boxes past the second are dropped
    /// without notice.
    /// </summary>
    static (UiBox, UiBox) Two(UiBox[] boxes) => (boxes[0], boxes[1]);

    /// <summary>A grid of equal cells of their own size, <paramref name="columns"/> to a row, centred in its area.</summary>
    static GridLayoutGroup Grid(RectTransform area, Vector2 cell, float spacing, int columns) =>
        area.Owner.AddBehaviour<GridLayoutGroup>(g =>
        {
            // The column count is fixed, so the number of children decides the rows: ten cards at
            // 5 columns and eight rune slots at 4 both give two rows.
            g.CellSize = cell;
            g.Spacing = new Vector2(spacing, spacing);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = columns;
            g.ChildAlignment = Alignment.Center;
        });

    // ---- the reward panel ----

    /// <summary>The reward panel over everything of its canvas: ten card slots in two rows, skip and claim.</summary>
    public static Fishing_Reward BuildReward(Canvas canvas)
    {
        // The behaviour goes on this holder and the visible window is its child, so hiding the
        // window leaves the object that carries the behaviour active.
        var holder = UiFactory.Element("Fishing Reward", canvas.Owner);
        holder.Stretch();
        var cover = UiFactory.Image(holder.Owner, "Window", null, new Color(0.05f, 0.04f, 0.12f, 0.8f));
        cover.RectTransform.Stretch();
        // Shares of the height for title, cards, the completion text and the buttons: the cards
        // get 6 of 9.2, about 65 percent of what the gaps leave.
        var rows = Content.Rows(Gap, 1, 6, 1, 1.2f);
        var title = Label(cover.Owner, "Title", "You got", UiTheme.TitleSize, UiTheme.Gold);
        rows[0].Apply(title.RectTransform);
        var group = In(cover.Owner, "panelgroup", rows[1]);
        // Five cells of 120 with four gaps of 24 need 696 in width, and two rows of 150 with one
        // gap need 324 in height. The area has to hold that, or the cards reach past it.
        Grid(group, new Vector2(120, 150), 24, 5);
        // ToList builds the slots once, here. Left lazy, the query would create ten more slots
        // each time the list was walked.
        var cards = Enumerable.Range(0, 10).Select(i => CardSlot(group.Owner, i)).ToList();
        var done = Label(cover.Owner, "Frame_animation", "Complete!", UiTheme.TitleSize, UiTheme.Green);
        rows[2].Apply(done.RectTransform);
        done.Bold = true;
        done.Owner.SetActive(false);
        var reward = holder.Owner.AddBehaviour<Fishing_Reward>(r =>
        {
            r.window = cover.Owner;
            r.panelgroup = group.Owner;
            r.cards = cards;
            r.Frame_animation = done.Owner;
        });
        // Five equal columns of which only 1 and 3 are used, so skip and claim stand apart with a
        // free column between them and at either side.
        var choices = rows[3].Columns(Gap, 1, 1, 1, 1, 1);
        var skip = In(cover.Owner, "Skip", choices[1]);
        Button(skip.Owner, "Button", "Skip", ButtonStyle.Grey, reward.skip_animation);
        var claim = In(cover.Owner, "Claim", choices[3]);
        Button(claim.Owner, "Button", "Claim", ButtonStyle.Green, reward.CloseWindow);
        // This can't be set with the other fields above, because the claim button needs the
        // behaviour's CloseWindow and so is made after it. The field holds the area around the
        // button, and hiding that hides the button too.
        reward.claimBtn = claim.Owner;
        claim.Owner.SetActive(false);
        cover.Owner.SetActive(false);
        return reward;
    }

    /// <summary>A card slot: 0 the face (its child 2 the icon, with the tooltip), 1 the turning effect, 2 the rare highlight.</summary>
    static DrawCardParts CardSlot(SceneObject group, int index)
    {
        // The three layers are added in the order face, turning effect, highlight. Later siblings
        // draw over earlier ones, so the turning effect covers the face and the highlight lies
        // over both.
        var slot = UiFactory.Element("Card " + index, group);
        var face = UiFactory.Image(slot.Owner, "Face", UiTheme.PanelSprite(PanelStyle.Parchment));
        face.Type = ImageType.Sliced;
        face.RectTransform.Stretch();
        var details = face.Owner.AddBehaviour<ItemDetailsButton>();
        // The middle 5 of 9 shares of the height and 8 of 10 of the width: on a card of 120 by 150
        // that is 96 wide and about 83 high. The icon uses the same box inset by 8, so changing
        // the shares moves both together.
        var socketPlace = UiBox.Whole.Rows(0, 1, 5, 3)[1].Columns(0, 1, 8, 1)[1];
        var socket = UiFactory.Image(face.Owner, "Socket", ItemWindowArt.Socket);
        socket.Type = ImageType.Sliced;
        socketPlace.Apply(socket.RectTransform);
        // The socket and the icon let the pointer through to the face, which carries the tooltip
        // behaviour.
        socket.RaycastTarget = false;
        // An empty element that holds child place 1. With the socket at 0 it keeps the icon at
        // child 2; removing it would shift the icon to 1.
        UiFactory.Element("Shine", face.Owner).Stretch();
        var icon = UiFactory.Image(face.Owner, "Icon");
        socketPlace.Inset(8).Apply(icon.RectTransform);
        icon.RaycastTarget = false;
        face.Owner.SetActive(false);
        var turn = UiFactory.Image(slot.Owner, "Turning", UiTheme.PanelSprite(PanelStyle.Dark));
        turn.Type = ImageType.Sliced;
        turn.RectTransform.Stretch();
        turn.RaycastTarget = false;
        Label(turn.Owner, "Mark", "?", UiTheme.TitleSize, UiTheme.Gold);
        turn.Owner.SetActive(false);
        var rare = UiFactory.Image(slot.Owner, "Highlight", ItemWindowArt.RarityFrame, UiTheme.Gold);
        rare.Type = ImageType.Sliced;
        // The negative padding pushes the frame 6 past the card on each side, 132 by 162 for a 120
        // by 150 card. The grid's spacing of 24 still leaves 12 between two highlighted
        // neighbours.
        rare.RectTransform.Stretch(UiPadding.All(-6));
        rare.RaycastTarget = false;
        rare.Owner.SetActive(false);
        // The slot starts hidden as well as its layers, so showing a card takes two steps:
        // activate the slot, then the layer wanted.
        slot.Owner.SetActive(false);
        return new DrawCardParts(slot.Owner, face.Owner, icon, details, turn.Owner, rare.Owner);
    }

    // ---- showcase rows ----

    /// <summary>The card template of the showcase rows: child 0 the icon, with the item's tooltip; it holds them
    /// as <see cref="ShowcaseCardParts"/>.</summary>
    static SceneObject CardTemplate()
    {
        var card = SceneObject.CreateTemplate("Card", new RectTransform());
        var rt = (RectTransform)card.Transform;
        // Anchors and pivot all sit at the middle of the left edge, so a card's x is the distance
        // from the row's left edge to the card's own left edge, and the card stays centred in
        // height whatever the strip's height.
        rt.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        rt.Pivot = new Vector2(0, 0.5f);
        rt.SizeDelta = new Vector2(CardSize, CardSize);
        card.AddBehaviour<Image>(i =>
        {
            i.Sprite = ItemWindowArt.Socket;
            i.Type = ImageType.Sliced;
        });
        var icon = UiFactory.Image(card, "Icon");
        icon.RectTransform.Stretch(UiPadding.All(8));
        card.HoldParts(new ShowcaseCardParts(icon, icon.Owner.AddBehaviour<ItemDetailsButton>()));
        return card;
    }

    /// <summary>A labelled strip whose content row holds the drifting cards, clipped to the strip.</summary>
    static SceneObject Strip(SceneObject parent, string name, string key, Color colour, UiBox place)
    {
        var strip = In(parent, name + " Strip", place);
        Backdrop(strip.Owner, "Backdrop");
        var (labelPlace, maskPlace) = Two(UiBox.Whole.Inset(new UiPadding(0, 6, 4, 4)).Columns(6, 12, 87));
        var label = Label(strip.Owner, "Grade", key, UiTheme.BodySize, colour);
        labelPlace.Apply(label.RectTransform);
        label.Bold = true;
        var mask = In(strip.Owner, "Mask", maskPlace);
        // Only children of this element are clipped. The grade label is its sibling, so cards
        // drifting past the edge are cut off before they reach the label.
        mask.Owner.AddBehaviour<RectMask>();
        var row = In(mask.Owner, name, UiBox.Whole);
        // The inner row is returned, not the strip, because the cards have to be put under the
        // mask to be clipped.
        return row.Owner;
    }

    /// <summary>The showcase strips, one above the other in the place given, each a row of drifting cards.</summary>
    static ShowcaseRow[] Strips(SceneObject parent, UiBox place, params (string Name, string Key, Color Colour)[] strips)
    {
        // One equal share per strip, so adding a strip makes the others lower. The result keeps
        // the order of the arguments, top to bottom, and the callers pick their rows by that
        // index.
        var rows = place.Rows(6, [.. strips.Select(_ => 1f)]);
        return [.. strips.Select((s, i) => new ShowcaseRow(Strip(parent, s.Name, s.Key, s.Colour, rows[i]), Reentry))];
    }

    /// <summary>A draw button: its label, and under it a price holder (child 0 the price icon, child 1 the price).</summary>
    static DrawPriceParts PricedDraw(SceneObject parent, string name, string key, Action click, UiBox place)
    {
        var area = In(parent, name, place);
        var button = Button(area.Owner, "Button", key, ButtonStyle.Green, click);
        // The button's label is moved into the upper 55 percent to make room for the price below.
        // The price holder then takes the middle half of the width (2 of 4 shares).
        var (labelPlace, pricePlace) = Two(UiBox.Whole.Rows(0, 55, 45));
        labelPlace.Apply(button.Label!.RectTransform);
        var price = In(button.Owner, "Price", pricePlace.Inset(new UiPadding(0, 0, 0, 4)).Columns(0, 1, 2, 1)[1]);
        // Starts as the diamond. The image is returned with the amount so that the rune window can
        // change both when a draw costs something else.
        var icon = UiFactory.Image(price.Owner, "Icon", ShellArt.Diamond);
        icon.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 20));
        icon.RaycastTarget = false;
        var amount = Value(price.Owner, "Amount", UiTheme.BodySize, UiTheme.TextLight, Alignment.Right);
        amount.RectTransform.Stretch();
        amount.Bold = true;
        return new DrawPriceParts(icon, amount);
    }

    // ---- fishing ----

    public static Fishing_Window BuildFishing(Canvas canvas, Fishing_Reward reward)
    {
        var (holder, root, frame) = Window(canvas, "Fishing Window", "Fishing");
        var (showcasePlace, castPlace) = Two(Content.Columns(2 * Gap, 2, 1));
        var rows = In(root, "Showcase", showcasePlace);
        var strips = Strips(rows.Owner, UiBox.Whole, ("UR", "UR", Color.Hex("#F28C28")), ("SR", "SR", Color.Hex("#A35BE0")), ("R", "R", Color.Hex("#4A8FE7")), ("N", "N", UiTheme.Grey));
        var (ur, sr, r, n) = (strips[0], strips[1], strips[2], strips[3]);

        var (side, bait, count, places) = SidePanel(In(root, "Cast", castPlace).Owner, "Bait");
        var urText = Guarantee(side, "UR Guarantee", "UR guaranteed in", places[1]);
        var srText = Guarantee(side, "SR Guarantee", "SR guaranteed in", places[2]);
        var buttons = In(side, "Buttons", places[3]);
        var fishing = holder.Owner.AddBehaviour<Fishing_Window>(f =>
        {
            f.window = root;
            f.fishing_Reward = reward;
            f.baitCount = count;
            f.G_UR_text = urText;
            f.G_SR_text = srText;
            f.contentCard = CardTemplate();
            f.showcase = [ur, sr, r, n];
        });
        // The tables are set up before KeyItem is read on the next line. If KeyItem is null there,
        // the bait image keeps no sprite, as this is the only place here that fills it.
        fishing.UseContentTables();
        if (fishing.KeyItem != null) ItemLook.ShowIcon(bait, fishing.KeyItem);
        var (one, ten) = Two(UiBox.Whole.Columns(Gap, 1, 1));
        Button(In(buttons.Owner, "One", one).Owner, "Button", "Cast x1", ButtonStyle.Green, fishing.RandomOne);
        Button(In(buttons.Owner, "Ten", ten).Owner, "Button", "Cast x10", ButtonStyle.Gold, fishing.RandomTen);
        places[4].Apply(Label(side, "Hint", "One bait a cast. Every catch goes straight to your bag.", UiTheme.SmallSize, UiTheme.TextLight).RectTransform);
        // Closing goes through the window's own method, since a draw window must also give back
        // the one-window lock, which hiding the root alone would not do.
        frame.Close.OnClick.AddListener(fishing.CloseWindow);
        return fishing;
    }

    /// <summary>
    /// A draw window's side: a dark panel with the key item's icon and how many the bag holds, and below them
    /// the places of the two guarantees, the draw buttons and a hint (places 1 to 4; 0 is the key item's row).
    /// </summary>
    static (SceneObject Side, Image Icon, Text Count, UiBox[] Places) SidePanel(SceneObject side, string keyName)
    {
        Backdrop(side, "Backdrop");
        // Shares of 3, 2, 2, 4 and 3 out of 14. Both draw windows index these places, so a new row
        // in between would shift their contents; the rune window leaves place 4 empty.
        var places = UiBox.Whole.Inset(Gap).Rows(Gap, 3, 2, 2, 4, 3);
        var (iconPlace, countPlace) = Two(places[0].Columns(Gap, 1, 1));
        var icon = UiFactory.Image(side, keyName, null);
        // The icon gets a fixed size and is centred in its place, not stretched over it, so it
        // stays square whatever the panel's proportions.
        icon.RectTransform.SizeDelta = new Vector2(68, 68);
        iconPlace.Center(icon.RectTransform);
        var count = Value(side, keyName + " Count", UiTheme.TitleSize, UiTheme.Gold, Alignment.Left);
        countPlace.Apply(count.RectTransform);
        count.Bold = true;
        return (side, icon, count, places);
    }

    /// <summary>
    /// Returns only the value at the right, which the window rewrites as the count changes; the
    /// caption at the left stays as built.
    /// </summary>
    static Text Guarantee(SceneObject parent, string name, string key, UiBox place)
    {
        var row = In(parent, name, place);
        Label(row.Owner, "Caption", key, UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left);
        var value = Value(row.Owner, "Value", UiTheme.BodySize, UiTheme.Gold, Alignment.Right);
        value.Bold = true;
        return value;
    }

    // ---- runes ----

    public static RUNE_Window BuildRune(Canvas canvas, Fishing_Reward reward)
    {
        var (holder, root, frame) = Window(canvas, "Rune Window", "Runes");
        var (tabsPlace, bodyPlace) = Two(Content.Rows(Gap, 1, 8.5f));
        var draw = In(root, "Draw", bodyPlace);
        var (showcasePlace, sidePlace) = Two(UiBox.Whole.Columns(2 * Gap, 2, 1));
        var rows = In(draw.Owner, "Showcase", showcasePlace);
        var strips = Strips(rows.Owner, UiBox.Whole, ("Grade 3", "Grade 3", Color.Hex("#F28C28")), ("Grade 2", "Grade 2", Color.Hex("#A35BE0")), ("Grade 1", "Grade 1", Color.Hex("#4A8FE7")));
        var (grade3, grade2, grade1) = (strips[0], strips[1], strips[2]);
        var (side, ticket, count, places) = SidePanel(In(draw.Owner, "Side", sidePlace).Owner, "Ticket");
        var g150 = Guarantee(side, "Grade 3 Guarantee", "Grade 3 guaranteed in", places[1]);
        var g20 = Guarantee(side, "Grade 2 Guarantee", "Grade 2 guaranteed in", places[2]);
        var buttons = In(side, "Buttons", places[3]);

        // The exchange panel takes the same place as the draw view and is made after it, so it
        // lies on top when shown. The window is handed only this panel, not the draw view beneath
        // it.
        var fragment = Exchange(root, bodyPlace);
        var rune = holder.Owner.AddBehaviour<RUNE_Window>(w =>
        {
            w.window = root;
            w.fragmentWindow = fragment.Panel;
            w.fishing_Reward = reward;
            w.fragmentCount = count;
            w.fragmentBTNIcon = ticket;
            w.fragmentIcon = fragment.Icon;
            w.fragmentGetCount = fragment.Gets;
            w.G_150_text = g150;
            w.G_20_text = g20;
            w.diamondIcon = ShellArt.Diamond;
            w.contentCard = CardTemplate();
            // FillShowcase gives row i the cards of table i, so this order has to follow the
            // tables, not the screen. On screen Grade 3 is at the top, yet index 0 here is Grade
            // 1, the lowest strip.
            w.showcase = [grade1, grade2, grade3];
        });
        var (one, ten) = Two(UiBox.Whole.Columns(Gap, 1, 1));
        var priceOne = PricedDraw(buttons.Owner, "One", "Draw x1", rune.RandomOne, one);
        var priceTen = PricedDraw(buttons.Owner, "Ten", "Draw x10", rune.RandomTen, ten);
        // Set after the behaviour exists because the price parts come from buttons that call its
        // RandomOne and RandomTen. Until this line runs, parts doesn't hold the built bag, slots
        // and prices.
        rune.parts = new RuneWindowParts(fragment.Bag, fragment.Runes, priceOne, priceTen);
        Button(In(fragment.Inner, "Exchange Button Area", fragment.ButtonPlace).Owner, "Button", "Break into tickets", ButtonStyle.Gold, rune.OnGetFragment);

        // The tabs use the left half of their row, so each tab is about a quarter of the window's
        // content width.
        var tabs = In(root, "Tabs", tabsPlace.Columns(0, 1, 1)[0]);
        var (drawTab, exchangeTab) = Two(UiBox.Whole.Columns(Gap, 1, 1));
        Button(In(tabs.Owner, "Draw Tab", drawTab).Owner, "Button", "Draw", ButtonStyle.Gold, () => rune.ShowExchange(false));
        Button(In(tabs.Owner, "Exchange Tab", exchangeTab).Owner, "Button", "Exchange", ButtonStyle.Gold, () => rune.ShowExchange(true));
        frame.Close.OnClick.AddListener(rune.CloseWindow);
        return rune;
    }

    /// <summary>The exchange panel: the bag and the eight rune slots, the tickets they would give and the
    /// place of the button in the panel's "Panal".</summary>
    static (SceneObject Panel, SceneObject Inner, IReadOnlyList<SlotObject> Bag, IReadOnlyList<SlotObject> Runes, Image Icon, Text Gets, UiBox ButtonPlace) Exchange(SceneObject root, UiBox place)
    {
        var panel = In(root, "Fragment Window", place);
        var inner = UiFactory.Image(panel.Owner, "Panal", UiTheme.PanelSprite(PanelStyle.Parchment));
        inner.Type = ImageType.Sliced;
        inner.RectTransform.Stretch();
        var (leftPlace, bagPlace) = Two(UiBox.Whole.Inset(6).Columns(Gap, 1, 1));
        var bag = In(inner.Owner, "Inventory_Slot", bagPlace);
        // The bag cells and the rune slots further down carry opposite slot types, InVentoryToRune
        // here and RuneToInventory there, which tells the two ends of a move apart.
        var bagCells = InventoryWindowLayout.BagGrid(bag.Owner, CharacterInventory.BagSize, SlotWindowType.InVentoryToRune, 64);
        var (fragmentsPlace, footPlace) = Two(leftPlace.Rows(Gap, 5, 1));
        var fragments = In(inner.Owner, "Fragmented Slots", fragmentsPlace);
        Backdrop(fragments.Owner, "Backdrop");
        var (hintPlace, itemsPlace) = Two(UiBox.Whole.Inset(Gap).Rows(Gap, 1, 4));
        hintPlace.Apply(Label(fragments.Owner, "Hint", "Drag runes here to break them into tickets.", UiTheme.SmallSize, UiTheme.TextLight).RectTransform);
        var items = In(fragments.Owner, "Item Slots", itemsPlace);
        var slots = In(items.Owner, "Rune Slots", UiBox.Whole);
        // Four cells of 80 with gaps of 16 make 368 by 176 for the two rows. A ninth slot would
        // start a third row and need 272 in height.
        Grid(slots, new Vector2(80, 80), 16, 4);
        var runes = Enumerable.Range(0, 8).Select(_ => SlotCellLayout.Build(slots.Owner, SlotWindowType.RuneToInventory, 80, withLock: false)).ToList();
        var (getsPlace, buttonPlace) = Two(footPlace.Columns(Gap, 3, 2));
        var gets = In(inner.Owner, "Gets", getsPlace);
        var (iconPlace, captionPlace, countPlace) = (UiBox.Whole.Columns(6, 1, 4, 2)[0], UiBox.Whole.Columns(6, 1, 4, 2)[1], UiBox.Whole.Columns(6, 1, 4, 2)[2]);
        var icon = UiFactory.Image(gets.Owner, "Icon", null);
        icon.RectTransform.SizeDelta = new Vector2(40, 40);
        iconPlace.Center(icon.RectTransform);
        captionPlace.Apply(Label(gets.Owner, "Caption", "Tickets you get", UiTheme.SmallSize, UiTheme.TextDark, Alignment.Left).RectTransform);
        var count = Value(gets.Owner, "Count", UiTheme.TitleSize, UiTheme.TextDark, Alignment.Right);
        countPlace.Apply(count.RectTransform);
        count.Bold = true;
        // Hidden at first, so the rune window opens on its draw view until the exchange tab is
        // pressed.
        panel.Owner.SetActive(false);
        // The button's place is returned in place of a button, because its click belongs to the
        // rune window, which can only be made once it has the parts built here.
        return (panel.Owner, inner.Owner, bagCells, runes, icon, count, buttonPlace);
    }
}
