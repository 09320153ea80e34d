namespace Platform.Services.Rooms;

/// <summary>A room as the hub keeps it; the first member is the master.</summary>
internal sealed class HubRoom(string name, int maxPlayers)
{
    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public string SceneName { get; set; } = "";
    public List<IRoomMember> Members { get; } = [];
    public Dictionary<long, NetworkedObjectInfo> Objects { get; } = [];

    public RoomInfo Info => new(Name, Members.Count, MaxPlayers);
}
