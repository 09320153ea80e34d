using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.social.friends;

/// <summary>
/// One card of the friends window: its position holder, the profile button, the name and level, and the
/// two buttons of its page (a friend's: send the gift and collect one; a request's: accept and decline).
/// </summary>
public sealed record FriendCardParts(SceneObject Root, FriendIndex Index, Button Profile, Text Name, Text Level, Button First, Button Second);
