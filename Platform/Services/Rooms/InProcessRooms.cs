using System.Numerics;
using Platform.Cloud.Auth;
using Platform.Core;

namespace Platform.Services.Rooms;

/// <summary>
/// A rooms client talking to a <see cref="RoomsHub"/> in the same process (the shared one by default), so
/// the online village works on one machine with no server. It connects as the signed-in player.
/// </summary>
public sealed class InProcessRooms(ISignInService signIn, RoomsHub? hub = null) : IRoomsService, IDisposable
{
    readonly RoomsHub hub = hub ?? RoomsHub.Shared;
    readonly object gate = new();
    readonly Dictionary<int, NetworkedObject> objects = [];
    RoomPlayer? localPlayer;
    string? roomName;
    string sceneName = "";
    float sinceSent;

    public bool IsConnected => LocalPlayer != null;

    public RoomPlayer? LocalPlayer
    {
        get { lock (gate) return localPlayer; }
    }

    public string? RoomName
    {
        get { lock (gate) return roomName; }
    }

    public IReadOnlyList<RoomPlayer> Players => hub.Players(this);

    public bool IsMaster => LocalPlayer is { } me && Players.FirstOrDefault() == me;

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

    public void Connect()
    {
        if (IsConnected) return;
        var player = hub.Connect(signIn.Uid);
        if (player == null)
        {
            Log.Warning("The rooms service refused to connect: nobody is signed in.");
            MainThread.Post(() => ConnectFailed?.Invoke("Sign in before going online."));
            return;
        }
        lock (gate) localPlayer = player;
        MainThread.Post(() => Connected?.Invoke());
    }

    public void Disconnect()
    {
        if (!IsConnected) return;
        LeaveRoom();
        hub.Disconnect(this);
        lock (gate) localPlayer = null;
        MainThread.Post(() => Disconnected?.Invoke());
    }

    public void JoinLobby()
    {
        if (IsConnected) hub.JoinLobby(this);
    }

    public void CreateRoom(string name, int maxPlayers)
    {
        var error = IsConnected ? hub.Create(this, name, maxPlayers) : "Not connected.";
        if (error != null) Refused("create", name, error, CreateRoomFailed);
        else MainThread.Post(() => RoomCreated?.Invoke());
    }

    public void JoinRoom(string name)
    {
        var error = IsConnected ? hub.Join(this, name) : "Not connected.";
        if (error != null) Refused("join", name, error, JoinRoomFailed);
    }

    public void LeaveRoom()
    {
        if (RoomName == null) return;
        hub.Leave(this);
        lock (gate)
        {
            roomName = null;
            sceneName = "";
            objects.Clear();
        }
        MainThread.Post(() => LeftRoom?.Invoke());
    }

    public void LoadSceneForRoom(string sceneName)
    {
        if (!hub.SetScene(this, sceneName)) Log.Warning("Only the room's master sets the room's scene; " + sceneName + " was not loaded.");
    }

    public NetworkedObject Instantiate(string templateName, Vector2 position)
    {
        var info = hub.Spawn(this, templateName, position) ?? throw new InvalidOperationException("Join a room before making networked objects.");
        var copy = new NetworkedObject(this, info, isMine: true);
        lock (gate) objects[info.Id] = copy;
        return copy;
    }

    public void Tick(float realSeconds)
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
            if (writer.Values.Count > 0) hub.Stream(this, o.Id, writer.Values);
        }
    }

    internal void SendCall(NetworkedObject target, string method, RoomCallTarget to, object[] arguments)
    {
        if (string.IsNullOrEmpty(method)) throw new ArgumentException("A call needs a method name.", nameof(method));
        hub.Call(this, target.Id, method, to, [.. arguments.Select(RoomValues.Check)]);
    }

    // What the hub tells this client. Each runs under the hub's lock, so it only records and posts.

    internal void OnRoomList(IReadOnlyList<RoomInfo> rooms) => MainThread.Post(() => RoomListUpdated?.Invoke(rooms));

    internal void OnJoined(string name, IReadOnlyList<NetworkedObjectInfo> existing, string scene)
    {
        var copies = existing.Select(info => new NetworkedObject(this, info, isMine: false)).ToList();
        lock (gate)
        {
            roomName = name;
            sceneName = scene;
            foreach (var copy in copies) objects[copy.Id] = copy;
        }
        MainThread.Post(() =>
        {
            JoinedRoom?.Invoke();
            foreach (var copy in copies) ObjectSpawned?.Invoke(copy);
            if (scene.Length > 0 && AutomaticallySyncScene) SceneLoadRequested?.Invoke(scene);
        });
    }

    internal void OnPlayerJoined(RoomPlayer player) => MainThread.Post(() => PlayerJoined?.Invoke(player));

    internal void OnPlayerLeft(RoomPlayer player) => MainThread.Post(() => PlayerLeft?.Invoke(player));

    internal void OnScene(string scene)
    {
        lock (gate) sceneName = scene;
        MainThread.Post(() => { if (AutomaticallySyncScene) SceneLoadRequested?.Invoke(scene); });
    }

    internal void OnSpawned(NetworkedObjectInfo info)
    {
        var copy = new NetworkedObject(this, info, isMine: false);
        lock (gate) objects[info.Id] = copy;
        MainThread.Post(() => ObjectSpawned?.Invoke(copy));
    }

    internal void OnRemoved(int objectId)
    {
        NetworkedObject? copy;
        lock (gate) objects.Remove(objectId, out copy);
        if (copy != null) MainThread.Post(() => ObjectRemoved?.Invoke(copy));
    }

    internal void OnCall(int objectId, RoomCall call)
    {
        var copy = Find(objectId);
        if (copy != null) MainThread.Post(() => copy.RaiseCall(call));
    }

    internal void OnStream(int objectId, IReadOnlyList<object> values, RoomPlayer sender)
    {
        var copy = Find(objectId);
        if (copy != null) MainThread.Post(() => copy.RaiseStream(new RoomStreamReader(values, sender)));
    }

    NetworkedObject? Find(int objectId)
    {
        lock (gate) return objects.GetValueOrDefault(objectId);
    }

    static void Refused(string what, string room, string error, Action<string>? failed)
    {
        Log.Warning("Could not " + what + " room " + room + ": " + error);
        MainThread.Post(() => failed?.Invoke(error));
    }

    public void Dispose() => Disconnect();
}
