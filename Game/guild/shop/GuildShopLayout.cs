using Game.shell.language;
using Game.shell.ui;
using Game.shops.cards;
using Game.shops.diamondshop;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.guild.shop;

/// <summary>
/// Builds the guild shop on a window canvas: over the grid of cards, the personal guild coin ("Coin", its
/// value in "Value" and a loading sign in "Loading"). The tiers are the "diamondshop" lists of
/// <see cref="Tiers"/>, the first tier first; the HUD's "Guild Shop" button opens it.
/// </summary>
public static class GuildShopLayout
{
    public const string ObjectName = "Guild Shop";
    /// <summary>The tiers' lists in the "diamondshop" bundle: a guild of level L opens the first L.</summary>
    public static readonly IReadOnlyList<string> Tiers = ["Guild_1", "Guild_2", "Guild_3", "Guild_4"];

    const float Gap = 12;

    public static GuildShopWindow Build(SceneObject canvas, SceneObject? shopButton)
    {
        var holder = UiFactory.Element(ObjectName, canvas);
        holder.Stretch();
        var frame = UiFactory.Window(holder.Owner, "Window", L.T("Guild Shop"), UiBox.Whole.Centered(0.8f, 0.86f));
        L.Translated(frame.Title, "Guild Shop");
        var (coinPlace, gridPlace) = Two(UiBox.Whole.Rows(Gap, 1, 8));
        var coin = UiFactory.Panel(frame.Content.Owner, "Coin", PanelStyle.Dark);
        coinPlace.Columns(Gap, 2, 1.4f)[1].Apply(coin.RectTransform);
        var (iconPlace, labelPlace, valuePlace) = Three(UiBox.Whole.Inset(new UiPadding(10, 12, 4, 4)).Columns(6, 0.6f, 2, 1.6f));
        var icon = UiFactory.Image(coin.Owner, "Icon", ShellArt.Coin);
        icon.PreserveAspect = true;
        iconPlace.Apply(icon.RectTransform);
        labelPlace.Apply(L.Translated(UiFactory.Label(coin.Owner, "Label", L.T("Guild Coin"), UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left), "Guild Coin").RectTransform);
        var value = UiFactory.Label(coin.Owner, "Value", "0", UiTheme.BodySize, UiTheme.Gold, Alignment.Right);
        value.RichText = false;
        value.Bold = true;
        valuePlace.Apply(value.RectTransform);
        var loading = L.Translated(UiFactory.Label(coin.Owner, "Loading", L.T("Loading..."), UiTheme.SmallSize, UiTheme.TextLight), "Loading...");
        loading.Owner.SetActive(false);
        var content = ShopCardLayout.Grid(frame.Content.Owner, "Goods", gridPlace, ShopCardLayout.CellSize, 4);

        var tiers = new List<DiamondShopData>();
        // A refused list (logged) keeps its tier's place, empty, so that no card opens at another level.
        foreach (var name in Tiers) tiers.Add(DiamondShopTables.Load(name) ?? new DiamondShopData { name = name });
        var window = holder.Owner.AddBehaviour<GuildShopWindow>(w =>
        {
            w.window = frame.Root;
            w.parts = new GuildShopParts(value, loading.Owner, content);
            w.shopButton = shopButton;
            w.itemShopList = tiers;
        });
        frame.Close.OnClick.AddListener(window.CloseWindow);
        shopButton?.GetBehaviour<Button>()?.OnClick.AddListener(window.OpenWindow);
        frame.Root.SetActive(false);
        return window;
    }

    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);

    static (UiBox, UiBox, UiBox) Three(UiBox[] b) => (b[0], b[1], b[2]);
}
