/*
 * Builds the object trees for NPC shop windows, their item cards and a two-button menu, and binds
 * the buttons to the behaviours that run them. Build lays out a frame, fills it with one grid or
 * two lists, adds the quantity panel, and only then attaches the window behaviour, because its
 * fields need those parts and the listeners need the behaviour. Card makes a single blank card
 * under any parent, with its texts empty for the caller to fill. Menu takes two finished shop
 * windows, so they must be built before it, and it then takes their place as the NPC's npcShop.
 * Positions come from splitting a UiBox by weights and unpacking the result with Two, Three or
 * Four.
 */
using System.Numerics;
using Game.progression.ui;
using Game.shell.language;
using Game.shell.ui;
using Game.shops.diamondshop;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.shops.npc;

/// <summary>
/// Builds the NPC shops' windows on a window layer, in the one look: a window over most of the layer with a
/// grid of item cards, the upgrade button in its footer (the shops with tiers), and the quantity panel over
/// it; the hair shop's window with its two lists side by side. Each window starts hidden and is handed the
/// parts its layout made.
/// </summary>
public static class ShopWindowLayout
{
    const float Gap = 12;

    /// <summary>
    /// Serves both as the cell size of the three-column grid and as the size Card gives its panel,
    /// so one change moves both. Three cards need 3 x 350 = 1050 units across before any spacing.
    /// </summary>
    public static readonly Vector2 CardSize = new(350, 184);

    /// <summary>A card of the hair shop's lists, one a row in each half of the window.</summary>
    public static readonly Vector2 ListCardSize = new(490, 184);

    /// <summary>A shop window of kind <typeparamref name="T"/> for an NPC: its parts, its quantity panel, and its buttons bound.</summary>
    public static T Build<T>(WindowShade layer, string name, NPCShop npc, SceneObject? hudPanel, bool withUpgrade, bool twoLists = false) where T : ShopWindow, new()
    {
        // The behaviour is added to holder, while frame.Root is the object it receives as its
        // window and the one the layer watches.
        var (holder, frame) = ProgressionLayout.Window(layer.Owner, name, npc.shopName, UiBox.Whole.Centered(0.92f, 0.86f));
        var root = frame.Root;
        // Seven parts of the height go to the cards and one to the footer. Only the single grid
        // with withUpgrade uses this split; without the button the grid takes the whole content
        // area, and the two lists take its full height whatever withUpgrade says.
        var (gridPlace, footPlace) = Two(UiBox.Whole.Rows(Gap, 7, 1));
        SceneObject content;
        SceneObject? content2 = null;
        if (twoLists)
        {
            var (first, second) = Two(UiBox.Whole.Columns(2 * Gap, 1, 1));
            content = ListColumn(frame.Content.Owner, "Hairstyles", first);
            content2 = ListColumn(frame.Content.Owner, "Hair Dyes", second);
        }
        else content = ShopCardLayout.Grid(frame.Content.Owner, "Cards", withUpgrade ? gridPlace : UiBox.Whole, CardSize, 3);

        // These stay null without an upgrade button and go into the parts record that way, so code
        // reading the parts has to allow for null.
        Button? upgrade = null;
        Text? caption = null, price = null;
        if (withUpgrade)
        {
            upgrade = UiFactory.Button(frame.Content.Owner, "Button upgrade", "", ButtonStyle.Gold);
            // Index 1 is the second of two columns weighted 2 to 1, so the button fills the last
            // third of the footer and the rest stays empty.
            footPlace.Columns(Gap, 2, 1)[1].Apply(upgrade.RectTransform);
            var (captionPlace, pricePlace) = Two(UiBox.Whole.Inset(new UiPadding(10, 10, 4, 8)).Columns(Gap / 2, 3, 2));
            // The button's own label becomes the caption, so it is moved into the first three
            // fifths of the button; a second label, also a child of the button, takes the rest for
            // the price.
            caption = upgrade.Label!;
            caption.Owner.Name = "TextDetail";
            captionPlace.Apply(caption.RectTransform);
            price = UiFactory.Label(upgrade.Owner, "Text (TMP)", "", UiTheme.BodySize, UiTheme.TextDark);
            price.Bold = true;
            pricePlace.Apply(price.RectTransform);
        }
        var quantity = Quantity(root);
        var window = holder.AddBehaviour<T>(w =>
        {
            w.window = root;
            w.targetNPC = npc;
            w.content = content;
            w.panel_Lobby_ui = hudPanel;
            // This is the dimmed root of the quantity panel, which Quantity leaves inactive, so
            // the window opens without it.
            w.selectedWindow = quantity.Root;
            w.customSlider = quantity.Slider;
            w.costText = quantity.Cost;
            w.parts = new ShopWindowParts(frame.Title, upgrade, caption, price, content, content2, quantity);
            // Each icon can be null when the lookup finds no sprite for the code.
            w.iconChampion_sword = ClassIcon("SM0001");
            w.iconChampion_archer = ClassIcon("BM0001");
            w.iconChampion_knight = ClassIcon("KM0001");
            w.iconChampion_mage = ClassIcon("MM0001");
        });
        frame.Close.OnClick.AddListener(window.CloseWindow);
        upgrade?.OnClick.AddListener(window.UpgradeTier);
        // SliderUpdate takes no argument, so the new value is dropped here; the window holds the
        // same slider in customSlider.
        quantity.Slider.OnValueChanged.AddListener(_ => window.SliderUpdate());
        quantity.Confirm.OnClick.AddListener(window.ConfirmBuyItem);
        quantity.Cancel.OnClick.AddListener(window.CancelBuyItem);
        // Only the first window built for an NPC is stored; a second one for the same NPC leaves
        // npcShop as it is. Menu assigns without this check and so replaces whichever shop was
        // stored.
        npc.npcShop ??= window;
        layer.Watch(root);
        return window;
    }

