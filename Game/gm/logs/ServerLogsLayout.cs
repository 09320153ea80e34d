using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.gm.logs;

/// <summary>
/// Builds the purchase-log browser on its tab's panel: the back button and the path line on top, the list of
/// cards on the left (only the cards in view are made, so a day of many thousand purchases lists at once) and
/// the detail box of the chosen purchase on the right.
/// </summary>
public static class ServerLogsLayout
{
    /// <summary>The height of a purchase's card (two lines) and of a day's, a server's or an outcome's (one).</summary>
    public const float CardHeight = 84;
    public const float LineCardHeight = 56;

    static readonly UiBox cardInside = UiBox.Whole.Inset(new UiPadding(16, 16, 8, 10));

    /// <summary>The captions of the detail box's seven texts, in their order.</summary>
    public static readonly IReadOnlyList<string> BoxCaptions = ["Name", "UID", "Server", "Day", "Time", "Order", "Price"];

    const float Gap = 12;

    /// <summary>Builds into <paramref name="panel"/> (inactive, so that nothing loads before the tab is shown).</summary>
    public static GM_ServerLogs Build(SceneObject panel)
    {
        var (top, body) = Two(UiBox.Whole.Inset(UiTheme.SafeMargin).Rows(Gap, 1, 9));
        var (backPlace, pathPlace) = Two(top.Columns(Gap, 1, 6));
        var back = UiFactory.Button(panel, "Back", "Back", ButtonStyle.Gold);
        backPlace.Apply(back.RectTransform);
        var path = UiFactory.Label(panel, "Path", "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        path.Bold = true;
        pathPlace.Apply(path.RectTransform);

        var (listPlace, boxPlace) = Two(body.Columns(Gap, 3, 2));
        var scroll = UiFactory.ScrollView(panel, "Cards");
        listPlace.Apply((RectTransform)scroll.Transform);
        var list = scroll.Owner.AddBehaviour<RecyclingList>(l =>
        {
            l.Spacing = 8;
            l.Padding = UiPadding.All(8);
        });
        var card = Card(scroll.Content!.Owner);
        var box = ViewBox(panel, boxPlace);

        var logs = panel.AddBehaviour<GM_ServerLogs>(l => l.parts = new ServerLogsParts(list, card, back, path, box));
        back.OnClick.AddListener(logs.Back);
        box.Character.OnClick.AddListener(logs.OpenCharacterView);
        return logs;
    }

    /// <summary>The card template (hidden): a button over a parchment backing, the time and name above, the product below.</summary>
    static ListCell Card(SceneObject content)
    {
        var card = UiFactory.Element("Card", content);
        card.SizeDelta = new System.Numerics.Vector2(0, CardHeight);
        var back = card.Owner.AddBehaviour<Image>(i =>
        {
            i.Sprite = UiTheme.PanelSprite(PanelStyle.Parchment);
            i.Type = ImageType.Sliced;
        });
        var button = card.Owner.AddBehaviour<Button>(b => b.TargetGraphic = back);
        var first = UiFactory.Label(card.Owner, "Text", "", UiTheme.BodySize, UiTheme.TextDark, Alignment.Left);
        first.Bold = true;
        first.RichText = false;
        var second = UiFactory.Label(card.Owner, "Text 2", "", UiTheme.SmallSize, UiTheme.TextDark, Alignment.Left);
        second.RichText = false;
        var parts = new LogCardParts(button, first, second);
        FitCard(parts, twoLines: true);
        var cell = card.Owner.AddBehaviour<ListCell>();
        card.Owner.HoldParts(parts);
        card.Owner.SetActive(false);
        return cell;
    }

    /// <summary>
    /// Lays a card's texts out for what it shows: a purchase's two lines, one over the other, or a single line
    /// (a day, a server, an outcome) across the whole card, in the middle of its lower height.
    /// </summary>
    public static void FitCard(LogCardParts card, bool twoLines)
    {
        card.Second.Owner.SetActive(twoLines);
        if (!twoLines)
        {
            cardInside.Apply(card.First.RectTransform);
            return;
        }
        var (firstPlace, secondPlace) = Two(cardInside.Rows(4, 1, 1));
        firstPlace.Apply(card.First.RectTransform);
        secondPlace.Apply(card.Second.RectTransform);
    }

    /// <summary>The detail box (hidden): a caption and a text for each of the seven lines, the character button under them.</summary>
    static LogViewBoxParts ViewBox(SceneObject panel, UiBox place)
    {
        var box = UiFactory.Panel(panel, "View Box", PanelStyle.Dark);
        place.Apply(box.RectTransform);
        var rows = UiBox.Whole.Inset(UiTheme.SafeMargin).Rows(Gap, 1, 1, 1, 1, 1, 1, 1, 1.4f);
        var texts = new List<Text>();
        for (var i = 0; i < BoxCaptions.Count; i++)
        {
            var (captionPlace, textPlace) = Two(rows[i].Columns(Gap, 1, 3));
            var caption = UiFactory.Label(box.Owner, BoxCaptions[i], BoxCaptions[i], UiTheme.SmallSize, UiTheme.Gold, Alignment.Left);
            captionPlace.Apply(caption.RectTransform);
            var text = UiFactory.Label(box.Owner, "Text " + (i + 1), "", UiTheme.BodySize, UiTheme.TextLight, Alignment.Left);
            text.RichText = false;
            textPlace.Apply(text.RectTransform);
            texts.Add(text);
        }
        var character = UiFactory.Button(box.Owner, "Character", "View character", ButtonStyle.Green);
        rows[^1].Columns(Gap, 1, 2, 1)[1].Apply(character.RectTransform);
        box.Owner.SetActive(false);
        return new LogViewBoxParts(box.Owner, texts, character);
    }

    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);
}
