namespace Platform.Services.Rooms;

/// <summary>
/// A room as the hub keeps it. Its members stand in the order of their seats (the number each got when it
/// came in), so the first is the master; when the room spans server processes the seats come from the shared
/// database, and every process orders the members alike.
/// </summary>
internal sealed class HubRoom(string name, int maxPlayers)
{
    readonly Dictionary<IRoomMember, long> seats = new(ReferenceEqualityComparer.Instance);

    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public string SceneName { get; set; } = "";
    public List<IRoomMember> Members { get; } = [];
    public Dictionary<long, NetworkedObjectInfo> Objects { get; } = [];

    public RoomInfo Info => new(Name, Members.Count, MaxPlayers);

    public long SeatOf(IRoomMember member) => seats[member];

    /// <summary>Seats a member in its place by seat number (at the end, for the newest seat).</summary>
    public void Seat(IRoomMember member, long seat)
    {
        var at = Members.Count;
        while (at > 0 && seats[Members[at - 1]] > seat) at--;
        Members.Insert(at, member);
        seats[member] = seat;
    }

    public void Unseat(IRoomMember member)
    {
        Members.Remove(member);
        seats.Remove(member);
    }
}
