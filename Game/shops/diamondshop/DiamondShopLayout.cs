/*
 * Assembles the diamond shop in one pass of Build: the framed window, a tab list beside a panel
 * area, a toggle and an empty panel per row of the Tabs table, each panel's contents, and last the
 * shop component and the listeners. Two dictionaries keyed by the toggle's object name carry
 * toggles and panels between these steps, so the table's names and the literals in Build must
 * match. Afterwards a toggle's change shows or hides its panel and asks the shop window for the
 * sound.
 */
using Game.progression.ui;
using Game.shell.language;
using Game.shell.ui;
using Game.shops.costumes;
using Game.shops.packs;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.shops.diamondshop;

/// <summary>
/// Builds the diamond shop on a window layer: a window over the whole layer with the column of tab buttons
/// on its left ("Panel padding/left/Image/Scroll View/Viewport/Content/" + each tab's name) and the tabs'
/// panels on its right: the coin packs under "spacial", the costumes, the day, week and month packs, the
/// other goods, and the diamond top-up's seven packs (bought through the store). The window starts hidden on
/// the day packs' tab.
/// </summary>
public static class DiamondShopLayout
{
    public const string ObjectName = "Diamond Shop";
    /// <summary>
    /// Spells out the object names given in Build, so renaming an element there means changing this
    /// path too.
    /// </summary>
    public const string TabsPath = "Panel padding/left/Image/Scroll View/Viewport/Content/";

    const float Gap = 12;

    /// <summary>What the layout made: the window and its tabs' components.</summary>
    public sealed record Parts(DiamondShop_window Shop, IReadOnlyList<FrameFenloPack> Packs, Frame_Other Other, Frame_CostumeShop Costumes, Frame_Diamond Diamonds,
        DiamondPackLayout.Parts DiamondTab);

    /// <summary>The tabs in the column's order: the toggle's object name, its label and the panel's name.</summary>
    static readonly (string Toggle, string Label, string Panel)[] Tabs =
    [
        ("btn tab fenlo pack", "Daily Packs", "Panel Fenlo Pack"),
        ("btn tab weekly pack", "Weekly Packs", "Panel Weekly Pack"),
        ("btn tab montly pack", "Monthly Packs", "Panel Montly Pack"),
        ("btn tab spacial", "Coin Packs", "Panel Spacial"),
        ("btn tab costume", "Costumes", "Panel Costume"),
        ("btn tab other", "Others", "Panel Other"),
        ("btn tab diamond", "Diamonds", "Panel Diamond"),
    ];

    public static Parts Build(WindowShade layer)
    {
        var (holder, frame) = ProgressionLayout.Window(layer.Owner, ObjectName, "Diamond Shop", UiBox.Whole.Inset(new UiPadding(24, 24, 30, 30)));
        var root = frame.Root;
        root.SetActive(true);
        var body = ProgressionLayout.Body(root, "Panel padding");
        // The widths are shared 1 to 4.6, so the tab column gets 1/5.6, about 18%, of what the gap
        // leaves.
        var (leftPlace, rightPlace) = Two(UiBox.Whole.Columns(Gap, 1, 4.6f));
        var left = UiFactory.Element("left", body.Owner);
        leftPlace.Apply(left);
        var column = UiFactory.Panel(left.Owner, "Image", PanelStyle.Dark);
        column.RectTransform.Stretch();
        var scroll = UiFactory.ScrollList(column.Owner, "Scroll View", vertical: true, withScrollbar: false);
        ((RectTransform)scroll.Transform).Stretch(UiPadding.All(6));
        var right = UiFactory.Element("right", body.Owner);
        rightPlace.Apply(right);

        // The shared group makes the choice exclusive: turning one toggle on turns the previous
        // one off, whose own listener then hides its panel. The shop's openers rely on this, as
        // they only switch their tab on.
        var group = scroll.Content!.Owner.AddBehaviour<ToggleGroup>();
        var toggles = new Dictionary<string, Toggle>();
        var panels = new Dictionary<string, SceneObject>();
        // The table's order becomes the column's order. The panels are all stretched over the same
        // area, so only the chosen one may be active.
        foreach (var (toggleName, label, panelName) in Tabs)
        {
            var panel = UiFactory.Element(panelName, right.Owner);
            panel.Stretch();
            panels[toggleName] = panel.Owner;
            toggles[toggleName] = TabToggle(scroll.Content.Owner, toggleName, label, group);
        }

        var packs = new List<FrameFenloPack>
        {
            PackTab(panels["btn tab fenlo pack"], ShopResetType.Day),
            PackTab(panels["btn tab weekly pack"], ShopResetType.Week),
            PackTab(panels["btn tab montly pack"], ShopResetType.Month),
            PackTab(panels["btn tab spacial"], ShopResetType.Day_Coin),
        };
        var costumes = CostumeTabLayout.Build(panels["btn tab costume"]);
        var otherPanel = panels["btn tab other"];
        // Four cells of 208 with three spacings of 12 and a padding of 12 at both sides make a row
        // 892 wide.
        var otherContent = ShopCardLayout.Grid(otherPanel, "Goods", UiBox.Whole, ShopCardLayout.CellSize, 4);
        // The frame loads its card list by this file name and draws no cards while its content is
        // null.
        var other = otherPanel.AddBehaviour<Frame_Other>(o => (o.content, o.fileName) = (otherContent, "Other"));
        var diamonds = DiamondPackLayout.Build(panels["btn tab diamond"]);

        // Sits on the holder and not on the root, which is the object that opening and closing
        // show and hide. Without the window set, OpenWindow returns false.
        var shop = holder.AddBehaviour<DiamondShop_window>(w =>
        {
            w.window = root;
            w.tab_fenlo_pack = toggles["btn tab fenlo pack"];
            w.tab_weekly_pack = toggles["btn tab weekly pack"];
            w.tab_montly_pack = toggles["btn tab montly pack"];
            w.tab_spacial = toggles["btn tab spacial"];
            w.tab_costume = toggles["btn tab costume"];
            w.tab_other = toggles["btn tab other"];
            w.tab_diamond = toggles["btn tab diamond"];
        });
        // A second loop, because the listeners capture the shop, which exists only now.
        foreach (var (toggleName, _, _) in Tabs)
        {
            var (toggle, panel) = (toggles[toggleName], panels[toggleName]);
            // Going from Daily Packs to Costumes runs two listeners: the daily one gets false and
            // hides its panel silently, the costume one gets true, shows its panel and plays the
            // sound.
            toggle.OnValueChanged.AddListener(on =>
            {
                panel.SetActive(on);
                shop.PlaySound(toggle);
            });
            panel.SetActive(false);
        }
        // Set without notifying, so building the shop plays no sound; the listener does not run
        // either, hence the panel is activated by hand on the next line.
        toggles["btn tab fenlo pack"].SetIsOnWithoutNotify(true);
        panels["btn tab fenlo pack"].SetActive(true);
        frame.Close.OnClick.AddListener(shop.CloseWindow);
        root.SetActive(false);
        layer.Watch(root);
        return new Parts(shop, packs, other, costumes, diamonds.Packs, diamonds);
    }

