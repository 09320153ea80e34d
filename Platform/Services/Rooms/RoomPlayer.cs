namespace Platform.Services.Rooms;

/// <summary>
/// A player in a room. The user id is the one the rooms service verified from the player's sign-in token
/// when they connected, never a value a peer claims, so receivers can trust it.
/// </summary>
public sealed record RoomPlayer(int ActorNumber, string UserId);
