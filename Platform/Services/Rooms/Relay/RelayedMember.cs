namespace Platform.Services.Rooms.Relay;

/// <summary>
/// A player connected to another process of the world, as this process mirrors it in a room: its own process
/// delivers to it, so what the hub delivers here goes nowhere, and its own process takes it out when it falls
/// silent (or the world takes out the whole process when that dies).
/// </summary>
internal sealed class RelayedMember(string process, RoomPlayer player) : IRoomMember
{
    public string Process { get; } = process;

    public RoomPlayer Seated { get; } = player;

    public RoomPlayer? Player { get; set; } = player;

    public long LastHeard => long.MaxValue;

    public void Deliver(RoomEvent e) { }
}
