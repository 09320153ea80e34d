namespace Game.chat.privatechat;

/// <summary>A conversation the server opened: its room, whether the room was made now, whether the partner
/// already kept an entry about the player, and the partner's character name.</summary>
public sealed record PrivateChatOpenAnswer(string RoomKey, bool Created, bool PartnerHadEntry, string PartnerName);
