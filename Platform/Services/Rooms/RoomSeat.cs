using System.Text.Json;
using Platform.Core;

namespace Platform.Services.Rooms;

/// <summary>
/// A remote player's place in the rooms hub of the database server, one per connection that speaks rooms.
/// It is who the connection's session proves, asked again at every message: a connection that signs out or
/// proves another account leaves its rooms. It spends a budget of messages a second: beyond it messages are
/// dropped, and a client that keeps on flooding is cut off. What it is sent is queued on the connection;
/// when the client does not keep up, stream updates and calls for it are skipped (the next update brings
/// it up to date) while the room's comings and goings still reach it.
/// </summary>
internal sealed class RoomSeat : IRoomMember
{
    /// <summary>Bytes waiting for the client beyond which updates for it are skipped.</summary>
    const long LaggingBytes = 1024 * 1024;

    const int RefusalsLogged = 5;

    readonly RoomsHub hub;
    readonly Func<byte[], bool> send;
    readonly Func<long> queuedBytes;
    readonly string peer;
    readonly double rate;
    readonly double burst;
    readonly double overdraft;
    double tokens;
    long refilledAt = Environment.TickCount64;
    long lastHeard = Environment.TickCount64;
    int refusals;
    long skipped;

    public RoomSeat(RoomsHub hub, Func<byte[], bool> send, Func<long> queuedBytes, string peer)
    {
        this.hub = hub;
        this.send = send;
        this.queuedBytes = queuedBytes;
        this.peer = peer;
        rate = hub.Limits.MessagesPerSecond;
        burst = 2 * rate;
        overdraft = 3 * rate;
        tokens = burst;
    }

    public RoomPlayer? Player { get; set; }

    public long LastHeard => Interlocked.Read(ref lastHeard);

    /// <summary>Stream updates and calls not sent to this client because it fell behind.</summary>
    public long Skipped => Interlocked.Read(ref skipped);

    /// <summary>
    /// One rooms message of the connection, as the account <paramref name="uid"/> its session proves now.
    /// Returns why the connection must be cut off, or null. Throws <see cref="InvalidDataException"/> for a
    /// message that does not read.
    /// </summary>
    public string? Handle(string kind, JsonElement message, string? uid)
    {
        var now = Environment.TickCount64;
        Interlocked.Exchange(ref lastHeard, now);
        tokens = Math.Min(burst, tokens + (now - refilledAt) * rate / 1000.0) - 1;
        refilledAt = now;
        if (tokens < -overdraft) return $"The game sent rooms messages faster than the {rate:0} a second the server takes, and was disconnected.";
        if (tokens < 0) return null;

        var request = RoomWire.ReadRequest(kind, message);
        if (Player is { } me && me.UserId != uid) hub.Drop(this, "The session of this connection ended.");
        if (request is RoomRequest.Connect) request = new RoomRequest.Connect(uid);
        if (hub.Handle(this, request) is { } refusal && ++refusals <= RefusalsLogged)
            Log.Warning($"Rooms: {kind} from {peer} ({Player?.UserId ?? "not connected"}) was refused: {refusal}");
        return null;
    }

    public void Deliver(RoomEvent e)
    {
        if (e is RoomEvent.Streamed or RoomEvent.Called && queuedBytes() > LaggingBytes)
        {
            Interlocked.Increment(ref skipped);
            return;
        }
        send(e.Frame);
    }

    /// <summary>The connection ended: the player leaves its room at once.</summary>
    public void Close() => hub.Drop(this, null);
}
