using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.chat.privatechat;

/// <summary>
/// What one conversation row holds: the card (its colour marks the open conversation), the partner's name,
/// the age of the last activity, the fourth child (kept hidden), the portrait, the unread mark, and the row's
/// button with the selection it makes. The row template holds it, and every copy of the row holds its own.
/// </summary>
public sealed record PrivateRowParts(
    Image Card,
    Text Name,
    Text Age,
    SceneObject Fourth,
    RawImage Portrait,
    SceneObject Unread,
    Button Button,
    Direct_Message_Toggle Toggle);
