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

    public NetworkedObjectInfo Info { get; }

    public long Id => Info.Id;

    public RoomPlayer Owner => Info.Owner;

    public bool IsMine { get; }

    public Action<RoomStreamWriter>? WriteStream { get; set; }

    public event Action<RoomStreamReader>? StreamReceived;

    public event Action<RoomCall>? CallReceived;

    public void Call(string method, RoomCallTarget target, params object[] arguments) => client.SendCall(this, method, target, arguments);

    internal void RaiseStream(RoomStreamReader reader) => StreamReceived?.Invoke(reader);

    internal void RaiseCall(RoomCall call) => CallReceived?.Invoke(call);
}
