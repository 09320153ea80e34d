using System.Globalization;
using Game.items;
using Game.progression.ui;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Game.progression.ui.ProgressionLayout;

namespace Game.shops.mall;

/// <summary>
/// Builds the item mall on a window layer: a row of five tabs (resale, daily, weekly, soul, remove ads) over
/// the five pages. The resale page holds a card of its own for each resale bundle (its name, its lines with
/// their icons and amounts, its VIP points, the buy button with the store's price and a sold-out mark); the
/// daily, weekly and soul pages get their cards built from the card template under "Scroll View/Viewport/
/// Content" each time they show; the remove-ads page only tells its content. The resale, daily and weekly
/// pages count down to their reset. The bundles are the shipped table's (Content/rewards/mall.json), their
/// items from the catalogue. Hidden at first.
/// </summary>
public static class MallWindowLayout
{
    public const string ObjectName = "Item Mall";
    public const string CardListPath = "Scroll View/Viewport/Content";

    /// <summary>The tabs in page order: the tab's object name, its label, the page's object name.</summary>
    static readonly (string Tab, string Label, string Page)[] Pages =
    [
        ("tab_resale", "Resale", "content_resale"),
        ("tab_daily_shop", "Daily", "content_daily_shop"),
        ("tab_weekly_shop", "Weekly", "content_weekly_shop"),
        ("tab_soul_shop", "Soul", "content_soul_shop"),
        ("tab_remove_ads", "Remove Ads", "content_remove_ads"),
    ];

    static readonly System.Numerics.Vector2 CardSize = new(208, 260);
    static readonly System.Numerics.Vector2 ResaleSize = new(264, 330);

    public static MallWindow Build(WindowShade layer)
    {
        var (holder, window) = Window(layer.Owner, ObjectName, "Item Mall", UiBox.Whole.Inset(new UiPadding(40, 40, 30, 30)));
        var content = window.Content.Owner;
        var (tabsPlace, pagesPlace) = Two(UiBox.Whole.Rows(Gap, 1, 8));
        var tabRow = UiFactory.Element("Tabs", content);
        tabsPlace.Apply(tabRow);
        var tabBoxes = UiBox.Whole.Columns(Gap, 1, 1, 1, 1, 1);
        var tabs = new List<MallTabParts>();
        var pages = new List<SceneObject>();
        for (var p = 0; p < Pages.Length; p++)
        {
            tabs.Add(Tab(tabRow.Owner, Pages[p].Tab, Pages[p].Label, tabBoxes[p]));
            var page = UiFactory.Element(Pages[p].Page, content);
            pagesPlace.Apply(page);
            pages.Add(page.Owner);
        }

        var templates = Templates(holder);
        var card = CardTemplate(templates);
        var catalogue = ItemPoolManager.instance;
        var resale = Resale(pages[MallBundles.ResalePage], MallBundles.Shipped(MallBundles.ResalePage), catalogue, out var resaleTimeout);
        var daily = BuiltPage(pages[MallBundles.DailyPage], withCountdown: true, out var dailyTimeout);
        var weekly = BuiltPage(pages[MallBundles.WeeklyPage], withCountdown: true, out var weeklyTimeout);
        var soul = BuiltPage(pages[MallBundles.SoulPage], withCountdown: false, out _);
        RemoveAds(pages[MallBundles.RemoveAdsPage]);

        var mall = holder.AddBehaviour<MallWindow>(m =>
        {
            m.window = window.Root;
            (m.tab_resale, m.tab_daily_shop, m.tab_weekly_shop, m.tab_soul_shop, m.tab_remove_ads) = (tabs[0].Button, tabs[1].Button, tabs[2].Button, tabs[3].Button, tabs[4].Button);
            (m.content_resale, m.content_daily_shop, m.content_weekly_shop, m.content_soul_shop, m.content_remove_ads) = (pages[0], pages[1], pages[2], pages[3], pages[4]);
            (m.resale_timeout_text, m.daily_timeout_text, m.weekly_timeout_text) = (resaleTimeout, dailyTimeout, weeklyTimeout);
            (m.diamond_icon, m.coin_icon) = (ShellArt.Diamond, ShellArt.Coin);
            m.ItemCard = card;
            m.resaleNow = resale;
            m.dailyList = Bundles(MallBundles.Shipped(MallBundles.DailyPage), catalogue);
            m.weeklyList = Bundles(MallBundles.Shipped(MallBundles.WeeklyPage), catalogue);
            m.soulList = Bundles(MallBundles.Shipped(MallBundles.SoulPage), catalogue);
            m.parts = new MallWindowParts(tabs, pages, new Dictionary<int, SceneObject>
            {
                [MallBundles.DailyPage] = daily,
                [MallBundles.WeeklyPage] = weekly,
                [MallBundles.SoulPage] = soul,
            }, window.Close);
        });
        for (var p = 0; p < tabs.Count; p++)
        {
            var page = p;
            tabs[p].Button.OnClick.AddListener(() => mall.UpdateWindow(page));
        }
        window.Close.OnClick.AddListener(mall.CloseWindow);
        layer.Watch(window.Root);
        return mall;
    }

