using Game.progression.ui;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Game.progression.ui.ProgressionLayout;

namespace Game.shops.coinshop;

/// <summary>
/// Builds the daily coin shop on a window layer: the diamonds a trade costs, an arrow, and the coins it
/// gives, over the trades left today, the trade button and the time to the day's reset. Hidden at first.
/// </summary>
public static class DialyCoinShopLayout
{
    public const string ObjectName = "Daily Coin Shop";

    public static DialyCoinShop Build(WindowShade layer)
    {
        var (holder, parts) = Window(layer.Owner, ObjectName, "Coin Shop", UiBox.Whole.Centered(0.5f, 0.66f));
        var content = parts.Content.Owner;
        var (tradePlace, countPlace, buyPlace, resetPlace) = Four(UiBox.Whole.Rows(Gap, 3, 1, 1.2f, 1));

        var (pricePlace, arrowPlace, giftPlace) = Three(tradePlace.Columns(Gap, 2, 1, 2));
        var price = Cell(content, "Price", ShellArt.Diamond, pricePlace);
        Text(content, "Arrow", "→", arrowPlace, UiTheme.TitleSize, UiTheme.TextDark).Bold = true;
        var gift = Cell(content, "Gift", ShellArt.Coin, giftPlace);

        var counter = Text(content, "Counter", "", countPlace.Centered(0.6f, 1f), UiTheme.BodySize, UiTheme.TextDark);
        counter.Bold = true;
        var buy = L.Translated(UiFactory.Button(content, "Buy", L.T("Buy Coins"), ButtonStyle.Green), "Buy Coins");
        buyPlace.Centered(0.5f, 1f).Apply(buy.RectTransform);
        var reset = Text(content, "Reset", "", resetPlace, UiTheme.SmallSize, UiTheme.TextDark);

        var shop = holder.AddBehaviour<DialyCoinShop>(s =>
        {
            s.window = parts.Root;
            s.counterText = counter;
            s.buyBTN = buy;
            s.diamondText = price;
            s.coinGiftText = gift;
            s.reset_txt = reset;
        });
        buy.OnClick.AddListener(shop.BuyCoin);
        parts.Close.OnClick.AddListener(shop.CloseWindow);
        layer.Watch(parts.Root);
        return shop;
    }

    /// <summary>A dark cell with a currency's icon over its amount; the amount's text.</summary>
    static Text Cell(SceneObject parent, string name, Platform.Rendering.Sprite icon, UiBox place)
    {
        var cell = UiFactory.Panel(parent, name, PanelStyle.Dark);
        place.Apply(cell.RectTransform);
        var (iconPlace, amountPlace) = Two(UiBox.Whole.Inset(Gap).Rows(Gap / 2, 3, 1));
        var image = UiFactory.Image(cell.Owner, "Icon", icon);
        image.RaycastTarget = false;
        iconPlace.Apply(image.RectTransform);
        var amount = Text(cell.Owner, "Amount", "", amountPlace, UiTheme.TitleSize, UiTheme.Gold);
        amount.Bold = true;
        return amount;
    }

    static (UiBox, UiBox, UiBox, UiBox) Four(UiBox[] b) => (b[0], b[1], b[2], b[3]);
}
