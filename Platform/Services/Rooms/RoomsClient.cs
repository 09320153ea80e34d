using System.Numerics;
using Platform.Core;

namespace Platform.Services.Rooms;

/// <summary>
/// What every rooms client shares, whether its hub is in this process or on the database server: the state
/// the hub's events build (who the player is, the room, its players in order, the networked objects), the
/// events raised from it on the main thread, and the stream updates of the player's own objects at the send
/// rate. A subclass only carries requests to its hub; the hub's answers come back through <see cref="Receive"/>
/// on any thread. A subclass whose connection to the hub may come back (on another server of the world) can
/// hold the player's place over the loss (<see cref="Hold"/>): once connected again the client takes the
/// player back into the room, quietly, and the game only sees who came and went meanwhile.
/// </summary>
public abstract class RoomsClient : IRoomsService, IDisposable
{
    readonly object gate = new();
    readonly Dictionary<long, NetworkedObject> objects = [];
    readonly List<RoomPlayer> players = [];
    readonly Dictionary<string, int> roomSizes = new(StringComparer.Ordinal);
    RoomPlayer? localPlayer;
    string? roomName;
    string sceneName = "";
    bool inLobby;
    Held? held;
    string? restoredScene;
    float sinceSent;
    int lastLocalId;

    protected RoomsClient(RoomLimits? limits) => Limits = limits ?? RoomLimits.Default;

    /// <summary>The limits the hub holds this client to; the client checks them first, so a refusal is said at once.</summary>
    public RoomLimits Limits { get; }

    public bool IsConnected => LocalPlayer != null;

    public RoomPlayer? LocalPlayer
    {
        get { lock (gate) return localPlayer; }
    }

    public string? RoomName
    {
        get { lock (gate) return roomName; }
    }

    public IReadOnlyList<RoomPlayer> Players
    {
        get { lock (gate) return [.. players]; }
    }

    public IReadOnlyList<NetworkedObject> Objects
    {
        get { lock (gate) return [.. objects.Values]; }
    }

    public bool IsMaster
    {
        get { lock (gate) return localPlayer != null && players.Count > 0 && players[0] == localPlayer; }
    }

    public string SceneName
    {
        get { lock (gate) return sceneName; }
    }

    public bool AutomaticallySyncScene { get; set; }

    public int SendRate { get; set; } = 10;

    public event Action? Connected;
    public event Action<string>? ConnectFailed;
    public event Action? Disconnected;
    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;
    public event Action? RoomCreated;
    public event Action<string>? CreateRoomFailed;
    public event Action? JoinedRoom;
    public event Action<string>? JoinRoomFailed;
    public event Action? LeftRoom;
    public event Action<RoomPlayer>? PlayerJoined;
    public event Action<RoomPlayer>? PlayerLeft;
    public event Action<string>? SceneLoadRequested;
    public event Action<NetworkedObject>? ObjectSpawned;
    public event Action<NetworkedObject>? ObjectRemoved;

    /// <summary>Carries a request to the hub. A client that cannot reach it answers the request itself (a failure event).</summary>
    internal abstract void Send(RoomRequest request);

    public void Connect()
    {
        if (!IsConnected) Send(new RoomRequest.Connect(null));
    }

    public void Disconnect()
    {
        bool was, inRoom;
        lock (gate)
        {
            was = localPlayer != null;
            inRoom = roomName != null;
            Forget(everything: true);
        }
        Send(new RoomRequest.Disconnect());
        if (was) Announce(inRoom, reason: null);
    }

    public void JoinLobby()
    {
        if (!IsConnected) return;
        lock (gate) inLobby = true;
        Send(new RoomRequest.JoinLobby());
    }

    public void CreateRoom(string name, int maxPlayers)
    {
        lock (gate) roomSizes[name.Trim()] = maxPlayers;
        Send(new RoomRequest.Create(name, maxPlayers));
    }

    public void JoinRoom(string name) => Send(new RoomRequest.Join(name));

    public void LeaveRoom()
    {
        lock (gate)
        {
            if (roomName == null) return;
            // Gone at once here, so that nothing more is streamed for the room's objects.
            Forget(everything: false);
            if (held != null) held.Room = null;
        }
        Send(new RoomRequest.Leave());
    }

    public void LoadSceneForRoom(string sceneName)
    {
        if (!IsMaster)
        {
            Log.Warning("Only the room's master sets the room's scene; " + sceneName + " was not loaded.");
            return;
        }
        Send(new RoomRequest.LoadScene(sceneName));
    }

