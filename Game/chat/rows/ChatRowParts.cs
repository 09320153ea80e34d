using Game.chat.emoji;
using Game.items;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.chat.rows;

/// <summary>
/// What the row layout made inside one chat row: the band and its layout, the author line (the VIP badge, the
/// name and the name's profile button), the text panel with its text and emoji, the item card and the emoji
/// panel with its 25 emoji and the unknown mark. The row template holds it, and every copy of the row holds
/// its own.
/// </summary>
public sealed record ChatRowParts(
    Image Root,
    VerticalLayoutGroup RootLayout,
    ContentSizeFitter Fitter,
    Image VipBadge,
    Text Name,
    Chat_Name_Click NameButton,
    Button NameTap,
    SceneObject TextPanel,
    VerticalLayoutGroup TextLayout,
    Text Text,
    EmojiText TextEmoji,
    SceneObject ItemCard,
    Image ItemIcon,
    Text ItemName,
    Text ItemCount,
    ItemDetailsButton ItemDetails,
    SceneObject EmojiPanel,
    IReadOnlyList<SceneObject> Emojis,
    SceneObject EmojiUnknown);
