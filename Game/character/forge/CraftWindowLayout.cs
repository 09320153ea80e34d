using System.Numerics;
using Game.items;
using Game.shell.audio;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.signin;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using static Game.character.CharacterLayout;

namespace Game.character.forge;

/// <summary>
/// Builds the forge window on a canvas with the children the window looks up: the frame (child 0), the four
/// tab pages (children 1 to 4), the bag, the tab row and the re-roll's choice panel over everything. The
/// pages take the left of the frame and the bag its right, all by shares of the frame's content area.
/// </summary>
public static class CraftWindowLayout
{
    public const string ObjectName = "Craft Window";
    const float Cell = 88;

    public static CraftWindow Build(Canvas canvas)
    {
        ItemOverlayLayout.Ensure();
        var (holder, root, frame) = Window(canvas, ObjectName, "Forge");
        var forge = holder.Owner.AddBehaviour<CraftWindow>(w =>
        {
            w.window = root;
            w.star1 = ItemWindowArt.EmptyStar;
            w.star2 = ItemWindowArt.Star;
            w.audioOnCraft = AudioManager.instance?.auditoClipUI.Craft;
            w.audioOnMerge = AudioManager.instance?.auditoClipUI.AddOption;
            w.upgradeComplete = AudioManager.instance?.auditoClipUI.Upgrade;
            w.upgradeFail = AudioManager.instance?.auditoClipUI.NotGoldEnough;
            w.statusSlot = DetailRowTemplate();
        });
        frame.Close.OnClick.AddListener(forge.CloseWindow);

        forge.craftPage = CraftPage(root, forge);
        forge.mergePage = MergePage(root, forge);
        forge.upgradePage = UpgradePage(root, forge);
        forge.transferPage = TransferPage(root, forge);
        Bag(root, forge);
        Tabs(root, forge);
        forge.chooseDetail = ChoosePanel(root, forge);
        forge.tutorial1 = StoneHint(root);
        return forge;
    }

    /// <summary>A page: full-screen child of the root over the left of the content area, holding "Panel/Panel".</summary>
    static (SceneObject Page, SceneObject Inner) Page(SceneObject root, string name)
    {
        var page = InContent(root, name, 0, 0.12f, 0.56f, 1);
        var outer = UiFactory.Element("Panel", page.Owner);
        outer.Stretch();
        Backdrop(outer.Owner, "Backdrop").RaycastTarget = false;
        var inner = UiFactory.Element("Panel", outer.Owner);
        inner.Stretch(UiPadding.All(12));
        page.Owner.SetActive(false);
        return (page.Owner, inner.Owner);
    }

    /// <summary>A cell centred at a point of its parent given as fractions from the top-left.</summary>
    static SlotObject CellAt(SceneObject parent, float x, float y, SlotWindowType type = SlotWindowType.CraftToInventory)
    {
        var cell = SlotCellLayout.Build(parent, type, Cell, withLock: false);
        var rt = (RectTransform)cell.Transform;
        rt.Place(new Vector2(x, 1 - y), Vector2.Zero, new Vector2(Cell, Cell));
        return cell;
    }

    static Text Hint(SceneObject parent, string name, string key, float x, float y, float width)
    {
        var area = UiFactory.Element(name, parent);
        area.Place(new Vector2(x, 1 - y), Vector2.Zero, new Vector2(width, 48));
        var text = Label(area.Owner, "Text", key, UiTheme.SmallSize, UiTheme.TextLight);
        text.RectTransform.Stretch();
        return text;
    }

    /// <summary>A small caption centred at a point of its parent given as fractions from the top-left.</summary>
    static void Caption(SceneObject parent, string name, string key, float x, float y)
    {
        var area = UiFactory.Element(name, parent);
        area.SetAnchors(new Vector2(x, 1 - y), new Vector2(x, 1 - y));
        area.Pivot = new Vector2(0.5f, 1);
        area.SizeDelta = new Vector2(200, 24);
        area.AnchoredPosition = Vector2.Zero;
        Label(area.Owner, "Text", key, UiTheme.SmallSize, UiTheme.TextLight);
    }