    public NetworkedObject Instantiate(string templateName, Vector2 position)
    {
        NetworkedObject copy;
        lock (gate)
        {
            if (roomName == null || localPlayer == null) throw new InvalidOperationException("Join a room before making networked objects.");
            if (objects.Values.Count(o => o.IsMine) >= Limits.MaxObjectsPerPlayer)
                throw new InvalidOperationException($"A player may own at most {Limits.MaxObjectsPerPlayer} networked objects.");
            var info = new NetworkedObjectInfo(NetworkedObjectInfo.IdFor(localPlayer.ActorNumber, ++lastLocalId), templateName, localPlayer, position);
            copy = new NetworkedObject(this, info, isMine: true);
            objects[info.Id] = copy;
        }
        // While the player's place is held it is made in the room with the others on the way back.
        if (!IsHolding) Send(new RoomRequest.Spawn(copy.Id, templateName, position));
        return copy;
    }

    /// <summary>Once a frame: the stream updates of the player's own objects, at <see cref="SendRate"/>.</summary>
    public virtual void Tick(float realSeconds)
    {
        if (RoomName == null || SendRate <= 0 || IsHolding) return;
        sinceSent += realSeconds;
        if (sinceSent < 1f / SendRate) return;
        sinceSent = 0;
        List<NetworkedObject> mine;
        lock (gate) mine = [.. objects.Values.Where(o => o.IsMine && o.WriteStream != null)];
        foreach (var o in mine)
        {
            var writer = new RoomStreamWriter();
            o.WriteStream!(writer);
            if (writer.Values.Count == 0) continue;
            if (Limits.CheckValues(writer.Values) is { } problem)
            {
                Log.Warning($"A stream update of object {o.Id} was not sent: {problem}");
                continue;
            }
            Send(new RoomRequest.Stream(o.Id, [.. writer.Values]));
        }
    }

    internal void SendCall(NetworkedObject target, string method, RoomCallTarget to, object[] arguments)
    {
        if (string.IsNullOrEmpty(method)) throw new ArgumentException("A call needs a method name.", nameof(method));
        List<object> checkedArguments = [.. arguments.Select(RoomValues.Check)];
        if (Limits.CheckValues(checkedArguments) is { } problem) throw new ArgumentException(problem, nameof(arguments));
        if (!target.IsMine) throw new InvalidOperationException("Only the owner of a networked object sends its calls.");
        // A call while the connection is away is lost with it, as one sent just before the loss would be.
        if (!IsHolding) Send(new RoomRequest.Call(target.Id, method, to, checkedArguments));
    }

    // ---- what the hub says ----

    /// <summary>One event of the hub, on any thread: the state changes here, the events run on the main thread.</summary>
    internal void Receive(RoomEvent e)
    {
        if (Rejoining(e)) return;
        switch (e)
        {
            case RoomEvent.Connected c:
                lock (gate) localPlayer = c.You;
                MainThread.Post(() => Connected?.Invoke());
                break;
            case RoomEvent.ConnectFailed f:
                Log.Warning("The rooms service refused to connect: " + f.Reason);
                MainThread.Post(() => ConnectFailed?.Invoke(f.Reason));
                break;
            case RoomEvent.Disconnected d:
                bool was, inRoom;
                lock (gate)
                {
                    was = localPlayer != null;
                    inRoom = roomName != null;
                    Forget(everything: true);
                }
                if (was) Announce(inRoom, d.Reason);
                break;
            case RoomEvent.RoomList l:
                lock (gate)
                    foreach (var room in l.Rooms) roomSizes[room.Name] = room.MaxPlayers;
                MainThread.Post(() => RoomListUpdated?.Invoke(l.Rooms));
                break;
            case RoomEvent.Created:
                MainThread.Post(() => RoomCreated?.Invoke());
                break;
            case RoomEvent.CreateFailed f:
                Log.Warning("Could not create the room: " + f.Reason);
                MainThread.Post(() => CreateRoomFailed?.Invoke(f.Reason));
                break;
            case RoomEvent.JoinFailed f:
                Log.Warning("Could not join the room: " + f.Reason);
                MainThread.Post(() => JoinRoomFailed?.Invoke(f.Reason));
                break;
            case RoomEvent.Joined j:
                Joined(j);
                break;
            case RoomEvent.Left:
                MainThread.Post(() => LeftRoom?.Invoke());
                break;
            case RoomEvent.PlayerJoined p:
                lock (gate)
                {
                    if (roomName == null) return;
                    players.Add(p.Player);
                }
                MainThread.Post(() => PlayerJoined?.Invoke(p.Player));
                break;
            case RoomEvent.PlayerLeft p:
                lock (gate)
                {
                    if (!players.Remove(p.Player)) return;
                }
                MainThread.Post(() => PlayerLeft?.Invoke(p.Player));
                break;
            case RoomEvent.SceneChanged s:
                lock (gate)
                {
                    if (roomName == null) return;
                    sceneName = s.Name;
                    // The room told again the scene the player is in, after a rejoin: nothing to load.
                    if (restoredScene == s.Name)
                    {
                        restoredScene = null;
                        return;
                    }
                }
                MainThread.Post(() => { if (AutomaticallySyncScene) SceneLoadRequested?.Invoke(s.Name); });
                break;
            case RoomEvent.Spawned s:
                {
                    var copy = new NetworkedObject(this, s.Object, isMine: false);
                    lock (gate)
                    {
                        if (roomName == null || objects.ContainsKey(copy.Id)) return;
                        objects[copy.Id] = copy;
                    }
                    MainThread.Post(() => ObjectSpawned?.Invoke(copy));
                    break;
                }
            case RoomEvent.Removed r:
                {
                    NetworkedObject? copy;
                    lock (gate) objects.Remove(r.ObjectId, out copy);
                    if (copy != null) MainThread.Post(() => ObjectRemoved?.Invoke(copy));
                    break;
                }
            case RoomEvent.Called c:
                {
                    // The hub relays only an owner's calls; a copy checks the stamp once more all the same.
                    var copy = Find(c.ObjectId);
                    if (copy != null && c.Call.Sender == copy.Owner) MainThread.Post(() => copy.RaiseCall(c.Call));
                    break;
                }
            case RoomEvent.Streamed s:
                {
                    var copy = Find(s.ObjectId);
                    if (copy != null && !copy.IsMine && s.Sender == copy.Owner) MainThread.Post(() => copy.RaiseStream(new RoomStreamReader(s.Values, s.Sender)));
                    break;
                }
        }
    }

