namespace Platform.Services.Rooms;

/// <summary>
/// The rooms server: rooms with a player limit, the lobby's room list, networked objects and the relay of
/// their calls and stream updates. Its members are the clients of this process (<see cref="InProcessRooms"/>)
/// or, on the database server, the remote players' seats. A member is who it connected as, with the uid the
/// process's own sign-in gave or the server verified; every call and stream update it relays carries that
/// member as its sender, and a member may call and stream only on the objects it owns. Remote members that
/// fall silent are taken out of their rooms within <see cref="RoomLimits.IdleTimeout"/>.
/// </summary>
public sealed class RoomsHub : IDisposable
{
    readonly object gate = new();
    readonly Dictionary<string, HubRoom> rooms = new(StringComparer.Ordinal);
    readonly Dictionary<IRoomMember, HubRoom> roomOf = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<IRoomMember> lobby = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<IRoomMember> connected = new(ReferenceEqualityComparer.Instance);
    readonly Timer sweeper;
    int lastActor;

    public RoomsHub(RoomLimits? limits = null)
    {
        Limits = limits ?? RoomLimits.Default;
        sweeper = new Timer(_ => Sweep(Environment.TickCount64), null, 500, 500);
    }

    /// <summary>The hub of this process, for the embedded game.</summary>
    public static RoomsHub Shared => shared.Value;

    static readonly Lazy<RoomsHub> shared = new(() => new RoomsHub(RoomLimits.FromSettings()));

    public RoomLimits Limits { get; }

    /// <summary>The rooms as the lobby lists them.</summary>
    public IReadOnlyList<RoomInfo> Rooms
    {
        get { lock (gate) return RoomList(); }
    }

    /// <summary>Players connected, in a room or not.</summary>
    public int ConnectedCount
    {
        get { lock (gate) return connected.Count; }
    }

    /// <summary>Works out one request of a member. Returns why it was refused, or null (a refused request changes nothing).</summary>
    internal string? Handle(IRoomMember member, RoomRequest request)
    {
        lock (gate)
        {
            if (request is RoomRequest.Connect c) return Connect(member, c.Uid);
            if (member.Player == null)
            {
                const string notConnected = "Not connected.";
                if (request is RoomRequest.Create) member.Deliver(new RoomEvent.CreateFailed(notConnected));
                if (request is RoomRequest.Join) member.Deliver(new RoomEvent.JoinFailed(notConnected));
                return request is RoomRequest.Disconnect or RoomRequest.KeepAlive ? null : notConnected;
            }
            return request switch
            {
                RoomRequest.Disconnect => Disconnect(member, null),
                RoomRequest.JoinLobby => JoinLobby(member),
                RoomRequest.Create r => Create(member, r.Name, r.MaxPlayers),
                RoomRequest.Join r => Join(member, r.Name),
                RoomRequest.Leave => Leave(member, notify: true),
                RoomRequest.LoadScene r => SetScene(member, r.Name),
                RoomRequest.Spawn r => Spawn(member, r),
                RoomRequest.Call r => Call(member, r),
                RoomRequest.Stream r => Stream(member, r),
                RoomRequest.KeepAlive => null,
                _ => "Unknown request.",
            };
        }
    }

    /// <summary>Takes a member off the hub (its connection ended, its session ended, or it broke a limit).</summary>
    internal void Drop(IRoomMember member, string? reason)
    {
        lock (gate)
        {
            if (member.Player != null) Disconnect(member, reason);
        }
    }

    string? Connect(IRoomMember member, string? uid)
    {
        if (string.IsNullOrEmpty(uid))
        {
            member.Deliver(new RoomEvent.ConnectFailed("Sign in before going online."));
            return "Nobody is signed in.";
        }
        if (member.Player is { } already)
        {
            if (already.UserId == uid)
            {
                member.Deliver(new RoomEvent.Connected(already));
                return null;
            }
            Disconnect(member, null);
        }
        member.Player = new RoomPlayer(++lastActor, uid);
        connected.Add(member);
        member.Deliver(new RoomEvent.Connected(member.Player));
        return null;
    }

    string? Disconnect(IRoomMember member, string? reason)
    {
        Leave(member, notify: false);
        lobby.Remove(member);
        connected.Remove(member);
        member.Player = null;
        member.Deliver(new RoomEvent.Disconnected(reason));
        return null;
    }

    string? JoinLobby(IRoomMember member)
    {
        if (!roomOf.ContainsKey(member)) lobby.Add(member);
        member.Deliver(new RoomEvent.RoomList(RoomList()));
        return null;
    }

    string? Create(IRoomMember member, string name, int maxPlayers)
    {
        name = name.Trim();
        var refusal = name.Length == 0 || name.Length > Limits.MaxNameLength ? $"A room name must have 1 to {Limits.MaxNameLength} characters."
            : maxPlayers < 1 || maxPlayers > Limits.MaxPlayers ? $"A room holds 1 to {Limits.MaxPlayers} players."
            : roomOf.ContainsKey(member) ? "Leave the current room first."
            : rooms.ContainsKey(name) ? "A room called " + name + " already exists."
            : rooms.Count >= Limits.MaxRooms ? "The server has as many rooms as it can hold; please try again later."
            : null;
        if (refusal != null)
        {
            member.Deliver(new RoomEvent.CreateFailed(refusal));
            return refusal;
        }
        var room = new HubRoom(name, maxPlayers);
        rooms[name] = room;
        member.Deliver(new RoomEvent.Created());
        Enter(member, room);
        return null;
    }

    string? Join(IRoomMember member, string name)
    {
        rooms.TryGetValue(name, out var room);
        var refusal = roomOf.ContainsKey(member) ? "Leave the current room first."
            : room == null ? "No room is called " + name + "."
            : room.Members.Count >= room.MaxPlayers ? "The room is full."
            : null;
        if (refusal != null)
        {
            member.Deliver(new RoomEvent.JoinFailed(refusal));
            return refusal;
        }
        Enter(member, room!);
        return null;
    }

