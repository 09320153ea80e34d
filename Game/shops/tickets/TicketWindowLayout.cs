using System.Globalization;
using Game.items;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Game.progression.ui.ProgressionLayout;

namespace Game.shops.tickets;

/// <summary>
/// Builds the level ticket window on a window layer: a page-snapping row of ticket cards (one per offer on
/// sale, built from the card template) between a previous and a next arrow. A card shows its title, its red
/// bonus label, its reward cells (icon, level badge, amount), its countdown and the buy button with the store's
/// price. The offers are the shipped table's (Content/rewards/level_tickets.json). Hidden at first.
/// </summary>
public static class TicketWindowLayout
{
    public const string ObjectName = "Level Tickets";

    /// <summary>The most reward lines a card shows.</summary>
    public const int Cells = 4;

    public static PromotionByLevel_Window Build(WindowShade layer)
    {
        var (holder, window) = Window(layer.Owner, ObjectName, "Level Tickets", UiBox.Whole.Centered(0.62f, 0.82f));
        var body = window.Content.Owner;
        var (previousPlace, pagesPlace, nextPlace) = Three(UiBox.Whole.Columns(Gap, 1, 9, 1));
        var scroll = UiFactory.ScrollView(body, "Tickets", vertical: false, withScrollbar: false);
        pagesPlace.Apply((RectTransform)scroll.Transform);
        var scroller = scroll.Owner.AddBehaviour<PageScroller>();
        var previous = UiFactory.Button(body, "Previous", "<", ButtonStyle.Gold);
        previousPlace.Centered(1f, 0.16f).Apply(previous.RectTransform);
        var next = UiFactory.Button(body, "Next", ">", ButtonStyle.Gold);
        nextPlace.Centered(1f, 0.16f).Apply(next.RectTransform);
        previous.OnClick.AddListener(scroller.PreviousPage);
        next.OnClick.AddListener(scroller.NextPage);

        var card = CardTemplate(Templates(holder));
        var tickets = holder.AddBehaviour<PromotionByLevel_Window>(t =>
        {
            t.window = window.Root;
            t.content = scroll.Content!.Owner;
            t.card = card;
            t.scroller = scroller;
            (t.coin_icon, t.diamond_icon) = (ShellArt.Coin, ShellArt.Diamond);
            t.promotionList = PromotionByLevel_Window.Offers(ItemPoolManager.instance);
        });
        window.Close.OnClick.AddListener(tickets.CloseWindow);
        layer.Watch(window.Root);
        return tickets;
    }

    /// <summary>
    /// The card template, its children in the order its parts name: 0 the title, 1 the ticket's ribbon, 2 the
    /// countdown, 3 the buy button, 4 the bonus badge's backing, 5 the bonus label, 6 the rewards' backing,
    /// 7 the reward cells.
    /// </summary>
    static SceneObject CardTemplate(SceneObject templates)
    {
        var card = UiFactory.Panel(templates, "Ticket Card", PanelStyle.Parchment);
        card.RectTransform.SizeDelta = new System.Numerics.Vector2(600, 440);
        var (titlePlace, rewardsPlace, countdownPlace, buyPlace) = Four(UiBox.Whole.Inset(18).Rows(Gap, 1.2f, 4, 0.8f, 1.2f));
        var title = Text(card.Owner, "Title", "", titlePlace.Columns(0, 4, 1)[0], UiTheme.TitleSize, UiTheme.TextDark);
        title.Bold = true;
        var ribbon = UiFactory.Image(card.Owner, "Ribbon", UiTheme.Ribbon, UiTheme.Gold.WithAlpha(0.35f));
        ribbon.Type = ImageType.Sliced;
        ribbon.RaycastTarget = false;
        titlePlace.Apply(ribbon.RectTransform);
        var countdown = Text(card.Owner, "Countdown", "", countdownPlace, UiTheme.BodySize, UiTheme.Red);
        countdown.Bold = true;
        var buy = UiFactory.Button(card.Owner, "Buy", "", ButtonStyle.Green);
        buyPlace.Centered(0.5f, 1f).Apply(buy.RectTransform);
        var badgePlace = titlePlace.Columns(0, 4, 1)[1];
        var badge = UiFactory.Image(card.Owner, "Bonus Badge", UiTheme.RoundButtonSprite(ButtonStyle.Red));
        badge.RaycastTarget = false;
        badge.PreserveAspect = true;
        badgePlace.Apply(badge.RectTransform);
        var bonus = Text(card.Owner, "Bonus", "", badgePlace, UiTheme.SmallSize, UiTheme.TextLight);
        bonus.Bold = true;
        var backing = UiFactory.Panel(card.Owner, "Rewards Back", PanelStyle.Dark);
        rewardsPlace.Apply(backing.RectTransform);
        var row = UiFactory.Element("Rewards", card.Owner);
        rewardsPlace.Inset(Gap).Apply(row);
        var boxes = UiBox.Whole.Columns(Gap, [.. Enumerable.Repeat(1f, Cells)]);
        var cells = new List<TicketRewardCellParts>();
        for (var k = 0; k < Cells; k++) cells.Add(Cell(row.Owner, k, boxes[k]));
        card.Owner.HoldParts(new TicketCardParts(card.Owner, title, countdown, buy, buy.Label!, bonus, cells));
        return card.Owner;
    }

    /// <summary>A reward cell: 0 its frame, 1 the icon, 2 the level badge with its text, 3 the amount; the tooltip on the cell.</summary>
    static TicketRewardCellParts Cell(SceneObject row, int k, UiBox place)
    {
        var cell = UiFactory.Element("Cell " + k.ToString(CultureInfo.InvariantCulture), row);
        place.Apply(cell);
        cell.Owner.AddBehaviour<Image>(i => i.Color = UiTheme.Parchment.WithAlpha(0.12f));
        var (iconPlace, amountPlace) = Two(UiBox.Whole.Rows(4, 3, 1));
        var frame = UiFactory.Image(cell.Owner, "Frame", UiTheme.ButtonSprite(ButtonStyle.Gold), UiTheme.Gold.WithAlpha(0.25f));
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        iconPlace.Apply(frame.RectTransform);
        var icon = UiFactory.Image(cell.Owner, "Icon");
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        iconPlace.Inset(10).Apply(icon.RectTransform);
        var badge = UiFactory.Image(cell.Owner, "Level", UiTheme.RoundButtonSprite(ButtonStyle.Red));
        badge.RaycastTarget = false;
        iconPlace.Columns(0, 2, 1)[1].Rows(0, 1, 2)[0].Apply(badge.RectTransform);
        var level = UiFactory.Label(badge.Owner, "Text", "", UiTheme.SmallSize, UiTheme.TextLight);
        level.Bold = true;
        badge.Owner.SetActive(false);
        var amount = Text(cell.Owner, "Amount", "", amountPlace, UiTheme.SmallSize, UiTheme.Gold);
        amount.Bold = true;
        var details = cell.Owner.AddBehaviour<ItemDetailsButton>();
        // The frame stands first so that the icon is child 1, as the cell's parts name them.
        frame.Owner.SetAsFirstSibling();
        cell.Owner.SetActive(false);
        return new TicketRewardCellParts(cell.Owner, icon, badge.Owner, level, amount, details);
    }

    static (UiBox, UiBox, UiBox, UiBox) Four(UiBox[] b) => (b[0], b[1], b[2], b[3]);
}
