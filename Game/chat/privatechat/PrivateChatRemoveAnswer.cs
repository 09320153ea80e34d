namespace Game.chat.privatechat;

/// <summary>A removal the server made: whether the player's entry was there to remove, and whether the room
/// went with it (the partner kept no entry about the player).</summary>
public sealed record PrivateChatRemoveAnswer(bool Removed, bool RoomRemoved);