    void Enter(IRoomMember member, HubRoom room)
    {
        var joining = member.Player!;
        var arrival = new RoomEvent.PlayerJoined(joining);
        foreach (var other in room.Members) other.Deliver(arrival);
        room.Members.Add(member);
        roomOf[member] = room;
        lobby.Remove(member);
        member.Deliver(new RoomEvent.Joined(room.Name, room.SceneName, [.. room.Members.Select(m => m.Player!)], [.. room.Objects.Values]));
        AnnounceRooms();
    }

    string? Leave(IRoomMember member, bool notify)
    {
        if (!roomOf.Remove(member, out var room)) return notify ? "Not in a room." : null;
        room.Members.Remove(member);
        var leaving = member.Player!;
        var left = room.Objects.Values.Where(o => o.Owner == leaving).ToList();
        foreach (var o in left) room.Objects.Remove(o.Id);
        var removals = left.Select(o => new RoomEvent.Removed(o.Id)).ToList();
        var departure = new RoomEvent.PlayerLeft(leaving);
        foreach (var other in room.Members)
        {
            foreach (var removed in removals) other.Deliver(removed);
            other.Deliver(departure);
        }
        if (room.Members.Count == 0) rooms.Remove(room.Name);
        if (notify) member.Deliver(new RoomEvent.Left());
        AnnounceRooms();
        return null;
    }

    string? SetScene(IRoomMember member, string sceneName)
    {
        if (!roomOf.TryGetValue(member, out var room)) return "Not in a room.";
        if (!ReferenceEquals(room.Members[0], member)) return "Only the room's master sets the room's scene.";
        if (sceneName.Length == 0 || sceneName.Length > Limits.MaxNameLength) return "That is no scene name.";
        room.SceneName = sceneName;
        var scene = new RoomEvent.SceneChanged(sceneName);
        foreach (var m in room.Members) m.Deliver(scene);
        return null;
    }

    string? Spawn(IRoomMember member, RoomRequest.Spawn r)
    {
        if (!roomOf.TryGetValue(member, out var room)) return "Not in a room.";
        var owner = member.Player!;
        var refusal = NetworkedObjectInfo.ActorOf(r.Id) != owner.ActorNumber ? "An object's id must carry its owner's actor number."
            : room.Objects.ContainsKey(r.Id) ? "That object exists already."
            : r.TemplateName.Length == 0 || r.TemplateName.Length > Limits.MaxNameLength ? "That is no template name."
            : !float.IsFinite(r.Position.X) || !float.IsFinite(r.Position.Y) ? "Only finite numbers can be sent to other players."
            : room.Objects.Values.Count(o => o.Owner == owner) >= Limits.MaxObjectsPerPlayer ? $"A player may own at most {Limits.MaxObjectsPerPlayer} networked objects."
            : null;
        if (refusal != null) return refusal;
        var info = new NetworkedObjectInfo(r.Id, r.TemplateName, owner, r.Position);
        room.Objects[info.Id] = info;
        var spawned = new RoomEvent.Spawned(info);
        foreach (var m in room.Members)
            if (!ReferenceEquals(m, member)) m.Deliver(spawned);
        return null;
    }

    string? Call(IRoomMember member, RoomRequest.Call r)
    {
        if (OwnedObject(member, r.ObjectId, out var room) is { } refusal) return refusal;
        refusal = r.Method.Length == 0 || r.Method.Length > Limits.MaxNameLength ? "That is no method name." : Limits.CheckValues(r.Arguments);
        if (refusal != null) return refusal;
        var called = new RoomEvent.Called(r.ObjectId, new RoomCall(r.Method, r.Arguments, member.Player!));
        foreach (var m in room!.Members)
            if (r.Target == RoomCallTarget.All || !ReferenceEquals(m, member)) m.Deliver(called);
        return null;
    }

    string? Stream(IRoomMember member, RoomRequest.Stream r)
    {
        if ((OwnedObject(member, r.ObjectId, out var room) ?? Limits.CheckValues(r.Values)) is { } refusal) return refusal;
        var streamed = new RoomEvent.Streamed(r.ObjectId, r.Values, member.Player!);
        foreach (var m in room!.Members)
            if (!ReferenceEquals(m, member)) m.Deliver(streamed);
        return null;
    }

    /// <summary>Calls and stream updates go only through objects their sender owns: nobody moves, dresses or speaks for another.</summary>
    string? OwnedObject(IRoomMember member, long objectId, out HubRoom? room)
    {
        if (!roomOf.TryGetValue(member, out room)) return "Not in a room.";
        if (!room.Objects.TryGetValue(objectId, out var info)) return "No such object in the room.";
        return info.Owner == member.Player ? null : "Only an object's owner may send its calls and stream updates.";
    }

    /// <summary>Takes remote members that have been silent too long out of the hub.</summary>
    internal void Sweep(long now)
    {
        lock (gate)
        {
            var limit = (long)Limits.IdleTimeout.TotalMilliseconds;
            foreach (var m in connected.Where(m => now - m.LastHeard > limit).ToList())
                Disconnect(m, $"Nothing was heard from the game for {Limits.IdleTimeout.TotalSeconds:0} s.");
        }
    }

    void AnnounceRooms()
    {
        if (lobby.Count == 0) return;
        var list = new RoomEvent.RoomList(RoomList());
        foreach (var m in lobby) m.Deliver(list);
    }

    IReadOnlyList<RoomInfo> RoomList() => [.. rooms.Values.Select(r => r.Info)];

    public void Dispose() => sweeper.Dispose();
}
