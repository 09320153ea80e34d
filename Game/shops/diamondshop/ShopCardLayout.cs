using Game.items;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.shops.diamondshop;

/// <summary>
/// One card of the pack and "other" tabs, in the one look: a parchment card with the goods' icon over their
/// name, the stock line and a green buy button with the price beside its currency's icon; a red "Sold out"
/// band across it while nothing is left.
/// </summary>
public static class ShopCardLayout
{
    const float Gap = 6;

    /// <summary>Where the cards of a tab stand: a fixed cell in a scroll view's grid.</summary>
    public static readonly System.Numerics.Vector2 CellSize = new(208, 244);

    public static ShopCard Build(SceneObject parent, string name, Sprite currency)
    {
        var card = UiFactory.Panel(parent, name, PanelStyle.Parchment);
        card.RectTransform.SizeDelta = CellSize;
        var (iconPlace, namePlace, stockPlace, buyPlace) = Four(UiBox.Whole.Inset(12).Rows(Gap, 4, 2, 1, 2));

        var icon = UiFactory.Image(card.Owner, "Icon");
        iconPlace.Centered(0.62f, 1f).Apply(icon.RectTransform);
        icon.PreserveAspect = true;
        var details = icon.Owner.AddBehaviour<ItemDetailsButton>();

        var title = UiFactory.Label(card.Owner, "Name", "", UiTheme.SmallSize, UiTheme.TextDark);
        namePlace.Apply(title.RectTransform);
        title.Bold = true;

        var soldOut = UiFactory.Image(card.Owner, "Sold Out", UiTheme.Ribbon, UiTheme.Red);
        soldOut.Type = ImageType.Sliced;
        soldOut.RaycastTarget = false;
        iconPlace.Centered(1f, 0.42f).Apply(soldOut.RectTransform);
        L.Translated(UiFactory.Label(soldOut.Owner, "Text", L.T("Sold out"), UiTheme.BodySize, UiTheme.TextLight), "Sold out").Bold = true;
        soldOut.Owner.SetActive(false);

        var buy = UiFactory.Button(card.Owner, "Buy", "", ButtonStyle.Green);
        buyPlace.Apply(buy.RectTransform);
        var (coinPlace, pricePlace) = Two(UiBox.Whole.Inset(new UiPadding(10, 10, 6, 10)).Columns(Gap, 1, 3));
        var price = buy.Label!;
        pricePlace.Apply(price.RectTransform);
        var coin = UiFactory.Image(buy.Owner, "Currency", currency);
        coin.RaycastTarget = false;
        coinPlace.Apply(coin.RectTransform);

        var stock = UiFactory.Label(card.Owner, "Stock", "", UiTheme.SmallSize, UiTheme.TextDark);
        stockPlace.Apply(stock.RectTransform);

        // The children stand in the card's order: icon, name, sold-out marker, buy button, stock line.
        return new ShopCard(card.Owner, icon, details, title, soldOut.Owner, buy, price, stock);
    }

    /// <summary>A scroll view in a place whose content is a grid of cards of a size, so many to a row; the content.</summary>
    public static SceneObject Grid(SceneObject parent, string name, UiBox place, System.Numerics.Vector2 cell, int columns)
    {
        var scroll = UiFactory.ScrollView(parent, name);
        place.Apply((RectTransform)scroll.Transform);
        var content = scroll.Content!;
        content.Owner.AddBehaviour<GridLayoutGroup>(g =>
        {
            g.CellSize = cell;
            g.Spacing = new System.Numerics.Vector2(2 * Gap, 2 * Gap);
            g.Padding = UiPadding.All(2 * Gap);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = columns;
        });
        content.Owner.AddBehaviour<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        return content.Owner;
    }

    /// <summary>Shows a card's goods: one item with its own icon and name, or several under the card's picture and title.</summary>
    public static void ShowGoods(ShopCard card, cards.DiamondItemData data)
    {
        if (data.sellType == cards.DiamondItemShopType.SingleItem && data.FirstItem is { } item)
        {
            card.Icon.Sprite = item.itemIcon;
            (card.Details.item, card.Details.page) = (item, 0);
            card.Name.Content = item.GetItemName();
            return;
        }
        card.Icon.Sprite = data.previewIcon;
        card.Details.item_mul = [.. data.item];
        card.Details.itemNum_mul = [.. data.itemNum];
        card.Details.mul_name = L.T(data.itemName);
        card.Details.page = 1;
        card.Name.Content = L.T(data.itemName);
    }

    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);

    static (UiBox, UiBox, UiBox, UiBox) Four(UiBox[] b) => (b[0], b[1], b[2], b[3]);
}
