using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using Npgsql;
using Platform.Core;

namespace Platform.Services.Rooms.Relay;

/// <summary>
/// The rooms of a world whose server processes share one PostgreSQL database (<see cref="RoomTables"/>).
/// A writer thread settles this process's claims of seats and, once per short tick, writes what its members
/// did and relays it to the others as one transaction with its NOTIFY payloads; so a room full of walking
/// players costs the database a few notifications a tick, not one a step. A listener thread LISTENs, puts the
/// others' batches together and hands them to the hub. Every process says it lives a few times per idle
/// timeout and takes out those that fell silent (killed, or cut off), with their members, well within it.
/// When this process loses the database, or the others take it for dead, its members are disconnected (what
/// it mirrored may be stale and its seats gone) and it counts itself in again once it can.
/// </summary>
internal sealed class PostgresRooms : IRoomsWorld
{
    /// <summary>What a busy process gathers before it relays (an idle one relays at once).</summary>
    static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(10);

    static readonly TimeSpan Retry = TimeSpan.FromSeconds(1);

    const string LostTouchText = "The rooms lost touch with the other servers of this world; please connect again.";

    readonly NpgsqlDataSource source;
    readonly RoomLimits limits;
    readonly string me = Guid.NewGuid().ToString("N");
    readonly TimeSpan beat;
    readonly TimeSpan deadAfter;
    readonly object gate = new();
    readonly object touchGate = new();
    readonly List<object> queue = [];
    readonly ConcurrentQueue<string> heard = new();
    readonly RelayAssembler assembler = new();
    RoomsHub? hub;
    Thread? writer;
    Thread? listener;
    volatile bool stopping;
    volatile int generation;
    volatile int writerReady = -1;
    volatile int listenerReady = -1;
    bool wasInTouch;
    int actorNext;
    int actorEnd;
    (int From, int To)? spareActors;
    bool wantActors;
    long batches;
    long notifications;
    long eventsRelayed;

    public PostgresRooms(NpgsqlDataSource source, RoomLimits limits)
    {
        this.source = source;
        this.limits = limits;
        beat = limits.IdleTimeout / 10;
        deadAfter = limits.IdleTimeout * 0.6;
    }

    /// <summary>This process's name among the world's.</summary>
    public string Process => me;

    public bool InTouch => writerReady == generation && listenerReady == generation;

    /// <summary>Transactions that relayed events, notifications they sent, and events in them (since start).</summary>
    public (long Batches, long Notifications, long Events) Relayed => (Interlocked.Read(ref batches), Interlocked.Read(ref notifications), Interlocked.Read(ref eventsRelayed));

    public void Start(RoomsHub hub)
    {
        this.hub = hub;
        // The first set-up is done at once, so the first player after the server starts finds the world's rooms.
        NpgsqlConnection? w = null, l = null;
        try
        {
            w = source.OpenConnection();
            RoomTables.Make(w);
            SetUpWriter(w);
            l = OpenListener();
            SetUpListener(l);
        }
        catch (Exception e) when (IsTrouble(e))
        {
            Log.Warning("Rooms: the world's shared rooms cannot be reached yet (" + e.Message + "); trying again every " + Retry.TotalSeconds + " s.");
            if (writerReady != generation)
            {
                w?.Dispose();
                w = null;
            }
            l?.Dispose();
            l = null;
        }
        writer = new Thread(() => WriteLoop(w)) { IsBackground = true, Name = "rooms relay" };
        listener = new Thread(() => ListenLoop(l)) { IsBackground = true, Name = "rooms listener" };
        writer.Start();
        listener.Start();
    }

    public int? NextActor()
    {
        lock (gate)
        {
            if (actorNext >= actorEnd)
            {
                if (spareActors is not { } spare) return null;
                (actorNext, actorEnd) = spare;
                spareActors = null;
            }
            if (spareActors == null && !wantActors && actorEnd - actorNext < RoomTables.ActorsPerBlock / 2)
            {
                wantActors = true;
                Monitor.PulseAll(gate);
            }
            return actorNext++;
        }
    }

