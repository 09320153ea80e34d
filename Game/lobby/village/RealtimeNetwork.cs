using Game.shell.startup;
using Platform.Core;
using Platform.Engine;
using Platform.Services;
using Platform.Services.Rooms;

namespace Game.lobby.village;

/// <summary>
/// The game's side of the rooms service, kept from scene to scene: the connection state, the three village
/// rooms as the last room list reported them, and joining one (creating it when it is empty, joining it when
/// someone created it meanwhile). It runs the service's frame work and tells the room list what happened.
/// </summary>
public class RealtimeNetwork : Behaviour
{
    public const string NotConnect = "NotConnect";
    public const string Connecting = "Connecting";
    public const string Connected = "Connected";
    public const int MaxPlayers = 20;
    public const string VillageScene = "9_Online_Village";

    public delegate void RoomUpdate();
    public delegate void JoinedRoom();
    public delegate void JoinRoomFail();

    public static RealtimeNetwork? instance;

    public string status = NotConnect;
    public List<NetworkRoom> roomList = [];
    public readonly List<RoomUpdate> roomUpdate = [];
    public readonly List<JoinedRoom> onJoinedRoom = [];
    public readonly List<JoinRoomFail> onJoinRoomFail = [];
    public int jointingRoomIndex = -1;

    IRoomsService? rooms;

    /// <summary>The network object of the game, made once and kept across scenes.</summary>
    public static RealtimeNetwork Ensure()
    {
        if (instance is { IsAlive: true } live) return live;
        var o = new SceneObject("RealtimeNetwork");
        o.KeepAcrossLoads();
        return o.AddBehaviour<RealtimeNetwork>();
    }

    protected override void OnCreate()
    {
        if (!Singleton.FirstWins(ref instance, this)) return;
        roomList = [new NetworkRoom("Room1", 0), new NetworkRoom("Room2", 0), new NetworkRoom("Room3", 0)];
        rooms = ServiceRegistry.Rooms;
        rooms.Connected += OnConnectedToMaster;
        rooms.RoomListUpdated += OnRoomListUpdate;
        rooms.RoomCreated += OnCreatedRoom;
        rooms.CreateRoomFailed += OnCreateRoomFailed;
        rooms.JoinedRoom += OnJoinedRoom;
        rooms.JoinRoomFailed += OnJoinRoomFailed;
        rooms.Disconnected += OnDisconnected;
    }

    protected override void OnDestroyed()
    {
        if (rooms != null)
        {
            rooms.Connected -= OnConnectedToMaster;
            rooms.RoomListUpdated -= OnRoomListUpdate;
            rooms.RoomCreated -= OnCreatedRoom;
            rooms.CreateRoomFailed -= OnCreateRoomFailed;
            rooms.JoinedRoom -= OnJoinedRoom;
            rooms.JoinRoomFailed -= OnJoinRoomFailed;
            rooms.Disconnected -= OnDisconnected;
        }
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnUpdate() => rooms?.Tick(Clock.UnscaledDeltaTime);

    public IRoomsService? Rooms => rooms;

    // ---- what the room list and the village call ----

    public void ConnectToNetwork()
    {
        status = Connecting;
        rooms?.Connect();
    }

    public void JointRoom(int index)
    {
        if (index < 0 || index >= roomList.Count || roomList[index].playerCount > MaxPlayers - 1) return;
        jointingRoomIndex = index;
        var room = roomList[index];
        if (room.isCreate)
        {
            Log.Info("Join Room : " + room.roomName);
            rooms?.JoinRoom(room.roomName);
        }
        else
        {
            Log.Info("Create New Room : " + room.roomName);
            rooms?.CreateRoom(room.roomName, MaxPlayers);
        }
    }

    public void LeaveNetwork()
    {
        rooms?.Disconnect();
        status = NotConnect;
    }

    /// <summary>Opens the village by the normal scene transition (a scene button may use it).</summary>
    public void GotoRoom() => AdventureTransition.LoadScene(VillageScene, BiomeType.Adventure);

    // ---- what the service says ----

    void OnConnectedToMaster() => rooms?.JoinLobby();

    void OnRoomListUpdate(IReadOnlyList<RoomInfo> reported)
    {
        // A room the list leaves out is gone (a room lives only while players are in it): nobody is in it.
        foreach (var room in roomList) (room.isCreate, room.playerCount) = (false, 0);
        foreach (var info in reported)
            if (roomList.Find(r => r.roomName == info.Name) is { } room)
            {
                room.playerCount = info.PlayerCount;
                room.isCreate = true;
            }
        status = Connected;
        foreach (var listener in roomUpdate.ToList()) listener();
    }

    void OnCreatedRoom() => Log.Info("Room created: " + rooms?.RoomName);

    void OnCreateRoomFailed(string reason)
    {
        // Someone made the room meanwhile: join theirs.
        if (jointingRoomIndex >= 0 && jointingRoomIndex < roomList.Count) rooms?.JoinRoom(roomList[jointingRoomIndex].roomName);
    }

    void OnJoinedRoom()
    {
        foreach (var listener in onJoinedRoom.ToList()) listener();
    }

    void OnJoinRoomFailed(string reason)
    {
        foreach (var listener in onJoinRoomFail.ToList()) listener();
    }

    void OnDisconnected() => status = NotConnect;
}
