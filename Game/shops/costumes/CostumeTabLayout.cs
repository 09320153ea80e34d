/*
 * Builds the widgets of the costume tab and wires them to Frame_CostumeShop, which holds the tab's
 * state and behaviour. Build makes the preview and its figure, then the page buttons and the empty
 * card grid, and only then adds the tab, because the tab's fields point at those parts and the
 * click handlers are the tab's methods. Card is called later by the tab's UpdateWindow, which
 * destroys the old cards and makes one for each costume of the page shown.
 */
using System.Numerics;
using Game.items;
using Game.lobby;
using Game.player;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using ImageType = Platform.UI.Widgets.ImageType;

namespace Game.shops.costumes;

/// <summary>
/// The costume tab's screen: on the left the preview figure on its stage with the class between two arrows,
/// on the right the six page buttons over a grid of the page's costume cards. The figure stands far below
/// the village, where no camera looks, under the status whose hair and face it wears.
/// </summary>
public static class CostumeTabLayout
{
    const float Gap = 12;

    /// <summary>
    /// Shared by the grid in Build and by the size set in Card, so a card fills its cell.
    /// </summary>
    public static readonly Vector2 CellSize = new(190, 230);

    /// <summary>The page buttons' labels, in page order.</summary>
    public static readonly string[] PageNames = ["Weapon", "Sub Weapon", "Suit", "Head", "Mask", "Back"];

    public static Frame_CostumeShop Build(SceneObject panel)
    {
        var (previewPlace, shopPlace) = Two(UiBox.Whole.Columns(Gap, 1, 2));

        var preview = UiFactory.Panel(panel, "Preview", PanelStyle.Dark);
        previewPlace.Apply(preview.RectTransform);
        var (classPlace, stagePlace) = Two(UiBox.Whole.Inset(Gap).Rows(Gap, 1, 6));
        var (backPlace, namePlace, nextPlace) = Three(classPlace.Columns(Gap, 1, 2, 1));
        var back = UiFactory.Button(preview.Owner, "Back Class", "<", ButtonStyle.Gold);
        backPlace.Apply(back.RectTransform);
        var className = UiFactory.Label(preview.Owner, "Class Name", "", UiTheme.BodySize, UiTheme.TextLight);
        className.Bold = true;
        namePlace.Apply(className.RectTransform);
        var next = UiFactory.Button(preview.Owner, "Next Class", ">", ButtonStyle.Gold);
        nextPlace.Apply(next.RectTransform);
        var stage = UiFactory.Element("Stage", preview.Owner);
        stagePlace.Apply(stage);

        var figureRoot = new SceneObject("Costume Preview Figure");
        figureRoot.Transform.Position = new Vector3(40, -600, 0);
        // Not the player's own status: UpdateSuitData copies the player's hair and face into it
        // before the figure is dressed.
        var status = figureRoot.AddBehaviour<PlayerStatus>(p => p.isPlayer = false);
        var dresser = CharacterLooks.BuildFigure(figureRoot, isPlayerCostume: false);
        UiFactory.FigureView(stage.Owner, () => dresser.Owner, 150f, new UiPadding(0, 0, 0, 30), 30, 200, mirror: true);
        // Starts hidden; the tab's OnEnabled and OnDisabled switch this root on and off through
        // targetStatus, which sits on it.
        figureRoot.SetActive(false);

        var (pagesPlace, gridPlace) = Two(shopPlace.Rows(Gap, 1.6f, 7));
        var pages = UiFactory.Element("Menu", panel);
        pagesPlace.Apply(pages);
        // Three by two gives six boxes, one for each entry of PageNames; a further name would need
        // a larger grid.
        var pageBoxes = UiBox.Whole.Grid(3, 2, Gap / 2);
        var menu = new List<PageButton>();
        for (var p = 0; p < PageNames.Length; p++)
        {
            var button = L.Translated(UiFactory.Button(pages.Owner, "Page " + p, L.T(PageNames[p]), ButtonStyle.Gold), PageNames[p]);
            pageBoxes[p].Apply(button.RectTransform);
            // The red face covers the whole button, so it is made the first sibling to lie behind
            // the label, and takes no raycasts so that taps reach the button. UpdateWindow shows
            // it on the current page only.
            var marker = UiFactory.Image(button.Owner, "Selected", UiTheme.ButtonSprite(ButtonStyle.Red));
            marker.Type = ImageType.Sliced;
            marker.RaycastTarget = false;
            marker.RectTransform.Stretch();
            marker.Owner.SetAsFirstSibling();
            marker.Owner.SetActive(false);
            // The position in this list is the page number: the tab lights entry b when b equals
            // its page, so the order must match Frame_CostumeShop.PageAssets.
            menu.Add(new PageButton(button, marker.Owner));
        }
        var content = Game.shops.diamondshop.ShopCardLayout.Grid(panel, "Costumes", gridPlace, CellSize, 3);

        var tab = panel.AddBehaviour<Frame_CostumeShop>(t =>
        {
            t.content = content;
            t.menuButton = menu;
            t.costume = dresser;
            t.targetStatus = status;
            t.className = className;
        });
        for (var p = 0; p < menu.Count; p++)
        {
            // A for loop has one variable shared by its lambdas. Without this copy each button
            // would pass the final value 6, which ChangePage clamps to 5, and all would open the
            // Back page.
            var page = p;
            menu[p].Button.OnClick.AddListener(() => tab.ChangePage(page));
        }
        back.OnClick.AddListener(tab.BackClass);
        next.OnClick.AddListener(tab.NextClass);
        return tab;
    }

