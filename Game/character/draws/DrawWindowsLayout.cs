using System.Numerics;
using Game.items;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using static Game.character.CharacterLayout;

namespace Game.character.draws;

/// <summary>
/// Builds the fishing window, the rune window and the draw reward panel they share, with the children their
/// code looks up: the showcase rows (cards drift inside masked strips), the guarantee texts, the draw
/// buttons with their prices, the rune exchange's bag and eight rune slots, and the panel's ten card slots.
/// </summary>
public static class DrawWindowsLayout
{
    const float CardSize = 64;

    // ---- the reward panel ----

    /// <summary>The reward panel over everything of its canvas: ten card slots in two rows, skip and claim.</summary>
    public static Fishing_Reward BuildReward(Canvas canvas)
    {
        var holder = UiFactory.Element("Fishing Reward", canvas.Owner);
        holder.Stretch();
        var cover = UiFactory.Image(holder.Owner, "Window", null, new Color(0.05f, 0.04f, 0.12f, 0.8f));
        cover.RectTransform.Stretch();
        var title = Label(cover.Owner, "Title", "You got", UiTheme.TitleSize, UiTheme.Gold);
        PlaceInContent(title.RectTransform, 0, 0, 1, 0.1f);
        var group = InContent(cover.Owner, "panelgroup", 0.12f, 0.14f, 0.88f, 0.76f);
        Grid(group, new Vector2(120, 150), 24, 5);
        for (var i = 0; i < 10; i++) CardSlot(group.Owner, i);
        var done = Label(cover.Owner, "Frame_animation", "Complete!", UiTheme.TitleSize, UiTheme.Green);
        PlaceInContent(done.RectTransform, 0.3f, 0.77f, 0.7f, 0.86f);
        done.Bold = true;
        done.Owner.SetActive(false);
        var reward = holder.Owner.AddBehaviour<Fishing_Reward>(r =>
        {
            r.window = cover.Owner;
            r.panelgroup = group.Owner;
            r.Frame_animation = done.Owner;
        });
        var skip = InContent(cover.Owner, "Skip", 0.2f, 0.88f, 0.4f, 1);
        Button(skip.Owner, "Button", "Skip", ButtonStyle.Grey, reward.skip_animation);
        var claim = InContent(cover.Owner, "Claim", 0.6f, 0.88f, 0.8f, 1);
        Button(claim.Owner, "Button", "Claim", ButtonStyle.Green, reward.CloseWindow);
        reward.claimBtn = claim.Owner;
        claim.Owner.SetActive(false);
        cover.Owner.SetActive(false);
        return reward;
    }

    /// <summary>A card slot: 0 the face (its child 2 the icon, with the tooltip), 1 the turning effect, 2 the rare highlight.</summary>
    static void CardSlot(SceneObject group, int index)
    {
        var slot = UiFactory.Element("Card " + index, group);
        var face = UiFactory.Image(slot.Owner, "Face", UiTheme.PanelSprite(PanelStyle.Parchment));
        face.Type = ImageType.Sliced;
        face.RectTransform.Stretch();
        face.Owner.AddBehaviour<ItemDetailsButton>();
        var socket = UiFactory.Image(face.Owner, "Socket", ItemWindowArt.Socket);
        socket.Type = ImageType.Sliced;
        CharacterLayout.Fit(socket.RectTransform, 0.1f, 0.12f, 0.9f, 0.72f);
        socket.RaycastTarget = false;
        UiFactory.Element("Shine", face.Owner).Stretch();
        var icon = UiFactory.Image(face.Owner, "Icon");
        CharacterLayout.Fit(icon.RectTransform, 0.18f, 0.18f, 0.82f, 0.66f);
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
        rare.RectTransform.Stretch(UiPadding.All(-6));
        rare.RaycastTarget = false;
        rare.Owner.SetActive(false);
        slot.Owner.SetActive(false);
    }

    // ---- showcase rows ----

    /// <summary>The card template of the showcase rows: child 0 the icon, with the item's tooltip.</summary>
    static SceneObject CardTemplate()
    {
        var card = SceneObject.CreateTemplate("Card", new RectTransform());
        var rt = (RectTransform)card.Transform;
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
        icon.Owner.AddBehaviour<ItemDetailsButton>();
        return card;
    }

    /// <summary>A labelled strip whose content row holds the drifting cards, clipped to the strip.</summary>
    static SceneObject Strip(SceneObject parent, string name, string key, Color colour, float top, float bottom)
    {
        var strip = Area(parent, name + " Strip", 0, top, 1, bottom, 3);
        Backdrop(strip.Owner, "Backdrop").RaycastTarget = false;
        var label = Label(strip.Owner, "Grade", key, UiTheme.BodySize, colour);
        CharacterLayout.Fit(label.RectTransform, 0, 0, 0.12f, 1);
        label.Bold = true;
        var mask = Area(strip.Owner, "Mask", 0.13f, 0.05f, 0.99f, 0.95f);
        mask.Owner.AddBehaviour<RectMask>();
        var row = Area(mask.Owner, name, 0, 0, 1, 1);
        return row.Owner;
    }