    /// <summary>The window's bundles of a page: the table's records with their items from the catalogue (a line
    /// whose item the catalogue lacks shows nothing; the server still grants it by code).</summary>
    static List<MallData> Bundles(IReadOnlyList<MallBundleRecord> records, ItemPoolManager? catalogue) => [.. records.Select(r => new MallData
    {
        name = r.name,
        VIP = r.VIP,
        price = r.Tier,
        packIcon = r.packIcon.Length > 0 ? catalogue?.GetItemByString(r.packIcon + "|1|")?.itemIcon : null,
        itemList = [.. r.itemList.Select(l => new MallItemData
        {
            option = l.Kind,
            amount = l.amount,
            itemData = l.Kind == Mall_Option_Sell.Item ? catalogue?.GetItemByString(l.item + "|1|") : null,
        })],
    })];

    /// <summary>A tab: a gold button with its "Frame" over its face (bright while chosen, dim otherwise) and the red
    /// "selected" bar along its foot while its page shows.</summary>
    static MallTabParts Tab(SceneObject row, string name, string label, UiBox place)
    {
        var button = L.Translated(UiFactory.Button(row, name, L.T(label), ButtonStyle.Gold), label);
        place.Apply(button.RectTransform);
        var frame = UiFactory.Image(button.Owner, "Frame", UiTheme.ButtonSprite(ButtonStyle.Gold), new Platform.Rendering.Color(0.4f, 0.4f, 0.4f, 0.5f));
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        frame.RectTransform.Stretch();
        var selected = UiFactory.Image(button.Owner, "selected", UiTheme.ButtonSprite(ButtonStyle.Red));
        selected.Type = ImageType.Sliced;
        selected.RaycastTarget = false;
        UiBox.Whole.Rows(0, 5, 1)[1].Inset(new UiPadding(18, 18, 0, 2)).Apply(selected.RectTransform);
        // The label stays over both.
        button.Label!.Owner.SetAsLastSibling();
        selected.Owner.SetActive(false);
        return new MallTabParts(button, selected.Owner, frame);
    }

    /// <summary>A page's countdown band over its grid of cards; the grid's content.</summary>
    static SceneObject BuiltPage(SceneObject page, bool withCountdown, out Text countdown)
    {
        var (bandPlace, gridPlace) = withCountdown ? Two(UiBox.Whole.Rows(Gap, 1, 9)) : (UiBox.Whole.Rows(0, 1)[0], UiBox.Whole);
        countdown = Countdown(page, bandPlace, withCountdown);
        return Game.shops.diamondshop.ShopCardLayout.Grid(page, "Scroll View", gridPlace, CardSize, 5);
    }

    static Text Countdown(SceneObject page, UiBox place, bool shown)
    {
        var band = UiFactory.Panel(page, "Reset", PanelStyle.Dark);
        place.Columns(0, 1, 1)[1].Apply(band.RectTransform);
        var text = UiFactory.Label(band.Owner, "Text", "", UiTheme.SmallSize, UiTheme.Gold);
        text.Bold = true;
        band.Owner.SetActive(shown);
        return text;
    }

    /// <summary>The template of a built card; its parts go with every copy.</summary>
    static SceneObject CardTemplate(SceneObject templates)
    {
        var card = UiFactory.Panel(templates, "ItemCard", PanelStyle.Parchment);
        card.RectTransform.SizeDelta = CardSize;
        var (iconPlace, namePlace, vipPlace, buyPlace) = Four(UiBox.Whole.Inset(12).Rows(6, 4, 1.6f, 0.9f, 1.8f));
        var glow = UiFactory.Image(card.Owner, "Glow", null, UiTheme.Gold.WithAlpha(0.25f));
        glow.RaycastTarget = false;
        iconPlace.Apply(glow.RectTransform);
        var icon = UiFactory.Image(card.Owner, "Icon");
        iconPlace.Centered(0.7f, 1f).Apply(icon.RectTransform);
        icon.PreserveAspect = true;
        var details = icon.Owner.AddBehaviour<ItemDetailsButton>();
        var name = Text(card.Owner, "Name", "", namePlace, UiTheme.SmallSize, UiTheme.TextDark);
        name.Bold = true;
        name.Wrap = true;
        var soldOut = SoldOutMark(card.Owner, iconPlace);
        var buy = UiFactory.Button(card.Owner, "Buy", "", ButtonStyle.Green);
        buyPlace.Apply(buy.RectTransform);
        var vip = Text(card.Owner, "VIP", "", vipPlace, UiTheme.SmallSize, UiTheme.Red);
        vip.Bold = true;
        card.Owner.HoldParts(new MallCardParts(card.Owner, icon, details, name, soldOut, buy, buy.Label!, vip));
        return card.Owner;
    }

