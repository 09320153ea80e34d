using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.chat.privatechat;

/// <summary>
/// What the private tab's layout made: the tab's page with its room view and parts, the conversation rows'
/// list (which makes views for the rows in view only), container and template, the button that opens the direct messages, the chat window's unread badge, and the
/// direct messages' page with its window and parts.
/// </summary>
public sealed record PrivateTabParts(
    SceneObject Page,
    Chat_PrivateManager2 Room,
    PrivateRoomParts RoomParts,
    RecyclingList RowList,
    SceneObject Rows,
    SceneObject RowTemplate,
    Button DirectButton,
    UnreadBadgeParts UnreadIn,
    SceneObject DirectPage,
    Chat_PrivateManager Direct,
    DirectMessagesParts DirectParts);
