using System.Numerics;
using Platform.Core;

namespace Platform.Services.Rooms;

/// <summary>
/// What every rooms client shares, whether its hub is in this process or on the database server: the state
/// the hub's events build (who the player is, the room, its players in order, the networked objects), the
/// events raised from it on the main thread, and the stream updates of the player's own objects at the send
/// rate. A subclass only carries requests to its hub; the hub's answers come back through <see cref="Receive"/>
/// on any thread.
/// </summary>
public abstract class RoomsClient : IRoomsService, IDisposable
{
    readonly object gate = new();
    readonly Dictionary<long, NetworkedObject> objects = [];
    readonly List<RoomPlayer> players = [];
    RoomPlayer? localPlayer;
    string? roomName;
    string sceneName = "";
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
        if (IsConnected) Send(new RoomRequest.JoinLobby());
    }

    public void CreateRoom(string name, int maxPlayers) => Send(new RoomRequest.Create(name, maxPlayers));

    public void JoinRoom(string name) => Send(new RoomRequest.Join(name));

    public void LeaveRoom()
    {
        lock (gate)
        {
            if (roomName == null) return;
            // Gone at once here, so that nothing more is streamed for the room's objects.
            Forget(everything: false);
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
        Send(new RoomRequest.Spawn(copy.Id, templateName, position));
        return copy;
    }

    /// <summary>Once a frame: the stream updates of the player's own objects, at <see cref="SendRate"/>.</summary>
    public virtual void Tick(float realSeconds)
    {
        if (RoomName == null || SendRate <= 0) return;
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
        Send(new RoomRequest.Call(target.Id, method, to, checkedArguments));
    }

    // ---- what the hub says ----

    /// <summary>One event of the hub, on any thread: the state changes here, the events run on the main thread.</summary>
    internal void Receive(RoomEvent e)
    {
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
        players.Clear();
        objects.Clear();
        if (everything) localPlayer = null;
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