    /// <summary>A red "Sold out" band across a place, hidden.</summary>
    static SceneObject SoldOutMark(SceneObject parent, UiBox place, string name = "Sold Out")
    {
        var band = UiFactory.Image(parent, name, UiTheme.Ribbon, UiTheme.Red);
        band.Type = ImageType.Sliced;
        band.RaycastTarget = false;
        place.Centered(1f, 0.42f).Apply(band.RectTransform);
        L.Translated(UiFactory.Label(band.Owner, "Text", L.T("Sold out"), UiTheme.BodySize, UiTheme.TextLight), "Sold out").Bold = true;
        band.Owner.SetActive(false);
        return band.Owner;
    }

    /// <summary>The resale page: its countdown and a card of its own for each resale bundle, in a scrolling row.</summary>
    static List<MallData> Resale(SceneObject page, IReadOnlyList<MallBundleRecord> records, ItemPoolManager? catalogue, out Text countdown)
    {
        var (bandPlace, gridPlace) = Two(UiBox.Whole.Rows(Gap, 1, 9));
        countdown = Countdown(page, bandPlace, true);
        var list = Game.shops.diamondshop.ShopCardLayout.Grid(page, "Cards", gridPlace, ResaleSize, 4);
        var bundles = Bundles(records, catalogue);
        for (var i = 0; i < bundles.Count; i++) ResaleCard(list, "Resale " + i.ToString(CultureInfo.InvariantCulture), bundles[i]);
        return bundles;
    }

    /// <summary>One resale card: the name over the lines (each an icon with its amount), the VIP points and the buy button, the sold-out mark beside it.</summary>
    static void ResaleCard(SceneObject list, string name, MallData bundle)
    {
        var card = UiFactory.Panel(list, name, PanelStyle.Parchment);
        card.RectTransform.SizeDelta = ResaleSize;
        var (namePlace, linesPlace, vipPlace, buyPlace) = Four(UiBox.Whole.Inset(12).Rows(6, 1.3f, 4, 0.9f, 1.6f));
        bundle.nameText = Text(card.Owner, "Name", "", namePlace, UiTheme.BodySize, UiTheme.TextDark);
        bundle.nameText.Bold = true;
        var lines = UiFactory.Element("Lines", card.Owner);
        linesPlace.Apply(lines);
        var count = bundle.itemList.Count;
        var columns = Math.Min(count, 2);
        var rows = (count + columns - 1) / Math.Max(columns, 1);
        var rowBoxes = UiBox.Whole.Rows(Gap / 2, [.. Enumerable.Repeat(1f, Math.Max(rows, 1))]);
        for (var l = 0; l < count; l++)
        {
            var cellPlace = rowBoxes[l / columns].Columns(Gap / 2, [.. Enumerable.Repeat(1f, columns)])[l % columns];
            var cell = UiFactory.Panel(lines.Owner, "Line " + l.ToString(CultureInfo.InvariantCulture), PanelStyle.Dark);
            cellPlace.Apply(cell.RectTransform);
            var (iconPlace, amountPlace) = Two(UiBox.Whole.Inset(6).Columns(4, 1, 1.4f));
            var image = UiFactory.Image(cell.Owner, "Icon");
            image.PreserveAspect = true;
            iconPlace.Apply(image.RectTransform);
            image.Owner.AddBehaviour<ItemDetailsButton>();
            var amount = Text(cell.Owner, "Amount", "", amountPlace, UiTheme.SmallSize, UiTheme.Gold, Alignment.Left);
            amount.Bold = true;
            (bundle.itemList[l].showImage, bundle.itemList[l].showCount) = (image, amount);
        }
        bundle.VIPText = Text(card.Owner, "VIP", "", vipPlace, UiTheme.SmallSize, UiTheme.Red);
        bundle.VIPText.Bold = true;
        var buttonHolder = UiFactory.Element("Buy Place", card.Owner);
        buyPlace.Apply(buttonHolder);
        var buy = UiFactory.Button(buttonHolder.Owner, "Buy", "", ButtonStyle.Green);
        buy.RectTransform.Stretch();
        bundle.buyButton = buy;
        bundle.priceText = buy.Label;
        bundle.soldOut = SoldOutMark(buttonHolder.Owner, UiBox.Whole, "soldout");
        ((RectTransform)bundle.soldOut.Transform).Stretch();
    }

    /// <summary>The remove-ads page: what it holds is its own text; the mall sells nothing here.</summary>
    static void RemoveAds(SceneObject page)
    {
        var panel = UiFactory.Panel(page, "Panel", PanelStyle.Dark);
        UiBox.Whole.Centered(0.7f, 0.5f).Apply(panel.RectTransform);
        var text = Translated(panel.Owner, "Text", MallWindow.RemoveAdsText, UiBox.Whole.Inset(24), UiTheme.BodySize, UiTheme.TextLight);
        text.Wrap = true;
    }

    static (UiBox, UiBox, UiBox, UiBox) Four(UiBox[] b) => (b[0], b[1], b[2], b[3]);
}