    /// <summary>A tab's button: a gold face, the red mark that shows while it is chosen, and its label.</summary>
    static Toggle TabToggle(SceneObject list, string name, string label, ToggleGroup group)
    {
        var rt = UiFactory.Element(name, list);
        rt.Owner.AddBehaviour<LayoutElement>(l => l.PreferredHeight = 64);
        var face = rt.Owner.AddBehaviour<Image>(i =>
        {
            i.Sprite = UiTheme.ButtonSprite(ButtonStyle.Gold);
            i.Type = ImageType.Sliced;
        });
        var mark = UiFactory.Image(rt.Owner, "Checkmark", UiTheme.ButtonSprite(ButtonStyle.Red));
        mark.Type = ImageType.Sliced;
        // Lets presses pass through the mark to the face beneath it.
        mark.RaycastTarget = false;
        mark.RectTransform.Stretch();
        // Made after the mark, so the label is drawn over it and stays readable on the chosen tab.
        var text = L.Translated(UiFactory.Label(rt.Owner, "Label", L.T(label), UiTheme.BodySize, UiTheme.TextLight), label);
        text.Bold = true;
        text.RectTransform.Stretch(new UiPadding(8, 8, 4, 8));
        return rt.Owner.AddBehaviour<Toggle>(t =>
        {
            t.TargetGraphic = face;
            t.Checkmark = mark;
            t.Group = group;
        });
    }

    /// <summary>A limited-pack tab: its countdown over a grid of its cards.</summary>
    static FrameFenloPack PackTab(SceneObject panel, ShopResetType type)
    {
        // The countdown's row takes a tenth of the height left by the gap, the grid the rest.
        var (timePlace, gridPlace) = Two(UiBox.Whole.Rows(Gap, 1, 9));
        var band = UiFactory.Panel(panel, "Reset", PanelStyle.Dark);
        // Splits the row into equal halves and uses the right one, leaving the left half empty.
        timePlace.Columns(0, 1, 1)[1].Apply(band.RectTransform);
        var countdown = UiFactory.Label(band.Owner, "Text", "", UiTheme.SmallSize, UiTheme.Gold);
        countdown.Bold = true;
        var content = ShopCardLayout.Grid(panel, "Packs", gridPlace, ShopCardLayout.CellSize, 4);
        return panel.AddBehaviour<FrameFenloPack>(f =>
        {
            f.textRestore = countdown;
            f.content = content;
            f.resetType = type;
            // The card list follows from the reset type, so the two cannot disagree.
            f.fileName = LimitedTabs.Asset(type);
        });
    }

    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);
}