    void Joined(RoomEvent.Joined j)
    {
        var copies = j.Objects.Select(info => new NetworkedObject(this, info, isMine: false)).ToList();
        lock (gate)
        {
            if (localPlayer == null) return;
            roomName = j.Name;
            sceneName = j.Scene;
            players.Clear();
            players.AddRange(j.Players);
            foreach (var copy in copies) objects[copy.Id] = copy;
        }
        MainThread.Post(() =>
        {
            JoinedRoom?.Invoke();
            foreach (var copy in copies) ObjectSpawned?.Invoke(copy);
            if (j.Scene.Length > 0 && AutomaticallySyncScene) SceneLoadRequested?.Invoke(j.Scene);
        });
    }

    /// <summary>Drops the room's state (and, with <paramref name="everything"/>, who the player is). Under the gate.</summary>
    void Forget(bool everything)
    {
        roomName = null;
        sceneName = "";
        restoredScene = null;
        players.Clear();
        objects.Clear();
        if (!everything) return;
        localPlayer = null;
        inLobby = false;
        held = null;
    }

    // ---- holding the player's place over a lost connection ----

    /// <summary>How often getting back in may find the room made or emptied under it before it gives up.</summary>
    const int RejoinAttempts = 3;

    /// <summary>What a lost connection left to get back to: the room (or the lobby's room list).</summary>
    sealed class Held(string? room, int size, bool inLobby)
    {
        public string? Room = room;
        public readonly int Size = size;
        public readonly bool InLobby = inLobby;
        public readonly long Since = Environment.TickCount64;

        /// <summary>Whether the hub of the new connection has taken the player (its "connected" came).</summary>
        public bool Connected;

        public int Attempts;
    }

    /// <summary>Whether the player's place is held over a lost connection (nothing of the room is sent meanwhile).</summary>
    protected bool IsHolding
    {
        get { lock (gate) return held != null; }
    }

    /// <summary>How long the place has been held (ms), or null.</summary>
    protected long? HeldForMs
    {
        get { lock (gate) return held == null ? null : Environment.TickCount64 - held.Since; }
    }

    /// <summary>
    /// The connection to the hub is lost but may come back: the room, its players and objects stay as they are
    /// until <see cref="Rejoin"/> or <see cref="GiveUp"/>. False when the player was not connected (nothing to hold).
    /// </summary>
    protected bool Hold()
    {
        lock (gate)
        {
            if (localPlayer == null) return false;
            if (held != null) held.Connected = false;
            else held = new Held(roomName, roomName != null ? roomSizes.GetValueOrDefault(roomName, Limits.MaxPlayers) : 0, inLobby);
            return true;
        }
    }

    /// <summary>The place held cannot be got back: what a lost connection always meant (the player is disconnected).</summary>
    protected void GiveUp(string reason)
    {
        lock (gate)
        {
            if (held == null) return;
            held = null;
        }
        Receive(new RoomEvent.Disconnected(reason));
    }

