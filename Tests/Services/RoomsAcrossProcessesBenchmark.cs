using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Npgsql;
using Platform.Cloud.Database.Postgres;
using Platform.Services.Rooms;
using Platform.Services.Rooms.Relay;
using Tests.Database;
using Xunit.Abstractions;

namespace Tests.Services;

/// <summary>
/// Two full rooms of twenty walking players, half on each of two server processes (two hubs on one
/// PostgreSQL database): each player pushes its figure 20 times a second (a "Move" call to the others) and
/// sends its stream update 10 times a second. Measured: the notifications the relay sends a second against
/// the events it carries, and the delay from a push to its delivery on the other process, beside the delay
/// on the same process and beside the plainest relay through PostgreSQL (one NOTIFY per push, straight from
/// the sender's connection to a listening one), at the same rate in the same run. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj --filter "FullyQualifiedName~RoomsAcrossProcessesBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class RoomsAcrossProcessesBenchmark(ITestOutputHelper output)
{
    const int Rooms = 2;
    const int PerRoom = 20;
    const int MoveRate = 20;
    const int StreamRate = 10;
    static readonly TimeSpan warmUp = TimeSpan.FromSeconds(3);
    static readonly TimeSpan measured = TimeSpan.FromSeconds(10);

    /// <summary>A member that sends by hand and times the pushes it is delivered, on the delivering thread.</summary>
    sealed class Walker(RoomsHub hub, string uid, ConcurrentBag<(bool Across, double Ms)> delays) : IRoomMember
    {
        public RoomsHub Hub { get; } = hub;
        public RoomPlayer? Player { get; set; }
        public long LastHeard => long.MaxValue;
        public string Uid { get; } = uid;
        public string? Room;
        public long Figure;
        public volatile bool Measuring;

        /// <summary>The hub of each player's actor, to tell the pushes of the other process.</summary>
        public static ConcurrentDictionary<int, RoomsHub> HubOf { get; } = new();

        public void Deliver(RoomEvent e)
        {
            switch (e)
            {
                case RoomEvent.Joined j:
                    Room = j.Name;
                    break;
                case RoomEvent.Called c when Measuring && c.Call.Arguments is [long sent, ..]:
                    delays.Add((HubOf[c.Call.Sender.ActorNumber] != Hub, Ms(sent)));
                    break;
            }
        }

        public void Send(RoomRequest r) => Hub.Handle(this, r);
    }

    [BenchmarkFact]
    public void Two_full_rooms_of_walking_players_over_two_processes()
    {
        var database = PostgresCluster.NewDatabase();
        var delays = new ConcurrentBag<(bool Across, double Ms)>();
        var limits = new RoomLimits();
        using var a = new RoomsHub(limits, new PostgresRooms(PostgresSettings.Open(database), limits));
        using var b = new RoomsHub(limits, new PostgresRooms(PostgresSettings.Open(database), limits));
        var walkers = new List<Walker>();
        for (var room = 0; room < Rooms; room++)
            for (var i = 0; i < PerRoom; i++)
            {
                var w = new Walker(i % 2 == 0 ? a : b, $"p{room}-{i}", delays);
                w.Send(new RoomRequest.Connect(w.Uid));
                Walker.HubOf[w.Player!.ActorNumber] = w.Hub;
                w.Send(i == 0 ? new RoomRequest.Create("Room" + room, PerRoom) : new RoomRequest.Join("Room" + room));
                if (i == 0) Wait(() => w.Room != null);
                walkers.Add(w);
            }
        Wait(() => walkers.All(w => w.Room != null));
        foreach (var w in walkers)
        {
            w.Figure = NetworkedObjectInfo.IdFor(w.Player!.ActorNumber, 1);
            w.Send(new RoomRequest.Spawn(w.Figure, "Realtime Character", Vector2.Zero));
        }

        var before = Relayed(a, b);
        Drive(walkers.Count, (i, measuring) =>
        {
            walkers[i].Measuring = measuring;
            walkers[i].Send(new RoomRequest.Call(walkers[i].Figure, "Move", RoomCallTarget.Others, [Stopwatch.GetTimestamp(), new Vector2(i, 0)]));
        }, i => walkers[i].Send(new RoomRequest.Stream(walkers[i].Figure, ["look of " + walkers[i].Uid, new Vector2(i, 0), "", false])), ref before, () => Relayed(a, b));
        var after = Relayed(a, b);

        var across = Sorted(delays.Where(d => d.Across));
        var within = Sorted(delays.Where(d => !d.Across));
        var plain = PlainNotify(database, walkers.Count * MoveRate / 2);
        var seconds = measured.TotalSeconds;
        var events = (after.Events - before.Events) / seconds;
        var notes = (after.Notifications - before.Notifications) / seconds;
        var batches = (after.Batches - before.Batches) / seconds;
        output.WriteLine($"{Rooms} rooms x {PerRoom} players over 2 processes, moves {MoveRate}/s and stream updates {StreamRate}/s each");
        output.WriteLine($"relayed: {events:N0} events/s in {batches:N0} transactions/s with {notes:N0} notifications/s (both processes; {events / Math.Max(1, notes):F1} events a notification)");
        output.WriteLine($"push to delivery on the other process: p50 {P(across, 0.5):F2} ms, p99 {P(across, 0.99):F2} ms, max {across.DefaultIfEmpty().Max():F1} ms ({across.Length:N0} seen)");
        output.WriteLine($"push to delivery on the same process: p50 {P(within, 0.5):F3} ms, p99 {P(within, 0.99):F3} ms ({within.Length:N0} seen)");
        output.WriteLine($"plain NOTIFY per push at {walkers.Count * MoveRate / 2:N0}/s: p50 {P(plain, 0.5):F2} ms, p99 {P(plain, 0.99):F2} ms");
        output.WriteLine($"across / plain NOTIFY: p50 {P(across, 0.5) / P(plain, 0.5):F1}x, p99 {P(across, 0.99) / P(plain, 0.99):F1}x; notifications {notes / Math.Max(1, events):P1} of the plain relay's one per event");
        foreach (var w in walkers) w.Send(new RoomRequest.Disconnect());
    }

    static (long Batches, long Notifications, long Events) Relayed(RoomsHub a, RoomsHub b)
    {
        var x = ((PostgresRooms)a.World!).Relayed;
        var y = ((PostgresRooms)b.World!).Relayed;
        return (x.Batches + y.Batches, x.Notifications + y.Notifications, x.Events + y.Events);
    }

    /// <summary>Pushes at the move rate (spread over the interval) and streams at the stream rate; counters are read as measuring starts.</summary>
    static void Drive(int players, Action<int, bool> move, Action<int> stream, ref (long, long, long) atStart, Func<(long, long, long)> counters)
    {
        var clock = Stopwatch.StartNew();
        var nextMove = new double[players];
        var nextStream = new double[players];
        var started = false;
        while (clock.Elapsed < warmUp + measured)
        {
            var now = clock.Elapsed.TotalSeconds;
            var measuring = clock.Elapsed >= warmUp;
            if (measuring && !started)
            {
                atStart = counters();
                started = true;
            }
            for (var i = 0; i < players; i++)
            {
                if (now >= nextMove[i])
                {
                    nextMove[i] = (nextMove[i] == 0 ? now + (double)i / players / MoveRate : nextMove[i]) + 1.0 / MoveRate;
                    move(i, measuring);
                }
                if (now >= nextStream[i])
                {
                    nextStream[i] = (nextStream[i] == 0 ? now + (double)i / players / StreamRate : nextStream[i]) + 1.0 / StreamRate;
                    stream(i);
                }
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>The same pushes as plain as they go through PostgreSQL: one NOTIFY each, from one connection to a listening other.</summary>
    static double[] PlainNotify(string database, int rate)
    {
        var password = ";Password=" + Environment.GetEnvironmentVariable(PostgresSettings.PasswordVariable);
        using var sender = new NpgsqlConnection(database + password);
        using var listener = new NpgsqlConnection(database + password);
        sender.Open();
        listener.Open();
        var delays = new ConcurrentBag<double>();
        var measuring = false;
        listener.Notification += (_, n) =>
        {
            if (measuring) delays.Add(Ms(long.Parse(n.Payload, System.Globalization.CultureInfo.InvariantCulture)));
        };
        using (var listen = new NpgsqlCommand("LISTEN plain", listener)) listen.ExecuteNonQuery();
        var done = false;
        var listening = new Thread(() =>
        {
            while (!Volatile.Read(ref done)) listener.Wait(100);
        });
        listening.Start();
        using var notify = new NpgsqlCommand("SELECT pg_notify('plain', @p)", sender);
        var p = notify.Parameters.Add(new NpgsqlParameter("p", ""));
        var clock = Stopwatch.StartNew();
        var next = 0.0;
        while (clock.Elapsed < warmUp + measured)
        {
            measuring = clock.Elapsed >= warmUp;
            if (clock.Elapsed.TotalSeconds >= next)
            {
                next += 1.0 / rate;
                p.Value = Stopwatch.GetTimestamp().ToString(System.Globalization.CultureInfo.InvariantCulture);
                notify.ExecuteNonQuery();
            }
            else Thread.Sleep(0);
        }
        Volatile.Write(ref done, true);
        listening.Join();
        return Sorted(delays);
    }

    static void Wait(Func<bool> condition)
    {
        var deadline = Environment.TickCount64 + 10_000;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline) throw new TimeoutException("The rooms did not fill in time.");
            Thread.Sleep(1);
        }
    }

    static double[] Sorted(IEnumerable<double> values) => [.. values.Order()];

    static double[] Sorted(IEnumerable<(bool, double Ms)> values) => Sorted(values.Select(v => v.Ms));

    static double P(double[] sorted, double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    static double Ms(long from) => (Stopwatch.GetTimestamp() - from) * 1000.0 / Stopwatch.Frequency;
}