    /// <summary>One costume card; its children stand in the card's order (icon, name, owned mark, buy button, selection mark).</summary>
    public static CostumeCard Card(SceneObject parent, string name)
    {
        var rt = UiFactory.Element(name, parent);
        rt.SizeDelta = CellSize;
        var face = rt.Owner.AddBehaviour<Image>(i =>
        {
            i.Sprite = UiTheme.PanelSprite(PanelStyle.Parchment);
            i.Type = ImageType.Sliced;
        });
        // The button sits on the card's root, so a tap on the card picks the costume, while the
        // Buy button made below has its own click.
        var select = rt.Owner.AddBehaviour<Button>(b => b.TargetGraphic = face);
        var details = rt.Owner.AddBehaviour<ItemDetailsButton>();
        var (iconPlace, namePlace, buyPlace) = Three(UiBox.Whole.Inset(12).Rows(6, 4, 2, 2));

        var icon = UiFactory.Image(rt.Owner, "Icon");
        iconPlace.Centered(0.6f, 1f).Apply(icon.RectTransform);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var title = UiFactory.Label(rt.Owner, "Name", "", UiTheme.SmallSize, UiTheme.TextDark);
        title.Bold = true;
        namePlace.Apply(title.RectTransform);
        var owned = L.Translated(UiFactory.Label(rt.Owner, "Owned", L.T("Owned"), UiTheme.BodySize, UiTheme.Green), "Owned");
        owned.Bold = true;
        // The owned label and the buy button share one place; the tab's ShowMarks turns on exactly
        // one of them, by whether the player has the costume.
        buyPlace.Apply(owned.RectTransform);
        owned.Owner.SetActive(false);

        var buy = UiFactory.Button(rt.Owner, "Buy", "", ButtonStyle.Green);
        buyPlace.Apply(buy.RectTransform);
        var (coinPlace, pricePlace) = Two(UiBox.Whole.Inset(new UiPadding(10, 10, 6, 10)).Columns(6, 1, 3));
        // The price is the button's own label, moved into the right three quarters of the inset
        // area to leave the left quarter for the diamond.
        var price = buy.Label!;
        pricePlace.Apply(price.RectTransform);
        var diamond = UiFactory.Image(buy.Owner, "Currency", ShellArt.Diamond);
        diamond.RaycastTarget = false;
        coinPlace.Apply(diamond.RectTransform);

        var selected = UiFactory.Image(rt.Owner, "Selected", UiTheme.CheckSprite, UiTheme.Gold);
        selected.RaycastTarget = false;
        // Takes the right quarter of the width, then the top quarter of that column: a corner of
        // 47.5 by 57.5 on a card of 190 by 230.
        UiBox.Whole.Columns(0, 3, 1)[1].Rows(0, 1, 3)[0].Apply(selected.RectTransform);
        selected.Owner.SetActive(false);
        // The children were created in the order that CostumeCard documents, from icon to
        // selection mark, so a new child placed between them would shift those positions.
        return new CostumeCard(rt.Owner, select, details, icon, title, owned.Owner, buy, price, selected.Owner);
    }

    /// <summary>
    /// Names the boxes of a split by position; the number of weights passed to Rows or Columns must
    /// match, since a shorter array throws and extra boxes are dropped unnoticed.
    /// </summary>
    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);

    static (UiBox, UiBox, UiBox) Three(UiBox[] b) => (b[0], b[1], b[2]);
}