    static Image Arrow(SceneObject parent, float x, float y, float turn)
    {
        var arrow = UiFactory.Image(parent, "Arrow", UiTheme.ArrowSprite, UiTheme.Gold);
        arrow.RectTransform.Place(new Vector2(x, 1 - y), Vector2.Zero, new Vector2(36, 36));
        arrow.Transform.LocalRotation = turn;
        arrow.RaycastTarget = false;
        return arrow;
    }

    // ---- craft ----

    static SceneObject CraftPage(SceneObject root, CraftWindow forge)
    {
        var (page, inner) = Page(root, "Panel Craft");
        inner.AddBehaviour<FinishPulse>();
        var inputs = Area(inner, "Panel", 0, 0, 1, 0.5f);
        var row = Area(inputs.Owner, "backdrop_1", 0.1f, 0.05f, 0.9f, 0.62f);
        for (var i = 0; i < 3; i++) CellAt(row.Owner, (i + 0.5f) / 3, 0.5f);
        var hint = Label(inputs.Owner, "Text", "Put three equal items here, or one item between two craft stones of its level.", UiTheme.SmallSize, UiTheme.TextLight);
        CharacterLayout.Fit(hint.RectTransform, 0.05f, 0.64f, 0.95f, 1);
        Arrow(inner, 0.5f, 0.53f, 0);

        var finish = Area(inner, "finish", 0.3f, 0.56f, 0.7f, 0.84f);
        var glow = UiFactory.Image(finish.Owner, "Glow", ItemWindowArt.RarityFrame);
        glow.Type = ImageType.Sliced;
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Cell + 24, Cell + 24));
        var result = CellAt(finish.Owner, 0.5f, 0.5f);
        result.Owner.SetActive(false);
        var preview = UiFactory.Image(finish.Owner, "finish", ItemWindowArt.Socket);
        preview.Type = ImageType.Sliced;
        preview.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Cell, Cell));
        var icon = UiFactory.Image(preview.Owner, "Icon");
        icon.RectTransform.Stretch(UiPadding.All(10));
        icon.Owner.AddBehaviour<ItemDetailsButton>();
        icon.Owner.SetActive(false);
        var level = UiFactory.Label(preview.Owner, "Text", "", UiTheme.SmallSize, UiTheme.Gold, Alignment.BottomRight);
        level.RectTransform.Stretch(new UiPadding(4, 6, 4, 3));
        level.Bold = true;
        forge.finishIcon = icon.Owner;
        if (inner.GetBehaviour<FinishPulse>() is { } pulse) pulse.target = finish.Owner;

        var bar = Area(inner, "Craft Bar", 0.25f, 0.86f, 0.75f, 1);
        forge.craftButton = PricedButton(bar.Owner, "Craft Button", "Craft", ShellArt.Coin, forge.OnCraftItem);
        forge.craftParticle = Burst(inner, "Craft Effect", UiTheme.Gold);
        return page;
    }

    /// <summary>A button whose child 0 is its label and child 1 a price holder (child 0 the price text), an icon beside the price.</summary>
    static Button PricedButton(SceneObject parent, string name, string key, Sprite currency, Action click)
    {
        var button = Button(parent, name, key, ButtonStyle.Green, click);
        var text = button.Owner.Find("Text")!.GetBehaviour<Text>()!;
        CharacterLayout.Fit(text.RectTransform, 0, 0, 0.55f, 1);
        var price = Area(button.Owner, "Price", 0.55f, 0.1f, 0.98f, 0.9f);
        var amount = UiFactory.Label(price.Owner, "Amount", "0", UiTheme.BodySize, UiTheme.TextLight, Alignment.Left);
        CharacterLayout.Fit(amount.RectTransform, 0.35f, 0, 1, 1);
        amount.Bold = true;
        var icon = UiFactory.Image(price.Owner, "Icon", currency);
        CharacterLayout.Fit(icon.RectTransform, 0, 0, 0.32f, 1);
        icon.RaycastTarget = false;
        return button;
    }

    // ---- add option ----

    static SceneObject MergePage(SceneObject root, CraftWindow forge)
    {
        var (page, inner) = Page(root, "Panel Merge");
        var cells = Area(inner, "Panel", 0.15f, 0, 0.85f, 0.24f);
        CellAt(cells.Owner, 0.28f, 0.5f);
        CellAt(cells.Owner, 0.72f, 0.5f);
        var plus = Label(cells.Owner, "Plus", "+", UiTheme.TitleSize, UiTheme.Gold);
        plus.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));

        var details = Area(inner, "Item Details", 0, 0.25f, 1, 1);
        var block = Area(details.Owner, "Item Details_1", 0, 0, 1, 0.84f);
        Header(block.Owner, "img icon", "txt name", "detail", 0.11f);
        var rows = Area(block.Owner, "Option", 0, 0.16f, 1, 1);
        Column(rows, 6);
        for (var i = 0; i < 5; i++) OptionRow(rows.Owner, i, forge);

        var bar = Area(details.Owner, "pn button add option", 0.2f, 0.86f, 0.8f, 1);
        var merge = PricedButton(bar.Owner, "Merge Button", "Add option", ShellArt.Diamond, forge.OnAddOption);
        // The lock price sits in the button's child "Cost".
        var cost = merge.Owner.Find("Price/Amount")!;
        cost.Name = "Cost";
        cost.SetParent(merge.Owner, keepWorldPosition: false);
        CharacterLayout.Fit((RectTransform)cost.Transform, 0.72f, 0, 1, 1);
        forge.mergeButton = merge;
        forge.mergeParticle = Burst(inner, "Merge Effect", Color.Hex("#A35BE0"));
        return page;
    }

    /// <summary>
    /// One option row with its nine children: 0 a line the stone adds, 1 a line it re-rolls, 2 a line it
    /// drops, 3 the text, 4 to 6 the stars, 7 a missing line, 8 the lock toggle (child 0 its lock).
    /// </summary>
    static void OptionRow(SceneObject parent, int index, CraftWindow forge)
    {
        var row = UiFactory.Image(parent, "Option " + index, UiTheme.PanelSprite(PanelStyle.Dark));
        row.Type = ImageType.Sliced;
        Mark(row.Owner, "Add", UiTheme.RoundButtonSprite(ButtonStyle.Green), 0.0f);
        Mark(row.Owner, "Reroll", UiTheme.RoundButtonSprite(ButtonStyle.Gold), 0.0f);
        Mark(row.Owner, "Lost", ItemWindowArt.Cross, 0.0f);
        var text = Value(row.Owner, "Text", UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left);
        CharacterLayout.Fit(text.RectTransform, 0.08f, 0, 0.62f, 1);
        for (var s = 0; s < 3; s++)
        {
            var star = UiFactory.Image(row.Owner, "Star" + (s + 1), ItemWindowArt.EmptyStar);
            CharacterLayout.Fit(star.RectTransform, 0.63f + 0.06f * s, 0.2f, 0.69f + 0.06f * s, 0.8f);
            star.RaycastTarget = false;
        }
        var missing = UiFactory.Image(row.Owner, "Missing", null, new Color(0, 0, 0, 0.35f));
        missing.RectTransform.Stretch();
        missing.RaycastTarget = false;
        var lockButton = UiFactory.IconButton(row.Owner, "Lock", null, ButtonStyle.Grey, 34);
        CharacterLayout.Fit(lockButton.RectTransform, 0.86f, 0.05f, 0.98f, 0.95f);
        // The toggle's child 0 is the lock that shows while the line is locked.
        lockButton.Owner.Find("Icon")!.GetBehaviour<Image>()!.Sprite = ItemWindowArt.Lock;
        lockButton.OnClick.AddListener(() => forge.LockOption(index));
        row.Owner.SetActive(false);
    }

    static void Mark(SceneObject row, string name, Sprite sprite, float left)
    {
        var mark = UiFactory.Image(row, name, sprite);
        CharacterLayout.Fit(mark.RectTransform, left + 0.01f, 0.2f, left + 0.06f, 0.8f);
        mark.RaycastTarget = false;
        mark.Owner.SetActive(false);
    }

    // ---- upgrade ----

    static SceneObject UpgradePage(SceneObject root, CraftWindow forge)
    {
        var (page, inner) = Page(root, "Panel Upgrade");
        forge.upgradePage = page;
        // Children 1 and 2 of the page are the success and the failure bursts.
        Burst(page, "Success", UiTheme.Green);
        Burst(page, "Fail", UiTheme.Red);

        var cells = Area(inner, "Panel", 0.05f, 0, 0.95f, 0.24f);
        CellAt(cells.Owner, 0.2f, 0.5f);
        CellAt(cells.Owner, 0.5f, 0.5f);
        var hint = Label(cells.Owner, "Hint", "Put an item of equipment here to upgrade it.", UiTheme.SmallSize, UiTheme.TextLight);
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -120), new Vector2(600, 60));
        CellAt(cells.Owner, 0.8f, 0.5f);
        Caption(cells.Owner, "Caption Item", "Item", 0.2f, 1.02f);
        Caption(cells.Owner, "Caption Stone", "Upgrade stone", 0.5f, 1.02f);
        Caption(cells.Owner, "Caption Card", "Luck card", 0.8f, 1.02f);

        var details = Area(inner, "Item Details", 0, 0.3f, 1, 1);
        var block = Area(details.Owner, "Detail", 0, 0, 1, 0.8f);
        Header(block.Owner, "Icon", "Name", "Rarity", 0.15f);
        Arrow(block.Owner, 0.5f, 0.6f, 90);
        ValueRows(block.Owner, "Now", 0.02f, 0.47f);
        ValueRows(block.Owner, "Next", 0.53f, 0.98f);
        var now = Value(block.Owner, "Level Now", UiTheme.TitleSize, UiTheme.Gold);
        CharacterLayout.Fit(now.RectTransform, 0.02f, 0.2f, 0.47f, 0.36f);
        now.Bold = true;
        var next = Value(block.Owner, "Level Next", UiTheme.TitleSize, UiTheme.Green);
        CharacterLayout.Fit(next.RectTransform, 0.53f, 0.2f, 0.98f, 0.36f);
        next.Bold = true;

        var buttons = Area(details.Owner, "Buttons", 0.2f, 0.82f, 0.8f, 1);
        var upgrade = PricedButton(buttons.Owner, "Upgrade Button", "Upgrade", ShellArt.Coin, forge.OnUpgrade);
        // The price text is the button's child 2: label, icon, price.
        var price = upgrade.Owner.Find("Price")!;
        var icon2 = price.Find("Icon")!;
        var amount = price.Find("Amount")!;
        icon2.SetParent(upgrade.Owner, keepWorldPosition: false);
        amount.SetParent(upgrade.Owner, keepWorldPosition: false);
        CharacterLayout.Fit((RectTransform)icon2.Transform, 0.55f, 0.15f, 0.7f, 0.85f);
        CharacterLayout.Fit((RectTransform)amount.Transform, 0.72f, 0, 1, 1);
        SceneObject.DestroyNow(price);
        return page;
    }

    /// <summary>An item's icon, name and rarity label across the top of a detail block, in that child order.</summary>
    static void Header(SceneObject block, string iconName, string nameName, string rarityName, float height)
    {
        var icon = UiFactory.Image(block, iconName);
        icon.RectTransform.Place(new Vector2(0, 1), new Vector2(8, -4), new Vector2(56, 56));
        var name = Value(block, nameName, UiTheme.BodySize, UiTheme.TextLight, Alignment.Left);
        CharacterLayout.Fit(name.RectTransform, 0.14f, 0, 0.7f, height);
        name.Bold = true;
        var rarity = Value(block, rarityName, UiTheme.SmallSize, ItemLook.CommonGrey, Alignment.Right);
        CharacterLayout.Fit(rarity.RectTransform, 0.7f, 0, 0.98f, height);
    }

    /// <summary>Four rows of values (each row's text is its child 0) in a column of the detail block.</summary>
    static void ValueRows(SceneObject block, string name, float left, float right)
    {
        var column = Area(block, name, left, 0.38f, right, 1);
        Column(column, 4);
        for (var i = 0; i < 4; i++)
        {
            var row = UiFactory.Element("Row " + i, column.Owner);
            Value(row.Owner, "Text", UiTheme.SmallSize, UiTheme.TextLight);
            row.Owner.SetActive(false);
        }
    }

    // ---- transfer ----

    static SceneObject TransferPage(SceneObject root, CraftWindow forge)
    {
        var (page, inner) = Page(root, "Panel Transfer");
        Burst(page, "Transfer Effect", Color.Hex("#4A8FE7"));
        var panel = Area(inner, "Panel", 0, 0, 1, 1);
        // Child 0: the captions, the arrows and (its child 5) the result's placeholder.
        var decor = UiFactory.Element("Frame", panel.Owner);
        decor.Stretch();
        Caption(decor.Owner, "Caption Receiver", "Receives the options", 0.22f, 0.3f);
        Caption(decor.Owner, "Caption Giver", "Gives its options", 0.78f, 0.3f);
        Arrow(decor.Owner, 0.5f, 0.18f, 90);
        Arrow(decor.Owner, 0.5f, 0.42f, 0);
        var price = Value(decor.Owner, "Price", UiTheme.BodySize, UiTheme.Gold);
        price.Content = ForgeRules.TransferPrice + " <sprite name=diamond>";
        price.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 118), new Vector2(220, 28));
        var placeholder = UiFactory.Image(decor.Owner, "Placeholder", ItemWindowArt.Socket, Color.White.WithAlpha(0.5f));
        placeholder.Type = ImageType.Sliced;
        placeholder.RectTransform.Place(new Vector2(0.5f, 1 - 0.6f), Vector2.Zero, new Vector2(Cell, Cell));
        Label(placeholder.Owner, "Text", "?", UiTheme.TitleSize, UiTheme.TextLight);

        CellAt(panel.Owner, 0.22f, 0.18f);
        Hint(panel.Owner, "Hint Receiver", "Put an item here", 0.22f, 0.18f, 120);
        CellAt(panel.Owner, 0.78f, 0.18f);
        Hint(panel.Owner, "Hint Giver", "Put an item here", 0.78f, 0.18f, 120);

        var preview = UiFactory.Image(panel.Owner, "Result", ItemWindowArt.Socket);
        preview.Type = ImageType.Sliced;
        preview.RectTransform.Place(new Vector2(0.5f, 1 - 0.6f), Vector2.Zero, new Vector2(Cell, Cell));
        preview.Owner.AddBehaviour<ItemDetailsButton>();
        var glow = UiFactory.Image(preview.Owner, "Glow", ItemWindowArt.RarityFrame);
        glow.Type = ImageType.Sliced;
        glow.RectTransform.Stretch();
        glow.RaycastTarget = false;
        UiFactory.Element("Frame", preview.Owner).Stretch();
        var icon = UiFactory.Image(preview.Owner, "Icon");
        icon.RectTransform.Stretch(UiPadding.All(10));
        icon.RaycastTarget = false;
        preview.Owner.SetActive(false);

        var holder = Area(panel.Owner, "Transfer Bar", 0.25f, 0.86f, 0.75f, 1);
        Button(holder.Owner, "Transfer Button", "Transfer", ButtonStyle.Green, forge.OnTransfer);
        return page;
    }

    // ---- bag, tabs, choice ----

    static void Bag(SceneObject root, CraftWindow forge)
    {
        var bag = InContent(root, "Inventory_Slot", 0.575f, 0, 1, 0.88f);
        InventoryWindowLayout.BagGrid(bag.Owner, CharacterInventory.BagSize, SlotWindowType.InVentoryToCraft, 70);
        var bar = InContent(root, "Bag Bar", 0.72f, 0.9f, 0.86f, 1);
        Button(bar.Owner, "Button Sort", "Sort", ButtonStyle.Gold, forge.Sort);
    }

    static void Tabs(SceneObject root, CraftWindow forge)
    {
        var row = InContent(root, "Tabs", 0, 0, 0.56f, 0.1f);
        string[] keys = ["Craft", "Add option", "Upgrade", "Transfer"];
        var buttons = new Button[4];
        var alerts = new SceneObject[4];
        for (var i = 0; i < 4; i++)
        {
            var tab = i;
            var area = Area(row.Owner, "Tab " + i, i / 4f, 0, (i + 1) / 4f, 1, 4);
            buttons[i] = Button(area.Owner, "Button", keys[i], ButtonStyle.Gold, () => forge.SwitchTab(tab));
            alerts[i] = Alert(area.Owner, "Alert");
        }
        (forge.tab1_btn, forge.tab2_btn, forge.tab3_btn, forge.tab4_btn) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        (forge.tab1_alert, forge.tab2_alert, forge.tab3_alert, forge.tab4_alert) = (alerts[0], alerts[1], alerts[2], alerts[3]);
    }

    /// <summary>The re-roll's choice: the old and the new item side by side over the whole window, and the two choices.</summary>
    static SceneObject ChoosePanel(SceneObject root, CraftWindow forge)
    {
        var panel = UiFactory.Image(root, "Choose Detail", null, new Color(0.05f, 0.04f, 0.12f, 0.75f));
        panel.RectTransform.Stretch();
        var title = Label(panel.Owner, "Title", "Keep the old item or take the new one?", UiTheme.TitleSize, UiTheme.TextLight);
        PlaceInContent(title.RectTransform, 0, -0.12f, 1, 0);
        DetailPanel(panel.Owner, "Item Details OLD", 0.08f, 0.46f, "Old");
        DetailPanel(panel.Owner, "Item Details NEW", 0.54f, 0.92f, "New");
        var old = InContent(panel.Owner, "Old Button", 0.15f, 0.88f, 0.39f, 1);
        Button(old.Owner, "Button", "Keep old", ButtonStyle.Gold, forge.GetOldItem);
        var take = InContent(panel.Owner, "New Button", 0.61f, 0.88f, 0.85f, 1);
        Button(take.Owner, "Button", "Take new", ButtonStyle.Green, forge.GetNewItem);
        panel.Owner.SetActive(false);
        return panel.Owner;
    }

    /// <summary>
    /// A detail panel with the children the panel filler looks up: "Head" (name, icon, rarity), "Require"
    /// with its four texts, "Status" and "Option" for the generated rows, and the separators "Line1" to "Line3".
    /// </summary>
    public static SceneObject DetailPanel(SceneObject parent, string name, float left, float right, string captionKey)
    {
        var frame = InContent(parent, name + " Frame", left, 0.02f, right, 0.85f);
        Backdrop(frame.Owner, "Backdrop");
        Label(frame.Owner, "Caption", captionKey, UiTheme.SmallSize, UiTheme.Gold, Alignment.TopLeft).RectTransform.Stretch(new UiPadding(12, 12, 6, 0));
        var panel = UiFactory.Element(name, frame.Owner);
        panel.Stretch(new UiPadding(12, 12, 30, 12));
        panel.Owner.AddBehaviour<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 4;
            g.ControlChildWidth = g.ControlChildHeight = true;
            g.ForceExpandChildWidth = true;
            g.ForceExpandChildHeight = false;
        });
        var head = Sized(panel.Owner, "Head", 60);
        var image = UiFactory.Image(head.Owner, "Image");
        image.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(56, 56));
        var title = Value(head.Owner, "Name", UiTheme.BodySize, UiTheme.TextLight, Alignment.Left);
        CharacterLayout.Fit(title.RectTransform, 0.2f, 0, 1, 0.55f);
        title.Bold = true;
        var rarity = Value(head.Owner, "Lable", UiTheme.SmallSize, ItemLook.CommonGrey, Alignment.Left);
        CharacterLayout.Fit(rarity.RectTransform, 0.2f, 0.55f, 1, 1);
        Line(panel.Owner, "Line1");
        var require = Sized(panel.Owner, "Require", 26);
        var texts = Area(require.Owner, "require", 0, 0, 1, 1);
        Row(texts, 16, Alignment.Left);
        foreach (var t in (string[])["Text require_lv", "Text require_Str", "Text require_Agi", "Text require_Int"])
        {
            var holder = UiFactory.Element(t, texts.Owner);
            holder.SizeDelta = new Vector2(80, 26);
            holder.Owner.AddBehaviour<Text>(x =>
            {
                x.FontSize = UiTheme.SmallSize;
                x.Color = UiTheme.TextLight;
                x.RaycastTarget = false;
            });
        }
        Line(panel.Owner, "Line2");
        Rows(panel.Owner, "Status");
        Line(panel.Owner, "Line3");
        Rows(panel.Owner, "Option");
        return panel.Owner;
    }

    static RectTransform Sized(SceneObject parent, string name, float height)
    {
        var rt = UiFactory.Element(name, parent);
        rt.Owner.AddBehaviour<LayoutElement>(e => e.PreferredHeight = e.MinHeight = height);
        return rt;
    }

    static void Line(SceneObject parent, string name)
    {
        var line = UiFactory.Image(parent, name, null, UiTheme.Gold.WithAlpha(0.5f));
        line.RaycastTarget = false;
        line.Owner.AddBehaviour<LayoutElement>(e => e.PreferredHeight = e.MinHeight = 2);
    }

    static void Rows(SceneObject parent, string name)
    {
        var rows = UiFactory.Element(name, parent);
        rows.Owner.AddBehaviour<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 2;
            g.ControlChildWidth = g.ControlChildHeight = true;
            g.ForceExpandChildWidth = true;
            g.ForceExpandChildHeight = false;
        });
    }

    /// <summary>The template of a detail row: the text "Lable" and three stars "s1" to "s3", hidden.</summary>
    static SceneObject DetailRowTemplate()
    {
        var template = SceneObject.CreateTemplate("Status Slot", new RectTransform());
        template.AddBehaviour<LayoutElement>(e => e.PreferredHeight = e.MinHeight = 24);
        var text = UiFactory.Label(template, "Lable", "", UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left);
        CharacterLayout.Fit(text.RectTransform, 0, 0, 0.78f, 1);
        for (var s = 1; s <= 3; s++)
        {
            var star = UiFactory.Image(template, "s" + s, ItemWindowArt.Star);
            CharacterLayout.Fit(star.RectTransform, 0.78f + 0.07f * (s - 1), 0.1f, 0.85f + 0.07f * (s - 1), 0.9f);
            star.RaycastTarget = false;
            star.Owner.SetActive(false);
        }
        return template;
    }

    static SceneObject StoneHint(SceneObject root)
    {
        var hint = UiFactory.Panel(root, "Stone Hint", PanelStyle.Dark);
        PlaceInContent(hint.RectTransform, 0.1f, 0.3f, 0.5f, 0.55f);
        var text = Label(hint.Owner, "Text", "Craft stones of an item's level can take the place of two of the three equal items.", UiTheme.SmallSize, UiTheme.TextLight);
        text.RectTransform.Stretch(UiPadding.All(12));
        var ok = UiFactory.Element("OK", hint.Owner);
        ok.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(140, 44));
        Button(ok.Owner, "Button", "OK", ButtonStyle.Green, () => hint.Owner.SetActive(false));
        hint.Owner.SetActive(false);
        return hint.Owner;
    }
}
