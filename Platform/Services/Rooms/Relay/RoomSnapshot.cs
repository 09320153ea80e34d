namespace Platform.Services.Rooms.Relay;

/// <summary>A room as the shared state has it, with the members and objects of the other processes only.</summary>
internal sealed record RoomSnapshot(string Name, int MaxPlayers, string Scene, List<SeatedPlayer> Members, List<NetworkedObjectInfo> Objects);
