using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.chat.privatechat;

/// <summary>
/// What one row of the direct messages holds: the partner's name, the age of the last activity, the portrait
/// circle's online frame, the highlight of the open conversation ("img_on"), the unread mark and the trade's
/// four stage icons (asked, offered, completed, cancelled) in their group. The template holds it, and every
/// copy of the row its own.
/// </summary>
public sealed record DirectRowParts(
    SceneObject Root,
    Text Name,
    Text Age,
    Image OnlineFrame,
    Image Highlight,
    SceneObject Unread,
    SceneObject TradeIcons,
    IReadOnlyList<SceneObject> Icons);
