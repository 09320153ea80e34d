using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.chat.privatechat;

/// <summary>
/// Builds the row template of the conversation list, in the order its parts are known by:
/// <code>
/// Conversation Row      the card (a button): normal, or the open conversation's colour
///   Shade               the card's inner shade
///   txt Name            the partner's name
///   txt last_time_msg   how long ago the conversation was active
///   Note                the fourth child, kept hidden
///   Portrait            0 its round frame, 1 the partner's picture
///   Unread              the unread mark
/// </code>
/// The template holds its parts (<see cref="PrivateRowParts"/>), and so does every copy of it.
/// </summary>
public static class PrivateRowLayout
{
    public const float Height = 84;
    const float Gap = 8;

    public static SceneObject Build(SceneObject templates)
    {
        var card = UiFactory.Image(templates, "Conversation Row", UiTheme.PanelSprite(PanelStyle.Dark), Chat_PrivateManager2.NormalCard);
        card.Type = ImageType.Sliced;
        card.PreserveAspect = false;
        card.RectTransform.SetHeight(Height);
        var button = card.Owner.AddBehaviour<Button>(b =>
        {
            b.TargetGraphic = card;
            b.PressedDrop = 0;
        });
        var toggle = card.Owner.AddBehaviour<Direct_Message_Toggle>();

        var shade = UiFactory.Image(card.Owner, "Shade", UiTheme.PanelSprite(PanelStyle.Dark), new Color(0, 0, 0, 0.25f));
        shade.Type = ImageType.Sliced;
        shade.PreserveAspect = false;
        shade.RaycastTarget = false;
        shade.RectTransform.Stretch(UiPadding.All(3));

        var (portraitPlace, textPlace, markPlace) = Three(UiBox.Whole.Inset(Gap).Columns(Gap, 1, 4, 0.5f));
        var (name, age) = NameAndAge(card.Owner, textPlace);

        var note = UiFactory.Element("Note", card.Owner);
        note.Owner.SetActive(false);

        var portrait = UiFactory.Element("Portrait", card.Owner);
        portraitPlace.Center(portrait);
        portrait.SizeDelta = new System.Numerics.Vector2(Height - 2 * Gap, Height - 2 * Gap);
        var frame = UiFactory.Image(portrait.Owner, "Frame", UiTheme.RoundButtonSprite(ButtonStyle.Gold));
        frame.RaycastTarget = false;
        frame.RectTransform.Stretch();
        var picture = UiFactory.Element("Picture", portrait.Owner);
        picture.Stretch(UiPadding.All(5));
        var image = picture.Owner.AddBehaviour<RawImage>(r => r.RaycastTarget = false);

        var unread = UnreadMark(card.Owner, markPlace);

        card.Owner.HoldParts(new PrivateRowParts(card, name, age, note.Owner, image, unread, button, toggle));
        return card.Owner;
    }

    /// <summary>A row's partner name (shown as it is, no markup) over the age of its last activity.</summary>
    public static (Text Name, Text Age) NameAndAge(SceneObject row, UiBox place)
    {
        var (namePlace, agePlace) = Two(place.Rows(2, 3, 2));
        var name = UiFactory.Label(row, "txt Name", "", UiTheme.BodySize, UiTheme.TextLight, Alignment.Left);
        name.Bold = true;
        name.RichText = false;
        namePlace.Apply(name.RectTransform);
        var age = UiFactory.Label(row, "txt last_time_msg", "", UiTheme.SmallSize, UiTheme.Gold, Alignment.Left);
        agePlace.Apply(age.RectTransform);
        return (name, age);
    }

    /// <summary>A row's unread mark, a small red disc in the middle of <paramref name="place"/> (hidden).</summary>
    public static SceneObject UnreadMark(SceneObject row, UiBox place)
    {
        var unread = UiFactory.Image(row, "Unread", UiTheme.RoundButtonSprite(ButtonStyle.Red));
        unread.RaycastTarget = false;
        place.Center(unread.RectTransform);
        unread.RectTransform.SizeDelta = new System.Numerics.Vector2(26, 26);
        unread.Owner.SetActive(false);
        return unread.Owner;
    }

    static (UiBox, UiBox) Two(UiBox[] b) => (b[0], b[1]);

    static (UiBox, UiBox, UiBox) Three(UiBox[] b) => (b[0], b[1], b[2]);
}
