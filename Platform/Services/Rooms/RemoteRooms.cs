using System.Text.Json;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Core;

namespace Platform.Services.Rooms;

/// <summary>
/// A rooms client of the database server: the rooms messages travel on the game's own database connection,
/// so the server knows the player from the session that connection proved, and the server's connection
/// limits, framing and flood guards hold for them too. While connected it says it is still there every
/// second. When the connection is lost the player's place is held while the game connects to another server
/// of the world: once there, the player is taken back into the room. When no server can be reached (a single
/// server: at once), or getting back in fails, the loss is a disconnect (the server takes the player out of
/// its room meanwhile).
/// </summary>
public sealed class RemoteRooms : RoomsClient
{
    readonly ISignInService signIn;
    readonly RemoteBackend backend;
    long lastSent = Environment.TickCount64;

    public RemoteRooms(ISignInService signIn, DatabaseClient database, RoomLimits? limits = null) : base(limits)
    {
        this.signIn = signIn;
        backend = database.Backend as RemoteBackend
            ?? throw new ArgumentException("The rooms of a database server need a client of that server; in-process databases use InProcessRooms.", nameof(database));
        backend.RoomMessage += OnMessage;
        backend.ConnectionChanged += OnConnectionChanged;
        backend.NoServerReachable += OnNoServerReachable;
    }

    /// <summary>How long a connect waits for the database connection, which a game opens in the background at start-up.</summary>
    static readonly TimeSpan ConnectWait = TimeSpan.FromSeconds(10);

    /// <summary>The longest a lost player's place is held before the loss counts as a disconnect, whatever the connection does.</summary>
    static readonly TimeSpan HoldLimit = TimeSpan.FromSeconds(15);

    const string Lost = "The connection to the server was lost.";

    internal override void Send(RoomRequest request)
    {
        if (TrySend(request)) return;
        if (request is RoomRequest.Connect)
        {
            _ = Task.Run(async () =>
            {
                var until = Environment.TickCount64 + (long)ConnectWait.TotalMilliseconds;
                while (!backend.IsConnected && Environment.TickCount64 < until) await Task.Delay(50).ConfigureAwait(false);
                if (!TrySend(request)) Unreachable(request);
            });
            return;
        }
        Unreachable(request);
    }

    bool TrySend(RoomRequest request)
    {
        if (!backend.SendRoom(signIn.DatabaseToken, RoomWire.RequestFrame(request))) return false;
        Interlocked.Exchange(ref lastSent, Environment.TickCount64);
        return true;
    }

    void Unreachable(RoomRequest request)
    {
        const string unreachable = "The server cannot be reached.";
        switch (request)
        {
            case RoomRequest.Connect: Receive(new RoomEvent.ConnectFailed(unreachable)); break;
            case RoomRequest.Create: Receive(new RoomEvent.CreateFailed(unreachable)); break;
            case RoomRequest.Join: Receive(new RoomEvent.JoinFailed(unreachable)); break;
        }
    }

    public override void Tick(float realSeconds)
    {
        if (HeldForMs > HoldLimit.TotalMilliseconds) GiveUp(Lost);
        base.Tick(realSeconds);
        if (IsConnected && Environment.TickCount64 - Interlocked.Read(ref lastSent) >= RoomLimits.KeepAlive.TotalMilliseconds)
            Send(new RoomRequest.KeepAlive());
    }

    void OnMessage(JsonElement m)
    {
        RoomEvent e;
        try { e = RoomWire.ReadEvent(m); }
        catch (Exception x) when (x is InvalidDataException or InvalidOperationException or FormatException or IndexOutOfRangeException or KeyNotFoundException)
        {
            Log.Warning("A rooms message of the server did not read: " + x.Message);
            return;
        }
        // A server that closes the connection (it is stopping) takes the player out of the room first, without
        // a reason: the connection's end follows, and the place is held over it as over any loss.
        if (e is RoomEvent.Disconnected { Reason: null } && IsConnected && !backend.IsClosed && Hold()) return;
        Receive(e);
    }

    void OnConnectionChanged(bool up)
    {
        if (up)
        {
            // Back on a server: the hub there takes the player, then the room. A send that fails here waits for the next connection.
            if (IsHolding) TrySend(new RoomRequest.Connect(null));
            return;
        }
        if (!IsConnected) return;
        if (backend.IsClosed || !Hold()) Receive(new RoomEvent.Disconnected(Lost));
    }

    void OnNoServerReachable() => GiveUp(Lost);

    public override void Dispose()
    {
        base.Dispose();
        backend.RoomMessage -= OnMessage;
        backend.ConnectionChanged -= OnConnectionChanged;
        backend.NoServerReachable -= OnNoServerReachable;
    }
}
