using System.Globalization;
using Game.items;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using static Game.progression.ui.ProgressionLayout;

namespace Game.shops.cardflip;

/// <summary>
/// Builds the card-flip pack's window on a window layer: what the pack is, the strip of the items its cards
/// may show, its VIP points and the buy button with the store's price; over it, hidden until a purchase, the
/// dim "alpha", the card object "card" with its three cards (children 0 to 2, each with its back and its face
/// of "icon" and "value") and the claim button. The pack is the shipped table's first. Hidden at first.
/// </summary>
public static class CardFlipLayout
{
    public const string ObjectName = "Card Flip";
    public const string IntroText = "Three cards, three prizes: turn them over!";

    public static RedCardPromotion Build(WindowShade layer)
    {
        var (holder, window) = Window(layer.Owner, ObjectName, "Lucky Cards", UiBox.Whole.Centered(0.66f, 0.84f));
        var body = window.Content.Owner;
        var (introPlace, possiblePlace, vipPlace, buyPlace) = Four(UiBox.Whole.Rows(Gap, 1, 3.2f, 0.7f, 1.2f));
        Translated(body, "Intro", IntroText, introPlace, UiTheme.BodySize, UiTheme.TextDark).Wrap = true;
        var possible = UiFactory.Panel(body, "Possible", PanelStyle.Dark);
        possiblePlace.Apply(possible.RectTransform);
        var vip = Text(body, "VIP", "", vipPlace, UiTheme.BodySize, UiTheme.Red);
        vip.Bold = true;
        var buy = UiFactory.Button(body, "Buy", "", ButtonStyle.Green);
        buyPlace.Centered(0.45f, 1f).Apply(buy.RectTransform);

        // Over the window's whole face: the dim, the cards and the claim button.
        var alpha = UiFactory.Image(window.Root, "alpha", null, UiTheme.Background.WithAlpha(0.82f));
        alpha.RectTransform.Stretch();
        alpha.Owner.SetActive(false);
        var cardObject = UiFactory.Element("card", window.Root);
        UiBox.Whole.Inset(new UiPadding(40, 40, 70, 150)).Apply(cardObject);
        var cards = new List<CardFaceParts>();
        var boxes = UiBox.Whole.Columns(Gap * 2, 1, 1, 1);
        for (var i = 0; i < CardFlipBundles.Cards; i++) cards.Add(Card(cardObject.Owner, i, boxes[i]));
        var claim = L.Translated(UiFactory.Button(window.Root, "Claim", L.T("Claim"), ButtonStyle.Gold), "Claim");
        UiBox.Whole.Rows(0, 5, 1)[1].Inset(new UiPadding(0, 0, 10, 36)).Centered(0.34f, 1f).Apply(claim.RectTransform);
        claim.Owner.SetActive(false);

        var panel = holder.AddBehaviour<RedCardPromotion>(p =>
        {
            p.window = window.Root;
            (p.card, p.alpha, p.claimBTN) = (cardObject.Owner, alpha.Owner, claim.Owner);
            p.parts = new CardFlipParts(buy, buy.Label!, cards, possible.Owner);
            p.TakePack(0, ItemPoolManager.instance);
        });
        var events = cardObject.Owner.AddBehaviour<CardShowClaimBTN>(e => e.redCard = panel);
        cardObject.Owner.AddBehaviour<CardFlipMotion>(m => (m.events, m.cards) = (events, cards));
        cardObject.Owner.SetActive(false);
        vip.Content = "+" + panel.VIP.ToString(CultureInfo.InvariantCulture) + "VIP";
        Possible(possible.Owner, panel.randomItem);
        buy.OnClick.AddListener(panel.OnClickBuy);
        claim.OnClick.AddListener(panel.ClaimAll);
        window.Close.OnClick.AddListener(panel.CloseWindow);
        layer.Watch(window.Root);
        return panel;
    }

    /// <summary>A card: the red back with its mark, and the parchment face with the item's icon and count.</summary>
    static CardFaceParts Card(SceneObject parent, int i, UiBox place)
    {
        var root = UiFactory.Element(i.ToString(CultureInfo.InvariantCulture), parent);
        place.Apply(root);
        var back = UiFactory.Panel(root.Owner, "back", PanelStyle.Dark);
        back.RectTransform.Stretch();
        back.Color = UiTheme.Red;
        var mark = UiFactory.Label(back.Owner, "Mark", "?", UiTheme.TitleSize * 2, UiTheme.Gold);
        mark.Bold = true;
        var face = UiFactory.Panel(root.Owner, "face", PanelStyle.Parchment);
        face.RectTransform.Stretch();
        var (iconPlace, valuePlace) = Two(UiBox.Whole.Inset(18).Rows(Gap, 3, 1));
        var icon = UiFactory.Image(face.Owner, "icon");
        icon.PreserveAspect = true;
        iconPlace.Apply(icon.RectTransform);
        var value = Text(face.Owner, "value", "", valuePlace, UiTheme.TitleSize, UiTheme.TextDark);
        value.Bold = true;
        face.Owner.SetActive(false);
        return new CardFaceParts(root.Owner, back.Owner, face.Owner, icon, value);
    }

    /// <summary>The items a card may show, each with its count and its chance.</summary>
    static void Possible(SceneObject strip, IReadOnlyList<NamedImage> entries)
    {
        var total = entries.Sum(e => (double)e.randomValue);
        var cells = UiBox.Whole.Inset(Gap).Columns(Gap / 2, [.. Enumerable.Repeat(1f, Math.Max(entries.Count, 1))]);
        for (var i = 0; i < entries.Count; i++)
        {
            var cell = UiFactory.Element("Entry " + i.ToString(CultureInfo.InvariantCulture), strip);
            cells[i].Apply(cell);
            var (iconPlace, countPlace, chancePlace) = Three(UiBox.Whole.Rows(2, 3, 1, 1));
            var icon = UiFactory.Image(cell.Owner, "Icon", entries[i].item?.itemIcon);
            icon.PreserveAspect = true;
            iconPlace.Apply(icon.RectTransform);
            icon.Owner.AddBehaviour<ItemDetailsButton>(d => d.item = entries[i].item);
            Text(cell.Owner, "Count", "x" + entries[i].count.ToString(CultureInfo.InvariantCulture), countPlace, UiTheme.SmallSize, UiTheme.Gold).Bold = true;
            var chance = total > 0 ? entries[i].randomValue / total * 100 : 0;
            Text(cell.Owner, "Chance", chance.ToString(chance < 10 ? "0.#" : "0", CultureInfo.InvariantCulture) + "%", chancePlace, UiTheme.SmallSize, UiTheme.TextLight);
        }
    }

    static (UiBox, UiBox, UiBox, UiBox) Four(UiBox[] b) => (b[0], b[1], b[2], b[3]);
}
