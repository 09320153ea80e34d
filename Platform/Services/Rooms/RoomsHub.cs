using Platform.Core;
using Platform.Services.Rooms.Relay;

namespace Platform.Services.Rooms;

/// <summary>
/// The rooms server: rooms with a player limit, the lobby's room list, networked objects and the relay of
/// their calls and stream updates. Its members are the clients of this process (<see cref="InProcessRooms"/>)
/// or, on the database server, the remote players' seats. A member is who it connected as, with the uid the
/// process's own sign-in gave or the server verified; every call and stream update it relays carries that
/// member as its sender, and a member may call and stream only on the objects it owns. Remote members that
/// fall silent are taken out of their rooms within <see cref="RoomLimits.IdleTimeout"/>.
/// On a database server that shares its world with other server processes, the hub mirrors their members
/// and objects in its rooms (<see cref="RelayedMember"/>), relays its own members' events to them, and lets
/// the world settle every seat, so a room's player limit and the number of rooms hold for the whole world.
/// </summary>
public sealed class RoomsHub : IDisposable
{
    readonly object gate = new();
    readonly Dictionary<string, HubRoom> rooms = new(StringComparer.Ordinal);
    readonly Dictionary<IRoomMember, HubRoom> roomOf = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<IRoomMember> lobby = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<IRoomMember> connected = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<IRoomMember, RoomClaim> claiming = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, RelayedMember> relayed = [];
    readonly Timer sweeper;
    readonly IRoomsWorld? world;
    int lastActor;
    long lastSeat;

    public RoomsHub(RoomLimits? limits = null)
        : this(limits, null)
    {
    }

    /// <summary>A hub whose rooms span the processes of <paramref name="world"/> (null: this process's alone).</summary>
    internal RoomsHub(RoomLimits? limits, IRoomsWorld? world)
    {
        Limits = limits ?? RoomLimits.Default;
        this.world = world;
        sweeper = new Timer(_ => Sweep(Environment.TickCount64), null, 500, 500);
        world?.Start(this);
    }