    /// <summary>What the hub says while the player's place is held; true when it was part of getting back in.</summary>
    bool Rejoining(RoomEvent e)
    {
        Held h;
        lock (gate)
        {
            if (held == null) return false;
            h = held;
        }
        switch (e)
        {
            case RoomEvent.Connected c:
                string? room;
                lock (gate)
                {
                    if (h.Connected || held != h) return true;
                    h.Connected = true;
                    localPlayer = c.You;
                    room = h.Room;
                    if (room == null) held = null;
                }
                if (room != null) Send(new RoomRequest.Join(room));
                else if (h.InLobby) Send(new RoomRequest.JoinLobby());
                if (room == null) Log.Info("Rooms: connected again after the connection was lost.");
                return true;
            case RoomEvent.JoinFailed or RoomEvent.CreateFailed when h.Connected && h.Room != null:
                // The room went when its last player did, or someone made it again meanwhile: the other way in.
                lock (gate)
                {
                    if (held != h) return true;
                }
                if (++h.Attempts > RejoinAttempts)
                {
                    GiveUp("The room could not be joined again: " + (e is RoomEvent.JoinFailed j ? j.Reason : ((RoomEvent.CreateFailed)e).Reason));
                    return true;
                }
                Send(e is RoomEvent.JoinFailed ? new RoomRequest.Create(h.Room, h.Size) : new RoomRequest.Join(h.Room));
                return true;
            case RoomEvent.Created when h.Connected:
                return true;
            case RoomEvent.Joined j when h.Connected:
                Rejoined(j, h);
                return true;
            case RoomEvent.ConnectFailed f:
                GiveUp(f.Reason);
                return true;
            case RoomEvent.Disconnected d:
                // The old server's word as it let the connection go comes before the loss itself: the place stays
                // held. Once the new server has taken the player, being disconnected there is what it says.
                if (h.Connected || d.Reason != null) GiveUp(d.Reason ?? "The server ended the connection.");
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Back in the room on the new connection: the player's own objects are made again under the new actor
    /// number (the game keeps its copies), and the game hears only of the players and objects that came or
    /// went meanwhile; the room's scene is told again when the room was made anew.
    /// </summary>
    void Rejoined(RoomEvent.Joined j, Held h)
    {
        List<RoomPlayer> left, arrived;
        List<NetworkedObject> removed, spawned, mine;
        string? restore = null, load = null;
        lock (gate)
        {
            if (held != h) return;
            held = null;
            var me = localPlayer!;
            var before = players.ToList();
            roomName = j.Name;
            players.Clear();
            players.AddRange(j.Players);
            // The player as the old server knew them: neither a departure nor an arrival to tell.
            var formerMe = before.Where(p => p.UserId == me.UserId).ToList();
            left = [.. before.Where(p => !j.Players.Contains(p) && !formerMe.Contains(p))];
            arrived = [.. j.Players.Where(p => !before.Contains(p) && p != me && p.UserId != me.UserId)];
            var present = j.Objects.Select(o => o.Id).ToHashSet();
            removed = [.. objects.Values.Where(o => !o.IsMine && !present.Contains(o.Id))];
            foreach (var o in removed) objects.Remove(o.Id);
            mine = [.. objects.Values.Where(o => o.IsMine)];
            foreach (var o in mine)
            {
                objects.Remove(o.Id);
                o.Renumber(o.Info with { Id = NetworkedObjectInfo.IdFor(me.ActorNumber, ++lastLocalId), Owner = me });
                objects[o.Id] = o;
            }
            spawned = [];
            foreach (var info in j.Objects)
            {
                if (objects.ContainsKey(info.Id) || info.Owner.UserId == me.UserId) continue;
                var copy = new NetworkedObject(this, info, isMine: false);
                objects[info.Id] = copy;
                spawned.Add(copy);
            }
            if (j.Scene.Length == 0 && sceneName.Length > 0 && players.Count > 0 && players[0] == me) restore = restoredScene = sceneName;
            else if (j.Scene.Length > 0 && j.Scene != sceneName) load = sceneName = j.Scene;
        }
        foreach (var o in mine) Send(new RoomRequest.Spawn(o.Id, o.Info.TemplateName, o.Info.Position));
        if (restore != null) Send(new RoomRequest.LoadScene(restore));
        Log.Info($"Rooms: back in the room {j.Name} after the connection was lost.");
        MainThread.Post(() =>
        {
            foreach (var o in removed) ObjectRemoved?.Invoke(o);
            foreach (var p in left) PlayerLeft?.Invoke(p);
            foreach (var p in arrived) PlayerJoined?.Invoke(p);
            foreach (var o in spawned) ObjectSpawned?.Invoke(o);
            if (load != null && AutomaticallySyncScene) SceneLoadRequested?.Invoke(load);
        });
    }

    void Announce(bool leftRoom, string? reason)
    {
        if (reason != null) Log.Warning("The rooms service disconnected: " + reason);
        MainThread.Post(() =>
        {
            if (leftRoom) LeftRoom?.Invoke();
            Disconnected?.Invoke();
        });
    }

    NetworkedObject? Find(long objectId)
    {
        lock (gate) return objects.GetValueOrDefault(objectId);
    }

    public virtual void Dispose() => Disconnect();
}
