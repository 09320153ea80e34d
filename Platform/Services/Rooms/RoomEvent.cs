namespace Platform.Services.Rooms;

/// <summary>
/// What the rooms hub tells a client. One event may go to many members: a remote member sends its frame,
/// which is built once (<see cref="Frame"/>) however many receive it.
/// </summary>
internal abstract record RoomEvent
{
    byte[]? frame;

    /// <summary>The event as the server sends it over the network, built on first use.</summary>
    public byte[] Frame => frame ??= RoomWire.EventFrame(this);

    public sealed record Connected(RoomPlayer You) : RoomEvent;

    public sealed record ConnectFailed(string Reason) : RoomEvent;

    /// <summary>The hub took the member off: it disconnected itself, went silent, broke a limit, or its session ended.</summary>
    public sealed record Disconnected(string? Reason) : RoomEvent;

    public sealed record RoomList(IReadOnlyList<RoomInfo> Rooms) : RoomEvent;

    public sealed record Created : RoomEvent;

    public sealed record CreateFailed(string Reason) : RoomEvent;

    /// <summary>The member is in a room: its players in order (the first is the master), its objects and its scene.</summary>
    public sealed record Joined(string Name, string Scene, IReadOnlyList<RoomPlayer> Players, IReadOnlyList<NetworkedObjectInfo> Objects) : RoomEvent;

    public sealed record JoinFailed(string Reason) : RoomEvent;

    public sealed record Left : RoomEvent;

    public sealed record PlayerJoined(RoomPlayer Player) : RoomEvent;

    public sealed record PlayerLeft(RoomPlayer Player) : RoomEvent;

    public sealed record SceneChanged(string Name) : RoomEvent;

    public sealed record Spawned(NetworkedObjectInfo Object) : RoomEvent;

    public sealed record Removed(long ObjectId) : RoomEvent;

    public sealed record Called(long ObjectId, RoomCall Call) : RoomEvent;

    public sealed record Streamed(long ObjectId, IReadOnlyList<object> Values, RoomPlayer Sender) : RoomEvent;
}
