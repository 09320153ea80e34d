namespace Platform.Services.Rooms.Relay;

/// <summary>
/// What one server process of a world tells the others about its own members: who came into a room and left
/// it, the scenes, objects, calls and stream updates they sent. Each carries its sender as that process
/// verified it; the receiving process checks it once more against the room as it mirrors it.
/// </summary>
internal abstract record RelayEvent
{
    /// <summary>A member took a seat in a room (the seat number orders the room's members in every process).</summary>
    public sealed record Entered(string Room, int MaxPlayers, string Scene, long Seat, RoomPlayer Player) : RelayEvent;

    /// <summary>A member left a room; its objects there go with it.</summary>
    public sealed record Left(string Room, long Seat, RoomPlayer Player) : RelayEvent;

    public sealed record SceneSet(string Room, string Name, RoomPlayer Sender) : RelayEvent;

    public sealed record Spawned(string Room, NetworkedObjectInfo Object) : RelayEvent;

    public sealed record Called(string Room, long ObjectId, string Method, bool ToAll, IReadOnlyList<object> Arguments, RoomPlayer Sender) : RelayEvent;

    public sealed record Streamed(string Room, long ObjectId, IReadOnlyList<object> Values, RoomPlayer Sender) : RelayEvent;

    /// <summary>A process of the world stopped or was found dead: its members are no longer in any room.</summary>
    public sealed record Gone(string Process) : RelayEvent;
}
