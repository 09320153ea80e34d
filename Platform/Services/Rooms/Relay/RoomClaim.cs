namespace Platform.Services.Rooms.Relay;

/// <summary>A member's request for a seat: in a new room (<paramref name="Create"/>, holding <paramref name="MaxPlayers"/>) or in one that exists.</summary>
internal sealed record RoomClaim(IRoomMember Member, RoomPlayer Player, string Room, int MaxPlayers, bool Create);