    /// <summary>The other processes the rooms span, or null.</summary>
    internal IRoomsWorld? World => world;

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
        var actor = world == null ? ++lastActor : world.NextActor();
        if (actor == null)
        {
            member.Deliver(new RoomEvent.ConnectFailed(OutOfTouch));
            return "No actor number could be had from the shared database.";
        }
        member.Player = new RoomPlayer(actor.Value, uid);
        connected.Add(member);
        member.Deliver(new RoomEvent.Connected(member.Player));
        return null;
    }

    string? Disconnect(IRoomMember member, string? reason)
    {
        Leave(member, notify: false);
        claiming.Remove(member);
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
            : claiming.ContainsKey(member) ? StillAnswering
            : rooms.ContainsKey(name) ? Exists(name)
            : rooms.Count >= Limits.MaxRooms ? NoMoreRooms
            : world is { InTouch: false } ? OutOfTouch
            : null;
        if (refusal != null)
        {
            member.Deliver(new RoomEvent.CreateFailed(refusal));
            return refusal;
        }
        if (world != null)
        {
            var claim = new RoomClaim(member, member.Player!, name, maxPlayers, Create: true);
            claiming[member] = claim;
            world.Claim(claim);
            return null;
        }
        var room = new HubRoom(name, maxPlayers);
        rooms[name] = room;
        member.Deliver(new RoomEvent.Created());
        Enter(member, room, ++lastSeat);
        return null;
    }

    internal static string Exists(string name) => "A room called " + name + " already exists.";

    internal static string NoSuchRoom(string name) => "No room is called " + name + ".";

    internal const string NoMoreRooms = "The server has as many rooms as it can hold; please try again later.";

    internal const string Full = "The room is full.";

    internal const string OutOfTouch = "The rooms of this world cannot be reached right now; please try again in a moment.";

    const string StillAnswering = "The server is still answering the last request.";

    string? Join(IRoomMember member, string name)
    {
        rooms.TryGetValue(name, out var room);
        // Across processes the world knows rooms this one has not heard of yet; a full room it refuses at once.
        var refusal = roomOf.ContainsKey(member) ? "Leave the current room first."
            : claiming.ContainsKey(member) ? StillAnswering
            : room == null && world == null ? NoSuchRoom(name)
            : room != null && room.Members.Count >= room.MaxPlayers ? Full
            : world is { InTouch: false } ? OutOfTouch
            : null;
        if (refusal != null)
        {
            member.Deliver(new RoomEvent.JoinFailed(refusal));
            return refusal;
        }
        if (world != null)
        {
            var claim = new RoomClaim(member, member.Player!, name, 0, Create: false);
            claiming[member] = claim;
            world.Claim(claim);
            return null;
        }
        Enter(member, room!, ++lastSeat);
        return null;
    }

    void Enter(IRoomMember member, HubRoom room, long seat)
    {
        var joining = member.Player!;
        var arrival = new RoomEvent.PlayerJoined(joining);
        foreach (var other in room.Members) other.Deliver(arrival);
        rooms[room.Name] = room;
        room.Seat(member, seat);
        roomOf[member] = room;
        lobby.Remove(member);
        if (member is not RelayedMember)
            member.Deliver(new RoomEvent.Joined(room.Name, room.SceneName, [.. room.Members.Select(m => m.Player!)], [.. room.Objects.Values]));
        AnnounceRooms();
    }

    string? Leave(IRoomMember member, bool notify)
    {
        if (!roomOf.Remove(member, out var room)) return notify ? "Not in a room." : null;
        var seat = room.SeatOf(member);
        room.Unseat(member);
        var leaving = member.Player!;
        if (world != null && member is not RelayedMember) world.Publish(new RelayEvent.Left(room.Name, seat, leaving));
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
        world?.Publish(new RelayEvent.SceneSet(room.Name, sceneName, member.Player!));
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
        world?.Publish(new RelayEvent.Spawned(room.Name, info));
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
        if (SpansProcesses(room)) world!.Publish(new RelayEvent.Called(room.Name, r.ObjectId, r.Method, r.Target == RoomCallTarget.All, r.Arguments, member.Player!));
        return null;
    }

    string? Stream(IRoomMember member, RoomRequest.Stream r)
    {
        if ((OwnedObject(member, r.ObjectId, out var room) ?? Limits.CheckValues(r.Values)) is { } refusal) return refusal;
        var streamed = new RoomEvent.Streamed(r.ObjectId, r.Values, member.Player!);
        foreach (var m in room!.Members)
            if (!ReferenceEquals(m, member)) m.Deliver(streamed);
        if (SpansProcesses(room)) world!.Publish(new RelayEvent.Streamed(room.Name, r.ObjectId, r.Values, member.Player!));
        return null;
    }

    /// <summary>
    /// Whether calls and stream updates in the room are for other processes too. The others learn of a call
    /// once the member who is to see it has come in as far as this process knows, as they would here.
    /// </summary>
    bool SpansProcesses(HubRoom room) => world != null && room.Members.Exists(m => m is RelayedMember);

    /// <summary>Calls and stream updates go only through objects their sender owns: nobody moves, dresses or speaks for another.</summary>
    string? OwnedObject(IRoomMember member, long objectId, out HubRoom? room)
    {
        if (!roomOf.TryGetValue(member, out room)) return "Not in a room.";
        if (!room.Objects.TryGetValue(objectId, out var info)) return "No such object in the room.";
        return info.Owner == member.Player ? null : "Only an object's owner may send its calls and stream updates.";
    }

    // ---- what the world's other processes say (on the world's threads) ----

    /// <summary>The world's answer to a member's claim of a seat.</summary>
    internal void Settle(RoomClaim claim, ClaimAnswer answer)
    {
        lock (gate)
        {
            var member = claim.Member;
            if (!claiming.TryGetValue(member, out var waiting) || !ReferenceEquals(waiting, claim) || !claiming.Remove(member) || member.Player != claim.Player)
            {
                // It went away meanwhile: the seat goes back.
                if (answer.Refusal == null) world!.Publish(new RelayEvent.Left(claim.Room, answer.Seat, claim.Player));
                return;
            }
            if (answer.Refusal != null)
            {
                member.Deliver(claim.Create ? new RoomEvent.CreateFailed(answer.Refusal) : new RoomEvent.JoinFailed(answer.Refusal));
                return;
            }
            var room = Mirror(answer.Room!, answer.Seat);
            if (claim.Create) member.Deliver(new RoomEvent.Created());
            Enter(member, room, answer.Seat);
        }
    }

    /// <summary>Events of the members of another process, in the order that process sent them.</summary>
    internal void Relayed(string origin, IReadOnlyList<RelayEvent> events)
    {
        lock (gate)
        {
            foreach (var e in events)
            {
                if (e is RelayEvent.Gone gone)
                {
                    foreach (var m in relayed.Values.Where(m => m.Process == gone.Process).ToList()) Unmirror(m);
                    continue;
                }
                if (e is RelayEvent.Entered entered)
                {
                    MirrorEntered(origin, entered);
                    continue;
                }
                var (roomName, sender) = e switch
                {
                    RelayEvent.Left x => (x.Room, x.Player),
                    RelayEvent.SceneSet x => (x.Room, x.Sender),
                    RelayEvent.Spawned x => (x.Room, x.Object.Owner),
                    RelayEvent.Called x => (x.Room, x.Sender),
                    RelayEvent.Streamed x => (x.Room, x.Sender),
                    _ => throw new ArgumentException("Unknown relayed event " + e.GetType().Name + "."),
                };
                // Only a member of that process in that room speaks there, as that process verified it.
                if (!relayed.TryGetValue(sender.ActorNumber, out var member) || member.Process != origin || member.Seated != sender
                    || !roomOf.TryGetValue(member, out var room) || room.Name != roomName)
                    continue;
                switch (e)
                {
                    case RelayEvent.Left x when room.SeatOf(member) == x.Seat:
                        Unmirror(member);
                        break;
                    case RelayEvent.SceneSet x:
                        room.SceneName = x.Name;
                        var scene = new RoomEvent.SceneChanged(x.Name);
                        foreach (var m in room.Members) m.Deliver(scene);
                        break;
                    case RelayEvent.Spawned x when NetworkedObjectInfo.ActorOf(x.Object.Id) == sender.ActorNumber:
                        if (room.Objects.TryAdd(x.Object.Id, x.Object))
                        {
                            var spawned = new RoomEvent.Spawned(x.Object);
                            foreach (var m in room.Members) m.Deliver(spawned);
                        }
                        break;
                    case RelayEvent.Called x when room.Objects.TryGetValue(x.ObjectId, out var o) && o.Owner == sender:
                        var called = new RoomEvent.Called(x.ObjectId, new RoomCall(x.Method, x.Arguments, sender));
                        foreach (var m in room.Members) m.Deliver(called);
                        break;
                    case RelayEvent.Streamed x when room.Objects.TryGetValue(x.ObjectId, out var o) && o.Owner == sender:
                        var streamed = new RoomEvent.Streamed(x.ObjectId, x.Values, sender);
                        foreach (var m in room.Members) m.Deliver(streamed);
                        break;
                }
            }
        }
    }

    /// <summary>The rooms of the world as the shared state has them, once this process is in touch with it (again).</summary>
    internal void Restore(IReadOnlyList<RoomSnapshot> world)
    {
        lock (gate)
        {
            foreach (var room in world)
            {
                var mirrored = Mirror(room, long.MaxValue);
                if (mirrored.Members.Count == 0) rooms.Remove(mirrored.Name);
            }
        }
    }

    /// <summary>
    /// This process lost touch with the world (the database went away, or the others took it for dead): what
    /// it mirrored may be stale and its seats may be gone, so its members are disconnected with the reason
    /// and the others' rooms are forgotten until it is in touch again.
    /// </summary>
    internal void LoseTouch(string reason)
    {
        lock (gate)
        {
            foreach (var m in connected.ToList()) Disconnect(m, reason);
            foreach (var m in relayed.Values.ToList()) Unmirror(m);
            rooms.Clear();
        }
    }

    /// <summary>Mirrors what the world's answer showed of a room: those seated before <paramref name="before"/> and their objects.</summary>
    HubRoom Mirror(RoomSnapshot snapshot, long before)
    {
        if (!rooms.TryGetValue(snapshot.Name, out var room)) room = new HubRoom(snapshot.Name, snapshot.MaxPlayers) { SceneName = snapshot.Scene };
        foreach (var seated in snapshot.Members)
            if (seated.Seat < before && !relayed.ContainsKey(seated.Player.ActorNumber))
                MirrorEntered(seated.Process, new RelayEvent.Entered(room.Name, room.MaxPlayers, room.SceneName, seated.Seat, seated.Player), room);
        foreach (var o in snapshot.Objects)
        {
            if (!relayed.TryGetValue(o.Owner.ActorNumber, out var owner) || owner.Seated != o.Owner || roomOf.GetValueOrDefault(owner) != room
                || !room.Objects.TryAdd(o.Id, o))
                continue;
            var spawned = new RoomEvent.Spawned(o);
            foreach (var m in room.Members) m.Deliver(spawned);
        }
        return room;
    }

    void MirrorEntered(string origin, RelayEvent.Entered e, HubRoom? room = null)
    {
        if (relayed.TryGetValue(e.Player.ActorNumber, out var known))
        {
            if (known.Seated == e.Player && roomOf.TryGetValue(known, out var where) && where.Name == e.Room && where.SeatOf(known) == e.Seat) return;
            // It moved on (what said it left is still on its way): where it is now counts.
            Unmirror(known);
        }
        if (e.Room.Length == 0 || e.Room.Length > Limits.MaxNameLength || e.MaxPlayers < 1) return;
        if (room == null && !rooms.TryGetValue(e.Room, out room)) room = new HubRoom(e.Room, e.MaxPlayers) { SceneName = e.Scene };
        var member = new RelayedMember(origin, e.Player);
        relayed[e.Player.ActorNumber] = member;
        Enter(member, room, e.Seat);
    }

    void Unmirror(RelayedMember member)
    {
        relayed.Remove(member.Seated.ActorNumber);
        Leave(member, notify: false);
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

    public void Dispose()
    {
        sweeper.Dispose();
        world?.Dispose();
    }
}
