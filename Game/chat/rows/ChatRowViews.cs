using Game.chat.emoji;
using Game.items;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.chat.rows;

/// <summary>
/// What the row layout made inside one chat row, kept on the row's root: each copy of the row template holds
/// its own (a copy's references point at the copy's own parts), so a row never looks its parts up again.
/// </summary>
public sealed class ChatRowViews : Behaviour
{
    public Image? root;
    public VerticalLayoutGroup? rootLayout;
    public ContentSizeFitter? fitter;
    public SceneObject? card;
    public Image? vipBadge;
    public Text? name;
    public Chat_Name_Click? nameButton;
    public SceneObject? textPanel;
    public VerticalLayoutGroup? textLayout;
    public Text? text;
    public EmojiText? textEmoji;
    public SceneObject? itemCard;
    public Image? itemIcon;
    public Text? itemName;
    public Text? itemCount;
    public ItemDetailsButton? itemDetails;
    public SceneObject? emojiPanel;
    public SceneObject[] emojis = [];
    public SceneObject? emojiUnknown;

    /// <summary>The holder the row's list made for this row.</summary>
    [NonSerialized] public ChatMessageViewsHolder? holder;
}
