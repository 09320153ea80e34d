using Game.chat.pickers;
using Game.chat.rows;
using Game.chat.window;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.chat.privatechat;

/// <summary>
/// What the private tab's layout made for the room view: the conversation list's busy panel with its text,
/// the open room's messages with their busy panel and the area whose bottom inset makes room for the header
/// and the input, the header with the input (the partner's name, the name's profile button and its picture,
/// the remove and trade buttons, the input row) and the pickers.
/// </summary>
public sealed record PrivateRoomParts(
    SceneObject Loading,
    Text LoadingText,
    ChatMessageList Messages,
    SceneObject LoadingChat,
    RectTransform ScrollSize,
    SceneObject HeaderAndInput,
    Text Name,
    Chat_Name_Click NameButton,
    Button NameTap,
    RawImage Portrait,
    Button Remove,
    Button Trade,
    ChatInputParts Input,
    ChatPickers Pickers);
