using Game.chat.pickers;
using Game.chat.rows;
using Game.chat.window;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.chat.privatechat;

/// <summary>
/// What the direct messages' layout made: the rows' container, template and busy mark; the header (the
/// partner's name and the name's profile button); the messages with their busy mark; the input row and the
/// item picker; the trade button with its four stage icons; the remove and back buttons.
/// </summary>
public sealed record DirectMessagesParts(
    SceneObject Page,
    SceneObject Rows,
    SceneObject RowTemplate,
    SceneObject ListLoading,
    SceneObject Header,
    Text HeaderName,
    Chat_Name_Click HeaderButton,
    Button HeaderTap,
    ChatMessageList Messages,
    SceneObject ChatLoading,
    ChatInputParts Input,
    ChatPickers Pickers,
    Button Trade,
    SceneObject TradeIcon_InButton,
    IReadOnlyList<SceneObject> TradeIcons,
    Button Remove,
    Button Back);