    /// <summary>A draw button: its label, and under it a price holder (child 0 the price icon, child 1 the price).</summary>
    static Image PricedDraw(SceneObject parent, string name, string key, Action click, float left, float right)
    {
        var area = Area(parent, name, left, 0, right, 1, 6);
        var button = Button(area.Owner, "Button", key, ButtonStyle.Green, click);
        CharacterLayout.Fit(button.Owner.Find("Text")!.GetBehaviour<Text>()!.RectTransform, 0, 0, 1, 0.55f);
        var price = Area(button.Owner, "Price", 0.25f, 0.55f, 0.75f, 0.95f);
        var icon = UiFactory.Image(price.Owner, "Icon", ShellArt.Diamond);
        icon.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 20));
        icon.RaycastTarget = false;
        var amount = Value(price.Owner, "Amount", UiTheme.BodySize, UiTheme.TextLight, Alignment.Right);
        amount.Bold = true;
        return icon;
    }

    // ---- fishing ----

    public static Fishing_Window BuildFishing(Canvas canvas, Fishing_Reward reward)
    {
        var (holder, root, frame) = Window(canvas, "Fishing Window", "Fishing");
        var rows = InContent(root, "Showcase", 0, 0, 0.66f, 1);
        var ur = Strip(rows.Owner, "UR", "UR", Color.Hex("#F28C28"), 0, 0.25f);
        var sr = Strip(rows.Owner, "SR", "SR", Color.Hex("#A35BE0"), 0.25f, 0.5f);
        var r = Strip(rows.Owner, "R", "R", Color.Hex("#4A8FE7"), 0.5f, 0.75f);
        var n = Strip(rows.Owner, "N", "N", UiTheme.Grey, 0.75f, 1);

        var (side, bait, count) = SidePanel(InContent(root, "Cast", 0.68f, 0, 1, 1).Owner, "Bait");
        var urText = Guarantee(side, "UR Guarantee", "UR guaranteed in", 0.3f);
        var srText = Guarantee(side, "SR Guarantee", "SR guaranteed in", 0.42f);
        var buttons = Area(side, "Buttons", 0.04f, 0.58f, 0.96f, 0.78f);
        var fishing = holder.Owner.AddBehaviour<Fishing_Window>(f =>
        {
            f.window = root;
            f.fishing_Reward = reward;
            f.baitCount = count;
            f.G_UR_text = urText;
            f.G_SR_text = srText;
            f.contentCard = CardTemplate();
            (f.showContent1, f.showContent2, f.showContent3, f.showContent4) = (ur, sr, r, n);
            f.reser_c1 = f.reser_c2 = f.reser_c3 = f.reser_c4 = 640;
        });
        fishing.UseContentTables();
        if (fishing.KeyItem != null) ItemLook.ShowIcon(bait, fishing.KeyItem);
        Button(Area(buttons.Owner, "One", 0, 0, 0.5f, 1, 6).Owner, "Button", "Cast x1", ButtonStyle.Green, fishing.RandomOne);
        Button(Area(buttons.Owner, "Ten", 0.5f, 0, 1, 1, 6).Owner, "Button", "Cast x10", ButtonStyle.Gold, fishing.RandomTen);
        Label(side, "Hint", "One bait a cast. Every catch goes straight to your bag.", UiTheme.SmallSize, UiTheme.TextLight)
            .RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(380, 60));
        frame.Close.OnClick.AddListener(fishing.CloseWindow);
        return fishing;
    }

    /// <summary>A draw window's side: a dark panel with the key item's icon and how many the bag holds.</summary>
    static (SceneObject Side, Image Icon, Text Count) SidePanel(SceneObject side, string keyName)
    {
        Backdrop(side, "Backdrop").RaycastTarget = false;
        var icon = UiFactory.Image(side, keyName, null);
        icon.RectTransform.Place(new Vector2(0.3f, 1), new Vector2(0, -56), new Vector2(68, 68));
        var count = Value(side, keyName + " Count", UiTheme.TitleSize, UiTheme.Gold, Alignment.Left);
        CharacterLayout.Fit(count.RectTransform, 0.45f, 0.07f, 0.95f, 0.2f);
        count.Bold = true;
        return (side, icon, count);
    }

    static Text Guarantee(SceneObject parent, string name, string key, float top)
    {
        var row = Area(parent, name, 0.04f, top, 0.96f, top + 0.1f);
        Label(row.Owner, "Caption", key, UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left);
        var value = Value(row.Owner, "Value", UiTheme.BodySize, UiTheme.Gold, Alignment.Right);
        value.Bold = true;
        return value;
    }

    // ---- runes ----

    public static RUNE_Window BuildRune(Canvas canvas, Fishing_Reward reward)
    {
        var (holder, root, frame) = Window(canvas, "Rune Window", "Runes");
        var draw = InContent(root, "Draw", 0, 0.12f, 1, 1);
        var rows = Area(draw.Owner, "Showcase", 0, 0, 0.66f, 1);
        var grade3 = Strip(rows.Owner, "Grade 3", "Grade 3", Color.Hex("#F28C28"), 0, 0.33f);
        var grade2 = Strip(rows.Owner, "Grade 2", "Grade 2", Color.Hex("#A35BE0"), 0.33f, 0.66f);
        var grade1 = Strip(rows.Owner, "Grade 1", "Grade 1", Color.Hex("#4A8FE7"), 0.66f, 1);
        var (side, ticket, count) = SidePanel(Area(draw.Owner, "Side", 0.68f, 0, 1, 1).Owner, "Ticket");
        var g150 = Guarantee(side, "Grade 3 Guarantee", "Grade 3 guaranteed in", 0.26f);
        var g20 = Guarantee(side, "Grade 2 Guarantee", "Grade 2 guaranteed in", 0.38f);
        var buttons = Area(side, "Buttons", 0.04f, 0.56f, 0.96f, 0.8f);

        var fragment = Exchange(root);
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
            (w.showContent1, w.showContent2, w.showContent3) = (grade1, grade2, grade3);
            w.reser_c1 = w.reser_c2 = w.reser_c3 = 640;
        });
        rune.iconDiamondx1 = PricedDraw(buttons.Owner, "One", "Draw x1", rune.RandomOne, 0, 0.5f);
        rune.iconDiamondx10 = PricedDraw(buttons.Owner, "Ten", "Draw x10", rune.RandomTen, 0.5f, 1);
        Button(Area(fragment.Panel.Find("Panal")!, "Exchange Button Area", 0.3f, 0.86f, 0.5f, 0.99f, 4).Owner, "Button", "Break into tickets", ButtonStyle.Gold, rune.OnGetFragment);

        var tabs = InContent(root, "Tabs", 0, 0, 0.5f, 0.1f);
        Button(Area(tabs.Owner, "Draw Tab", 0, 0, 0.5f, 1, 4).Owner, "Button", "Draw", ButtonStyle.Gold, () => rune.ShowExchange(false));
        Button(Area(tabs.Owner, "Exchange Tab", 0.5f, 0, 1, 1, 4).Owner, "Button", "Exchange", ButtonStyle.Gold, () => rune.ShowExchange(true));
        frame.Close.OnClick.AddListener(rune.CloseWindow);
        return rune;
    }

    /// <summary>The exchange panel: the bag and the eight rune slots, the tickets they would give and the button.</summary>
    static (SceneObject Panel, Image Icon, Text Gets) Exchange(SceneObject root)
    {
        var panel = InContent(root, "Fragment Window", 0, 0.12f, 1, 1);
        var inner = UiFactory.Image(panel.Owner, "Panal", UiTheme.PanelSprite(PanelStyle.Parchment));
        inner.Type = ImageType.Sliced;
        inner.RectTransform.Stretch();
        var bag = Area(inner.Owner, "Inventory_Slot", 0.52f, 0.02f, 0.99f, 0.98f);
        InventoryWindowLayout.BagGrid(bag.Owner, CharacterInventory.BagSize, SlotWindowType.InVentoryToRune, 64);
        var fragments = Area(inner.Owner, "Fragmented Slots", 0.01f, 0.02f, 0.5f, 0.84f);
        Backdrop(fragments.Owner, "Backdrop").RaycastTarget = false;
        Label(fragments.Owner, "Hint", "Drag runes here to break them into tickets.", UiTheme.SmallSize, UiTheme.TextLight)
            .RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(440, 40));
        var items = Area(fragments.Owner, "Item Slots", 0.05f, 0.2f, 0.95f, 0.8f);
        var slots = Area(items.Owner, "Rune Slots", 0, 0, 1, 1);
        Grid(slots, new Vector2(80, 80), 16, 4);
        for (var i = 0; i < 8; i++) SlotCellLayout.Build(slots.Owner, SlotWindowType.RuneToInventory, 80, withLock: false);
        var gets = Area(inner.Owner, "Gets", 0.01f, 0.86f, 0.29f, 1);
        var icon = UiFactory.Image(gets.Owner, "Icon", null);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(40, 40));
        Label(gets.Owner, "Caption", "Tickets you get", UiTheme.SmallSize, UiTheme.TextDark, Alignment.Left).RectTransform.Stretch(new UiPadding(56, 0, 0, 0));
        var count = Value(gets.Owner, "Count", UiTheme.TitleSize, UiTheme.TextDark, Alignment.Right);
        count.RectTransform.Stretch(new UiPadding(0, 12, 0, 0));
        count.Bold = true;
        panel.Owner.SetActive(false);
        return (panel.Owner, icon, count);
    }
}
