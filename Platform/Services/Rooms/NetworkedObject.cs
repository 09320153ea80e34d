namespace Platform.Services.Rooms;

/// <summary>
/// One player's copy of a networked object. The owner's copy fills <see cref="WriteStream"/>, which the
/// service calls at its send rate; the other copies get the values through <see cref="StreamReceived"/>.
/// Only the owner's copy sends calls. Calls and stream updates are raised on the main thread, each with the
/// sender the rooms service verified.
/// </summary>
public sealed class NetworkedObject
{
    readonly RoomsClient client;

    internal NetworkedObject(RoomsClient client, NetworkedObjectInfo info, bool isMine)
    {
        this.client = client;
        Info = info;
        IsMine = isMine;
    }

    /// <summary>What the room knows of it; the player's own get a new id when the player is taken back into the room on another server.</summary>
    public NetworkedObjectInfo Info { get; private set; }

    public long Id => Info.Id;

    public RoomPlayer Owner => Info.Owner;

    public bool IsMine { get; }

    public Action<RoomStreamWriter>? WriteStream { get; set; }

    public event Action<RoomStreamReader>? StreamReceived;

    public event Action<RoomCall>? CallReceived;

    public void Call(string method, RoomCallTarget target, params object[] arguments) => client.SendCall(this, method, target, arguments);

    /// <summary>The player's own object, under the player's new actor number after a rejoin.</summary>
    internal void Renumber(NetworkedObjectInfo info) => Info = info;

    internal void RaiseStream(RoomStreamReader reader) => StreamReceived?.Invoke(reader);

    internal void RaiseCall(RoomCall call) => CallReceived?.Invoke(call);
}