    /// <summary>The weapon cards' class icons: each class's first weapon.</summary>
    static Sprite? ClassIcon(string code) => Game.art.items.ItemIcons.Find("Icon/" + code);

    /// <summary>A titled column of cards, one a row; the cards' parent.</summary>
    static SceneObject ListColumn(SceneObject parent, string titleKey, UiBox place)
    {
        var column = UiFactory.Element(titleKey, parent);
        place.Apply(column);
        // The title gets a tenth of the column's height and the cards the other nine, less the gap
        // between them.
        var (titlePlace, listPlace) = Two(UiBox.Whole.Rows(Gap / 2, 1, 9));
        ProgressionLayout.Translated(column.Owner, "Title", titleKey, titlePlace, UiTheme.BodySize, UiTheme.TextDark).Bold = true;
        return ShopCardLayout.Grid(column.Owner, "Cards", listPlace, ListCardSize, 1);
    }

    /// <summary>The quantity panel over the window: the item's icon, the slider between its count and its maximum, the total and the buttons.</summary>
    static QuantityPanel Quantity(SceneObject window)
    {
        // The dimming image covers the whole window and is the parent of everything else in the
        // panel, so switching this one object shows or hides it all.
        var box = UiFactory.Image(window, "Selected Window", null, ShellScreens.Dim);
        box.RectTransform.Stretch();
        var panel = UiFactory.Panel(box.Owner, "Panel", PanelStyle.Parchment);
        UiBox.Whole.Centered(0.5f, 0.6f).Apply(panel.RectTransform);
        // The weights add up to 6.3, so the icon's row gets 3 / 6.3, about 48 percent of the
        // height left after the inset and the three gaps.
        var (iconPlace, sliderPlace, costPlace, buttonsPlace) = Four(UiBox.Whole.Inset(2 * Gap).Rows(Gap, 3, 1, 1, 1.3f));
        var inner = UiFactory.Element("Panel", panel.Owner);
        iconPlace.Apply(inner);
        var icon = UiFactory.Image(inner.Owner, "Icon");
        UiBox.Whole.Centered(0.3f, 1f).Apply(icon.RectTransform);
        icon.PreserveAspect = true;

        // With all three numbers at 1 the slider has nothing to choose until a larger maximum is
        // set; the starting texts "x 1" and "1" agree with that.
        var slider = UiFactory.Slider(panel.Owner, "Slider", 1, 1, 1, wholeNumbers: true);
        // The middle of three columns weighted 1, 5, 1 leaves a fifth of the slider's width free
        // on each side. The two labels are children of the slider but lie outside its 0 to 1
        // range, so they fall in that free space and move with it.
        sliderPlace.Columns(Gap, 1, 5, 1)[1].Apply(slider.RectTransform);
        // The count and the maximum stand left and right of the slider's track, a sixth of its length each.
        var count = ProgressionLayout.Text(slider.Owner, "V3", "x 1", new UiBox(new Vector2(-0.22f, 0), new Vector2(-0.02f, 1), Vector2.Zero, Vector2.Zero), UiTheme.BodySize, UiTheme.TextDark);
        count.Bold = true;
        var max = ProgressionLayout.Text(slider.Owner, "V2", "1", new UiBox(new Vector2(1.02f, 0), new Vector2(1.22f, 1), Vector2.Zero, Vector2.Zero), UiTheme.BodySize, UiTheme.TextDark);
        var cost = ProgressionLayout.Text(panel.Owner, "Cost", "", costPlace, UiTheme.BodySize, UiTheme.TextDark);
        cost.Bold = true;
        var (cancelPlace, confirmPlace) = Two(buttonsPlace.Columns(2 * Gap, 1, 1));
        var cancel = L.Translated(UiFactory.Button(panel.Owner, "Cancel", L.T("Cancel"), ButtonStyle.Grey), "Cancel");
        cancelPlace.Apply(cancel.RectTransform);
        var confirm = L.Translated(UiFactory.Button(panel.Owner, "Confirm", L.T("Buy"), ButtonStyle.Green), "Buy");
        confirmPlace.Apply(confirm.RectTransform);
        box.Owner.SetActive(false);
        // The maximum is passed before the count. Both are texts given by position, so swapping
        // them would still compile and show each number on the wrong side.
        return new QuantityPanel(box.Owner, icon, slider, max, count, cost, confirm, cancel);
    }