    public void Claim(RoomClaim claim) => Enqueue(claim);

    public void Publish(RelayEvent e) => Enqueue(e);

    void Enqueue(object item)
    {
        lock (gate)
        {
            if (stopping) return;
            queue.Add(item);
            if (queue.Count == 1) Monitor.PulseAll(gate);
        }
    }

    // ---- the writer ----

    void SetUpWriter(NpgsqlConnection c)
    {
        var g = generation;
        RoomTables.Register(c, me);
        var actors = RoomTables.TakeActors(c);
        lock (gate)
        {
            (actorNext, actorEnd) = actors;
            spareActors = null;
        }
        writerReady = g;
        SayTouch();
    }

    void WriteLoop(NpgsqlConnection? c)
    {
        var lastBeat = Stopwatch.GetTimestamp();
        var lastSent = 0L;
        while (true)
        {
            List<object> items;
            lock (gate)
            {
                while (!stopping && queue.Count == 0 && !wantActors && c != null && writerReady == generation && Since(lastBeat) < beat)
                    Monitor.Wait(gate, Until(lastBeat, beat));
                if (stopping) break;
                // A busy process gathers a tick's worth before it relays.
                while (!stopping && queue.Count > 0 && Since(lastSent) < Tick) Monitor.Wait(gate, Until(lastSent, Tick));
                if (stopping) break;
                items = [.. queue];
                queue.Clear();
            }
            var done = 0;
            try
            {
                if (c == null)
                {
                    c = source.OpenConnection();
                    RoomTables.Make(c);
                }
                if (writerReady != generation) SetUpWriter(c);
                if (items.Count > 0) lastSent = Stopwatch.GetTimestamp();
                Write(c, items, ref done);
                if (Since(lastBeat) >= beat)
                {
                    var dead = RoomTables.Beat(c, me, deadAfter, Interlocked.Increment(ref batches));
                    if (dead.Count > 0)
                    {
                        Log.Info($"Rooms: {dead.Count} server process(es) of this world fell silent; their players left their rooms.");
                        // The others hear it from the database; this process tells its own hub.
                        hub!.Relayed(me, [.. dead.Select(d => new RelayEvent.Gone(d))]);
                    }
                    lastBeat = Stopwatch.GetTimestamp();
                }
                if (Volatile.Read(ref wantActors))
                {
                    var actors = RoomTables.TakeActors(c);
                    lock (gate)
                    {
                        spareActors = actors;
                        wantActors = false;
                    }
                }
            }
            catch (Exception e) when (IsTrouble(e))
            {
                foreach (var claim in items.Skip(done).OfType<RoomClaim>()) hub!.Settle(claim, ClaimAnswer.Refused(RoomsHub.OutOfTouch));
                c?.Dispose();
                c = null;
                LoseTouch(writerReady, e.Message);
                Pause(Retry);
            }
        }
        // On the way out the others hear at once that this process's players left.
        if (c == null) return;
        try
        {
            List<object> rest;
            lock (gate) rest = [.. queue];
            var done = 0;
            Write(c, rest, ref done);
            RoomTables.Deregister(c, me);
        }
        catch (Exception e) when (IsTrouble(e)) { Log.Warning("Rooms: the players of this server could not be taken out of the world's rooms on the way out: " + e.Message); }
        c.Dispose();
    }

