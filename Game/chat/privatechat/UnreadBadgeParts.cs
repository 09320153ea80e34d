using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.chat.privatechat;

/// <summary>A badge that counts the unread conversations: the badge and its count (its first child).</summary>
public sealed record UnreadBadgeParts(SceneObject Badge, Text Count);
