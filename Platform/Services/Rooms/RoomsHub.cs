namespace Platform.Services.Rooms;

/// <summary>
/// The in-process rooms server that every <see cref="InProcessRooms"/> client of one process talks to. It
/// takes each client's uid from the process's own sign-in at connect time and stamps it on everything the
/// client sends; streams are accepted only from an object's owner.
/// </summary>
public sealed class RoomsHub
{
    public const int MaxPlayersLimit = 100;
    const int MaxNameLength = 64;

    readonly object gate = new();
    readonly Dictionary<string, HubRoom> rooms = new(StringComparer.Ordinal);
    readonly Dictionary<InProcessRooms, HubRoom> roomOf = [];
    readonly HashSet<InProcessRooms> lobby = [];
    int lastActor;
    int lastObject;

    public static RoomsHub Shared { get; } = new();

    internal RoomPlayer? Connect(string? uid)
    {
        if (string.IsNullOrEmpty(uid)) return null;
        lock (gate) return new RoomPlayer(++lastActor, uid);
    }

    internal void JoinLobby(InProcessRooms client)
    {
        lock (gate)
        {
            lobby.Add(client);
            client.OnRoomList(RoomList());
        }
    }

    internal string? Create(InProcessRooms client, string name, int maxPlayers)
    {
        name = name.Trim();
        if (name.Length == 0 || name.Length > MaxNameLength) return $"A room name must have 1 to {MaxNameLength} characters.";
        if (maxPlayers < 1 || maxPlayers > MaxPlayersLimit) return $"A room holds 1 to {MaxPlayersLimit} players.";
        lock (gate)
        {
            if (roomOf.ContainsKey(client)) return "Leave the current room first.";
            if (rooms.ContainsKey(name)) return "A room called " + name + " already exists.";
            var room = new HubRoom(name, maxPlayers);
            rooms[name] = room;
            Enter(client, room);
            return null;
        }
    }

    internal string? Join(InProcessRooms client, string name)
    {
        lock (gate)
        {
            if (roomOf.ContainsKey(client)) return "Leave the current room first.";
            if (!rooms.TryGetValue(name, out var room)) return "No room is called " + name + ".";
            if (room.Members.Count >= room.MaxPlayers) return "The room is full.";
            Enter(client, room);
            return null;
        }
    }

    void Enter(InProcessRooms client, HubRoom room)
    {
        var joining = client.LocalPlayer!;
        foreach (var member in room.Members) member.OnPlayerJoined(joining);
        room.Members.Add(client);
        roomOf[client] = room;
        lobby.Remove(client);
        client.OnJoined(room.Name, [.. room.Objects.Values], room.SceneName);
        AnnounceRooms();
    }

    internal void Leave(InProcessRooms client)
    {
        lock (gate)
        {
            if (!roomOf.Remove(client, out var room)) return;
            room.Members.Remove(client);
            var leaving = client.LocalPlayer!;
            var left = room.Objects.Values.Where(o => o.Owner == leaving).ToList();
            foreach (var o in left) room.Objects.Remove(o.Id);
            foreach (var member in room.Members)
            {
                foreach (var o in left) member.OnRemoved(o.Id);
                member.OnPlayerLeft(leaving);
            }
            if (room.Members.Count == 0) rooms.Remove(room.Name);
            AnnounceRooms();
        }
    }

    internal void Disconnect(InProcessRooms client)
    {
        Leave(client);
        lock (gate) lobby.Remove(client);
    }

    internal IReadOnlyList<RoomPlayer> Players(InProcessRooms client)
    {
        lock (gate) return roomOf.TryGetValue(client, out var room) ? [.. room.Members.Select(m => m.LocalPlayer!)] : [];
    }

    internal bool SetScene(InProcessRooms client, string sceneName)
    {
        lock (gate)
        {
            if (!roomOf.TryGetValue(client, out var room) || room.Members[0] != client) return false;
            room.SceneName = sceneName;
            foreach (var member in room.Members) member.OnScene(sceneName);
            return true;
        }
    }

    internal NetworkedObjectInfo? Spawn(InProcessRooms client, string templateName, System.Numerics.Vector2 position)
    {
        lock (gate)
        {
            if (!roomOf.TryGetValue(client, out var room)) return null;
            var info = new NetworkedObjectInfo(++lastObject, templateName, client.LocalPlayer!, position);
            room.Objects[info.Id] = info;
            foreach (var member in room.Members.Where(m => m != client)) member.OnSpawned(info);
            return info;
        }
    }

    internal void Call(InProcessRooms client, int objectId, string method, RoomCallTarget target, IReadOnlyList<object> arguments)
    {
        lock (gate)
        {
            if (!roomOf.TryGetValue(client, out var room) || !room.Objects.ContainsKey(objectId)) return;
            var call = new RoomCall(method, arguments, client.LocalPlayer!);
            foreach (var member in room.Members.Where(m => target == RoomCallTarget.All || m != client)) member.OnCall(objectId, call);
        }
    }

    internal void Stream(InProcessRooms client, int objectId, IReadOnlyList<object> values)
    {
        lock (gate)
        {
            if (!roomOf.TryGetValue(client, out var room) || !room.Objects.TryGetValue(objectId, out var info) || info.Owner != client.LocalPlayer) return;
            foreach (var member in room.Members.Where(m => m != client)) member.OnStream(objectId, values, info.Owner);
        }
    }

    void AnnounceRooms()
    {
        var list = RoomList();
        foreach (var client in lobby) client.OnRoomList(list);
    }

    IReadOnlyList<RoomInfo> RoomList() => [.. rooms.Values.Select(r => r.Info)];
}
