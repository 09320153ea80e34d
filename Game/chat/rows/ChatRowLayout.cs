using Game.art.emoji;
using Game.chat.emoji;
using Game.chat.messages;
using Game.items;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.chat.rows;

/// <summary>
/// Builds the row template of the chat lists (the public and guild lists of the chat window and the lobby's
/// overlay). The tree keeps the order the row is described in:
/// <code>
/// Chat Row        the root: a tinted band that grows with what it shows
///   Card
///     Name        the author line and its button: 0 the VIP badge, 1 the name "Name"
///     Text        the text panel: the message "Text" (with its emoji)
///     Item        the item card: 0 the icon (the item's tooltip on a press), 1 the name, the count
///     Emoji       the emoji panel: the 25 emoji, then the mark of an unknown one
/// </code>
/// The template holds its parts (<see cref="ChatRowParts"/>), and so does every copy of it.
/// </summary>
public static class ChatRowLayout
{
    const float Gap = 6;
    const float Badge = 26;
    const float Icon = 60;
    const float EmojiSize = 64;

    /// <summary>The template (hidden, under <paramref name="templates"/>) for a list whose text size is <paramref name="textSize"/>.</summary>
    public static SceneObject Build(SceneObject templates, float textSize = UiTheme.BodySize)
    {
        var root = UiFactory.Image(templates, "Chat Row", UiTheme.PanelSprite(PanelStyle.Dark), new Color(1, 1, 1, 0.2f));
        root.Type = ImageType.Sliced;
        root.PreserveAspect = false;
        root.RaycastTarget = false;
        var rootLayout = Column(root.Owner, new UiPadding(10, 14, 6, 6));
        var fitter = root.Owner.AddBehaviour<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        fitter.Enabled = false;

        var card = UiFactory.Element("Card", root.Owner);
        Column(card.Owner, default);

        // The author line: the badge, then the name, whose line takes the tap.
        var line = UiFactory.Element("Name", card.Owner);
        line.Owner.AddBehaviour<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = Gap;
            h.ChildAlignment = Alignment.Left;
            h.ControlChildWidth = true;
            h.ControlChildHeight = true;
            h.ForceExpandChildWidth = false;
            h.ForceExpandChildHeight = false;
        });
        var lineFace = line.Owner.AddBehaviour<Image>(i => i.Color = Color.Clear);
        var nameButton = line.Owner.AddBehaviour<Chat_Name_Click>();
        // Each copy of the row binds its own line's taps (a copied button starts without listeners).
        var nameTap = line.Owner.AddBehaviour<Button>(b =>
        {
            b.TargetGraphic = lineFace;
            b.PressedDrop = 0;
        });
        var badge = UiFactory.Image(line.Owner, "VIP", null);
        badge.RaycastTarget = false;
        Size(badge.Owner, Badge, Badge);
        var name = UiFactory.Label(line.Owner, "Name", "", UiTheme.SmallSize, UiTheme.TextLight, Alignment.Left);
        name.Bold = true;
        name.RaycastTarget = false;

        var textPanel = UiFactory.Element("Text", card.Owner);
        var textLayout = Column(textPanel.Owner, default);
        var text = UiFactory.Label(textPanel.Owner, "Text", "", textSize, UiTheme.TextLight, Alignment.Left);
        text.Wrap = true;
        text.RaycastTarget = false;
        var textEmoji = text.Owner.AddBehaviour<EmojiText>(e => e.DB = EmojiDB.Shared);

        var (itemCard, itemIcon, itemName, itemCount, details) = ItemCard(card.Owner, textSize);
        var (emojiPanel, emojis, unknown) = EmojiPanel(card.Owner);

        root.Owner.HoldParts(new ChatRowParts(root, rootLayout, fitter, badge, name, nameButton, nameTap, textPanel.Owner, textLayout, text, textEmoji,
            itemCard, itemIcon, itemName, itemCount, details, emojiPanel, emojis, unknown));
        return root.Owner;
    }

    static (SceneObject Card, Image Icon, Text Name, Text Count, ItemDetailsButton Details) ItemCard(SceneObject card, float textSize)
    {
        var item = UiFactory.Element("Item", card);
        item.Owner.AddBehaviour<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = 2 * Gap;
            h.ChildAlignment = Alignment.Left;
            h.ControlChildWidth = true;
            h.ControlChildHeight = true;
            h.ForceExpandChildWidth = false;
            h.ForceExpandChildHeight = false;
        });
        var icon = UiFactory.Image(item.Owner, "Icon", null);
        icon.PreserveAspect = true;
        Size(icon.Owner, Icon, Icon);
        var details = icon.Owner.AddBehaviour<ItemDetailsButton>();
        var info = UiFactory.Element("Info", item.Owner);
        Column(info.Owner, default).ChildAlignment = Alignment.Left;
        info.Owner.AddBehaviour<LayoutElement>(l => l.FlexibleWidth = 1);
        var name = UiFactory.Label(info.Owner, "Item Name", "", textSize, UiTheme.TextLight, Alignment.Left);
        name.Bold = true;
        name.RaycastTarget = false;
        var count = UiFactory.Label(info.Owner, "Count", "", UiTheme.SmallSize, UiTheme.Gold, Alignment.Left);
        count.RaycastTarget = false;
        return (item.Owner, icon, name, count, details);
    }

    static (SceneObject Panel, SceneObject[] Emojis, SceneObject Unknown) EmojiPanel(SceneObject card)
    {
        var panel = UiFactory.Element("Emoji", card);
        Size(panel.Owner, EmojiSize, EmojiSize);
        var emojis = new SceneObject[ChatData.EmojiCount];
        for (var i = 0; i < emojis.Length; i++) emojis[i] = Picture(panel.Owner, "Emoji " + i, EmojiArt.FramesOf(i));
        var unknown = Picture(panel.Owner, "Unknown", [EmojiArt.Unknown]);
        return (panel.Owner, emojis, unknown);
    }

    /// <summary>One emoji at the panel's left, playing its frames while it shows.</summary>
    static SceneObject Picture(SceneObject panel, string name, IReadOnlyList<Sprite> frames)
    {
        var image = UiFactory.Image(panel, name, frames.Count > 0 ? frames[0] : null);
        image.RaycastTarget = false;
        image.RectTransform.Place(new System.Numerics.Vector2(0, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(EmojiSize, EmojiSize));
        image.Owner.AddBehaviour<EmojiImage>(e => e.sprites = [.. frames]);
        image.Owner.SetActive(false);
        return image.Owner;
    }

    static VerticalLayoutGroup Column(SceneObject owner, UiPadding padding) => owner.AddBehaviour<VerticalLayoutGroup>(v =>
    {
        v.Padding = padding;
        v.Spacing = Gap;
        v.ChildAlignment = Alignment.Left;
        v.ControlChildWidth = true;
        v.ControlChildHeight = true;
        v.ForceExpandChildWidth = true;
        v.ForceExpandChildHeight = false;
    });

    static void Size(SceneObject owner, float width, float height) => owner.AddBehaviour<LayoutElement>(l =>
    {
        l.MinWidth = l.PreferredWidth = width;
        l.MinHeight = l.PreferredHeight = height;
    });
}
