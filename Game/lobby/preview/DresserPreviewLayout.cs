using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.lobby.preview;

/// <summary>
/// The dresser preview's screen: three cards side by side, each with its title over the picture of its rig
/// (the look browser, the item cycle, the fixed items); the look browser's buttons and random toggle under
/// its rig.
/// </summary>
public static class DresserPreviewLayout
{
    public sealed record Parts(Button Back, Button Next, Button Clean, Toggle Random);

    const float Gap = 12;

    public static Parts Build(SceneObject canvas, CostumeManater suits, CostumeManater cycle, CostumeManater items)
    {
        UiFactory.Image(canvas, "Background", null, UiTheme.Background).RectTransform.Stretch();
        var area = UiFactory.Element("Cards", canvas);
        area.Stretch(UiPadding.All(UiTheme.SafeMargin));
        var places = UiBox.Whole.Columns(UiTheme.SafeMargin, 1, 1, 1);
        var browser = Card(area.Owner, "Suits", suits, places[0]);
        Card(area.Owner, "Item cycle", cycle, places[1]);
        Card(area.Owner, "Items", items, places[2]);

        var controls = UiFactory.Element("Controls", browser.Owner);
        Rows[2].Apply(controls);
        var buttons = UiBox.Whole.Columns(Gap, 1, 1, 1);
        var back = UiFactory.Button(controls.Owner, "Back", "<", ButtonStyle.Gold);
        var clean = UiFactory.Button(controls.Owner, "Clean Suit", "Clean", ButtonStyle.Grey);
        var next = UiFactory.Button(controls.Owner, "Next", ">", ButtonStyle.Gold);
        buttons[0].Apply(back.RectTransform);
        buttons[1].Apply(clean.RectTransform);
        buttons[2].Apply(next.RectTransform);
        var random = UiFactory.Toggle(browser.Owner, "Random", "Random suit");
        Rows[3].Center(random.RectTransform);
        return new Parts(back, next, clean, random);
    }

    /// <summary>A card's rows: the title, the rig's picture, then two rows of controls.</summary>
    static readonly UiBox[] Rows = UiBox.Whole.Inset(Gap).Rows(Gap, 1, 6, 1, 1);

    /// <summary>A card with its title and its rig's picture.</summary>
    static RectTransform Card(SceneObject parent, string title, CostumeManater rig, UiBox place)
    {
        var card = UiFactory.Panel(parent, title, PanelStyle.Parchment);
        place.Apply(card.RectTransform);
        var label = UiFactory.Label(card.Owner, "Title", title, UiTheme.TitleSize, UiTheme.TextDark);
        label.Bold = true;
        Rows[0].Apply(label.RectTransform);
        var stage = UiFactory.Element("Stage", card.Owner);
        Rows[1].Apply(stage);
        UiFactory.FigureView(stage.Owner, () => rig.Owner, 200f, new UiPadding(0, 0, 0, 24), 24, 0);
        return card.RectTransform;
    }
}