    /// <summary>Writes the queued items in order: events in batches, each claim on its own; <paramref name="done"/> counts the items done.</summary>
    void Write(NpgsqlConnection c, List<object> items, ref int done)
    {
        var events = new List<RelayEvent>();
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is RelayEvent e)
            {
                events.Add(e);
                continue;
            }
            Flush(c, events);
            done = i;
            var claim = (RoomClaim)items[i];
            var answer = InTouch ? RoomTables.Claim(c, me, claim, limits.MaxRooms, Interlocked.Increment(ref batches)) : ClaimAnswer.Refused(RoomsHub.OutOfTouch);
            done = i + 1;
            hub!.Settle(claim, answer);
        }
        Flush(c, events);
        done = items.Count;
    }

    void Flush(NpgsqlConnection c, List<RelayEvent> events)
    {
        if (events.Count == 0) return;
        var payloads = RelayWire.Payloads(me, Interlocked.Increment(ref batches), RelayWire.Write(events));
        RoomTables.Flush(c, me, events, payloads);
        Interlocked.Add(ref notifications, payloads.Count);
        Interlocked.Add(ref eventsRelayed, events.Count);
        events.Clear();
    }

    // ---- the listener ----

    NpgsqlConnection OpenListener()
    {
        var c = source.OpenConnection();
        c.Notification += (_, n) => heard.Enqueue(n.Payload);
        using var listen = new NpgsqlCommand("LISTEN " + RoomTables.Channel, c);
        listen.ExecuteNonQuery();
        return c;
    }

    /// <summary>Reads the world's rooms and gives them to the hub, unless touch was lost again meanwhile.</summary>
    void SetUpListener(NpgsqlConnection c)
    {
        var g = generation;
        var rooms = RoomTables.ReadWorld(c, me);
        lock (touchGate)
        {
            if (g != generation) return;
            hub!.Restore(rooms);
            listenerReady = g;
        }
        SayTouch();
    }

    void ListenLoop(NpgsqlConnection? c)
    {
        while (!stopping)
        {
            try
            {
                c ??= OpenListener();
                if (listenerReady != generation) SetUpListener(c);
                c.Wait(TimeSpan.FromMilliseconds(250));
                Hand();
            }
            catch (Exception e) when (IsTrouble(e))
            {
                c?.Dispose();
                c = null;
                heard.Clear();
                LoseTouch(listenerReady, e.Message);
                Pause(Retry);
            }
        }
        c?.Dispose();
    }

    /// <summary>Hands what the others relayed to the hub, batch by batch.</summary>
    void Hand()
    {
        while (heard.TryDequeue(out var payload))
        {
            if (payload.StartsWith(me, StringComparison.Ordinal)) continue;
            try
            {
                if (assembler.Add(payload, out var origin) is not { } body) continue;
                var events = RelayWire.Read(body);
                if (events.Exists(e => e is RelayEvent.Gone g && g.Process == me))
                {
                    LoseTouch(generation, "the world's other server processes took this one for dead");
                    return;
                }
                hub!.Relayed(origin, events);
            }
            catch (InvalidDataException e) { Log.Warning("Rooms: what another server process relayed did not read: " + e.Message); }
        }
    }

    // ---- touch ----

    /// <summary>Touch was lost while set up for generation <paramref name="seen"/> (nothing happens when it was lost already).</summary>
    void LoseTouch(int seen, string reason)
    {
        lock (touchGate)
        {
            if (seen != generation || stopping) return;
            generation = seen + 1;
            wasInTouch = false;
            Log.Warning("Rooms: lost touch with the world's other server processes (" + reason + "); their players are disconnected from the rooms.");
            hub!.LoseTouch(LostTouchText);
        }
        lock (gate) Monitor.PulseAll(gate);
    }

    void SayTouch()
    {
        lock (touchGate)
        {
            if (!InTouch || wasInTouch) return;
            wasInTouch = true;
            Log.Info("Rooms: the rooms are shared with the world's other server processes (this one is " + me + ").");
        }
    }

    static bool IsTrouble(Exception e) =>
        e is NpgsqlException or LostTouchException or IOException or SocketException or TimeoutException or InvalidOperationException or ObjectDisposedException;

    void Pause(TimeSpan span)
    {
        lock (gate)
            if (!stopping) Monitor.Wait(gate, span);
    }

    static TimeSpan Since(long timestamp) => Stopwatch.GetElapsedTime(timestamp);

    static TimeSpan Until(long timestamp, TimeSpan span)
    {
        var left = span - Since(timestamp);
        return left < TimeSpan.FromMilliseconds(1) ? TimeSpan.FromMilliseconds(1) : left;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (stopping) return;
            stopping = true;
            Monitor.PulseAll(gate);
        }
        writer?.Join();
        listener?.Join();
        source.Dispose();
    }
}