    /// <summary>One item card, its parts named as the shop's cards have always been.</summary>
    public static ShopItemCard Card(SceneObject parent, string name)
    {
        var card = UiFactory.Panel(parent, name, PanelStyle.Parchment);
        card.RectTransform.SizeDelta = CardSize;
        // Of the card's 350 units, 24 go to the inset and 24 to the two gaps; the remaining 302
        // split into about 60 for the icon, 154 for the texts and 87 for the class icon and buy
        // button.
        var (iconPlace, middlePlace, rightPlace) = Three(UiBox.Whole.Inset(Gap).Columns(Gap, 0.9f, 2.3f, 1.3f));

        var oval = UiFactory.Image(card.Owner, "oval icon", UiTheme.RoundButtonSprite(ButtonStyle.Gold));
        iconPlace.Centered(1f, 0.62f).Apply(oval.RectTransform);
        oval.PreserveAspect = true;
        // The picture takes no pointer hits, so it does not block input meant for what lies behind
        // it.
        oval.RaycastTarget = false;
        var icon = UiFactory.Image(oval.Owner, "Image icon");
        icon.RectTransform.Stretch(UiPadding.All(10));
        icon.RaycastTarget = false;

        var (namePlace, describePlace, requirePlace) = Three(middlePlace.Rows(Gap / 2, 1, 2, 1));
        var title = UiFactory.Label(card.Owner, "name txt", "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        title.Bold = true;
        namePlace.Apply(title.RectTransform);
        var description = UiFactory.Element("description", card.Owner);
        describePlace.Apply(description);
        // Labels and values are two separate texts of one size, aligned to opposite edges, so a
        // row reads across only while both hold the same number of lines.
        var (labelPlace, valuePlace) = Two(UiBox.Whole.Columns(Gap / 2, 2, 1));
        var labels = ProgressionLayout.Text(description.Owner, "Text (TMP)_label", "", labelPlace, UiTheme.SmallSize, UiTheme.TextDark, Alignment.Left);
        var values = ProgressionLayout.Text(description.Owner, "Text (TMP)_value", "", valuePlace, UiTheme.SmallSize, UiTheme.TextDark, Alignment.Right);
        var require = UiFactory.Element("require", card.Owner);
        requirePlace.Apply(require);
        // Four boxes share the middle column's 154 units: less three gaps of 6, the level gets
        // about 37 and each attribute about 33. The indexes passed to Require below must stay
        // within these four.
        var requireBoxes = UiBox.Whole.Columns(Gap / 2, 1.1f, 1, 1, 1);
        Text Require(string n, int i)
        {
            var label = ProgressionLayout.Text(require.Owner, n, "", requireBoxes[i], UiTheme.SmallSize - 2, UiTheme.Red, Alignment.Left);
            // The box is too narrow for wrapping to help; a longer text stays on one line instead
            // of breaking into the space below.
            label.Wrap = false;
            return label;
        }
        var (lv, str, agi, intel) = (Require("Text require_lv", 0), Require("Text require_Str", 1), Require("Text require_Agi", 2), Require("Text require_Int", 3));

        var (classPlace, buyPlace) = Two(rightPlace.Rows(Gap, 1, 1));
        var classIcon = UiFactory.Image(card.Owner, "Image_3");
        classPlace.Centered(0.6f, 1f).Apply(classIcon.RectTransform);
        classIcon.PreserveAspect = true;
        classIcon.RaycastTarget = false;
        // Hidden until the code that fills the card decides to show a class.
        classIcon.Owner.SetActive(false);
        var buy = UiFactory.Button(card.Owner, "Button Buy", "", ButtonStyle.Green);
        buyPlace.Apply(buy.RectTransform);
        var bar = UiFactory.Element("price bar", buy.Owner);
        bar.Stretch(new UiPadding(6, 6, 4, 8));
        var price = buy.Label!;
        // The button's own label is moved under the bar and becomes the price. It has to be
        // stretched after the move, since its anchors then refer to the bar and not to the button.
        price.Owner.SetParent(bar.Owner, keepWorldPosition: false);
        price.Owner.Name = "Text (TMP) price";
        price.RectTransform.Stretch();
        price.Wrap = false;
        price.FontSize = UiTheme.SmallSize + 2;
        var cart = card.Owner.AddBehaviour<CartData>();
        // The order is the record's, not the order of creation: price comes before title, and the
        // texts are all of one type, so a mix-up would not be caught by the compiler.
        return new ShopItemCard(card.Owner, icon, price, title, labels, values, lv, str, agi, intel, classIcon, buy, cart);
    }

    /// <summary>The accessory NPC's menu: a small window with its two choices.</summary>
    public static Game.shops.hair.AccessorryMenu Menu(WindowShade layer, NPCShop npc, SceneObject? hudPanel, ShopWindow accessoryShop, ShopWindow hairShop)
    {
        var (holder, frame) = ProgressionLayout.Window(layer.Owner, "Accessory Menu", npc.shopName, UiBox.Whole.Centered(0.46f, 0.5f));
        var (accessoryPlace, hairPlace) = Two(UiBox.Whole.Inset(Gap).Rows(2 * Gap, 1, 1));
        var accessory = L.Translated(UiFactory.Button(frame.Content.Owner, "Accessory Shop", L.T("Accessory Shop"), ButtonStyle.Gold), "Accessory Shop");
        accessoryPlace.Apply(accessory.RectTransform);
        var hair = L.Translated(UiFactory.Button(frame.Content.Owner, "Hair Shop", L.T("Hair Shop"), ButtonStyle.Gold), "Hair Shop");
        hairPlace.Apply(hair.RectTransform);
        var menu = holder.AddBehaviour<Game.shops.hair.AccessorryMenu>(m =>
        {
            m.window = frame.Root;
            m.targetNPC = npc;
            m.panel_Lobby_ui = hudPanel;
            m.accessoryShop = accessoryShop;
            m.hairShop = hairShop;
            // The menu has only a title and a content parent; the upgrade parts, second list and
            // quantity panel are null.
            m.parts = new ShopWindowParts(frame.Title, null, null, null, frame.Content.Owner, null, null);
        });
        frame.Close.OnClick.AddListener(menu.CloseWindow);
        accessory.OnClick.AddListener(menu.OpenAccessoryShop);
        hair.OnClick.AddListener(menu.OpenHairShop);
        // Overwrites the shop window that Build may have stored, so the NPC leads to the menu and
        // the menu leads to the shops.
        npc.npcShop = menu;
        layer.Watch(frame.Root);
        return menu;
    }

    /// <summary>
    /// Lets a split be unpacked by name in one line. The array needs at least as many boxes as the
    /// tuple, or the indexing throws; extra boxes are ignored without notice, so the weights and
    /// the helper must be changed together.
    /// </summary>
    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);

    static (UiBox, UiBox, UiBox) Three(UiBox[] b) => (b[0], b[1], b[2]);

    static (UiBox, UiBox, UiBox, UiBox) Four(UiBox[] b) => (b[0], b[1], b[2], b[3]);
}
