namespace Platform.Services.Rooms.Relay;

/// <summary>A player in a room as the shared state has it: the process it is connected to and its seat.</summary>
internal sealed record SeatedPlayer(string Process, long Seat, RoomPlayer Player);
