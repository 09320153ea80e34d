using System.Numerics;

namespace Platform.Services.Rooms;

/// <summary>
/// Realtime rooms: connect, see the lobby's rooms, create or join one (each with a player limit), share
/// networked objects whose owner streams values to the other copies, and send calls to all or the others.
/// Every event is raised on the main thread. <see cref="Tick"/> is called once a frame.
/// </summary>
public interface IRoomsService
{
    bool IsConnected { get; }
    RoomPlayer? LocalPlayer { get; }
    string? RoomName { get; }
    IReadOnlyList<RoomPlayer> Players { get; }

    /// <summary>The room's networked objects as this client holds them (its own and the others' copies).</summary>
    IReadOnlyList<NetworkedObject> Objects { get; }
    bool IsMaster { get; }
    string SceneName { get; }
    bool AutomaticallySyncScene { get; set; }

    /// <summary>Stream updates sent per second.</summary>
    int SendRate { get; set; }

    event Action? Connected;
    event Action<string>? ConnectFailed;
    event Action? Disconnected;
    event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;
    event Action? RoomCreated;
    event Action<string>? CreateRoomFailed;
    event Action? JoinedRoom;
    event Action<string>? JoinRoomFailed;
    event Action? LeftRoom;
    event Action<RoomPlayer>? PlayerJoined;
    event Action<RoomPlayer>? PlayerLeft;
    event Action<string>? SceneLoadRequested;
    event Action<NetworkedObject>? ObjectSpawned;
    event Action<NetworkedObject>? ObjectRemoved;

    /// <summary>Connects as the signed-in player.</summary>
    void Connect();
    void Disconnect();
    void JoinLobby();
    void CreateRoom(string name, int maxPlayers);
    void JoinRoom(string name);
    void LeaveRoom();

    /// <summary>The room's master sets the scene every player of the room loads (when they sync scenes).</summary>
    void LoadSceneForRoom(string sceneName);

    /// <summary>A networked object owned by the local player; the others get their copy through <see cref="ObjectSpawned"/>.</summary>
    NetworkedObject Instantiate(string templateName, Vector2 position);

    void Tick(float realSeconds);
}
