using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Xunit.Abstractions;

namespace Tests.Database;

/// <summary>
/// How long a player's write takes to reach another player's listener through `App --db-server` (the server
/// in a process of its own, its database on disk, so every write is heard only once it is committed), with 1,
/// 8 and 64 players writing at once, against a threaded loopback echo with as many clients in the same run.
/// Each player is a connection from an address of its own speaking the protocol on a thread of its own: it
/// writes its character's face index (which every signed-in player may read), waits for the write's answer and
/// writes again, while it listens to the next player's face index. A write's latency runs from its send to the
/// first view its listener was sent that shows it (or a later value of it); the echo's from a 48-byte message's
/// send to its return, each client with a thread of its own on both sides. Beside them, the same echo made
/// durable as the server's commits are: each message is written to a file on the same disk and goes back once
/// a sync holds it, one thread syncing for all the messages written before each sync began (what a write costs
/// at least before anyone may hear it). p50 and p99 of each run, medians
/// of three runs taking turns with the echoes, with the machine's load average. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~ListenerLatencyBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class ListenerLatencyBenchmark(ITestOutputHelper output)
{
    const int Runs = 3;
    const string Server = "1";
    static readonly TimeSpan Phase = TimeSpan.FromSeconds(4);
    static readonly int[] ClientCounts = [1, 8, 64];

    [BenchmarkFact]
    public async Task A_write_reaches_another_players_listener_beside_a_loopback_echo()
    {
        var folder = Path.Combine(Path.GetTempPath(), "listener-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var tokens = Prepare(folder, ClientCounts.Max());
            using var server = await ServerProcess.Start(folder);
            var port = int.Parse(server.Address[(server.Address.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture);
            Report($"load average at the start: {LoadAverage()}");
            foreach (var count in ClientCounts)
            {
                var players = Enumerable.Range(0, count).Select(i => Player.Connect(port, i, tokens[i], "bench" + i, "bench" + Partner(i, count), Partner(i, count))).ToList();
                try
                {
                    // A first round warms both up (connections, listeners' first views, compiled code).
                    Writes(players, TimeSpan.FromSeconds(1));
                    Echo(count, TimeSpan.FromSeconds(0.5));
                    var database = new List<Figures>();
                    var echo = new List<Figures>();
                    var durable = new List<Figures>();
                    for (var run = 0; run < Runs; run++)
                    {
                        database.Add(Writes(players, Phase));
                        echo.Add(Echo(count, Phase));
                        durable.Add(Echo(count, Phase, Path.Combine(folder, "echo.log")));
                    }
                    var dbP99 = Median(database.Select(f => f.P99));
                    var echoP99 = Median(echo.Select(f => f.P99));
                    Report($"{count} client(s): write to listener p50 {Median(database.Select(f => f.P50)):F2} ms, p99 {dbP99:F2} ms "
                        + $"(runs {string.Join(" / ", database.Select(f => f.P99.ToString("F1", CultureInfo.InvariantCulture)))}; {Median(database.Select(f => f.Count)):N0} writes a run); "
                        + $"threaded loopback echo p50 {Median(echo.Select(f => f.P50)):F3} ms, p99 {echoP99:F3} ms "
                        + $"(runs {string.Join(" / ", echo.Select(f => f.P99.ToString("F2", CultureInfo.InvariantCulture)))}); p99 ratio {dbP99 / echoP99:F1}x; "
                        + $"the echo synced to disk p50 {Median(durable.Select(f => f.P50)):F3} ms, p99 {Median(durable.Select(f => f.P99)):F3} ms "
                        + $"(runs {string.Join(" / ", durable.Select(f => f.P99.ToString("F2", CultureInfo.InvariantCulture)))}), {Median(durable.Select(f => f.P99)) / echoP99:F1}x the echo, the server's p99 {dbP99 / Median(durable.Select(f => f.P99)):F2}x it; load average {LoadAverage()}");
                }
                finally
                {
                    foreach (var p in players) p.Dispose();
                }
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The same players on two `App --db-server` processes over one PostgreSQL database (a fresh one of the test
    /// process's cluster): player i on process i mod 2, so that each listens to a player of the other process and
    /// every write crosses from one process to the other (through the store's change table and its
    /// notification), beside the same players all on one of the two processes, with 2, 8 and 64 players; p50
    /// and p99 of each run, medians of three runs taking turns.
    /// </summary>
    [BenchmarkFact]
    public async Task A_write_on_one_server_process_reaches_a_listener_on_another_beside_one_process()
    {
        var world = new CrossProcessServers(2);
        await world.InitializeAsync();
        try
        {
            var accounts = new List<(string Uid, string Token)>();
            // Players of their own for each of the two ways, so that neither hears the other's writes.
            for (var i = 0; i < 2 * ClientCounts.Max(); i++) accounts.Add(await world.SignUp(i % 2));
            using (var o = world.Operator())
                await Task.WhenAll(accounts.Select((a, i) => o.Reference($"GameServer/{Server}/User/{a.Uid}/status").SetValue(new Dictionary<string, object> { ["characterName"] = "Bench" + i, ["face_index"] = 0 })));
            var ports = world.Servers.Select(s => int.Parse(s.Address[(s.Address.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture)).ToList();
            Report($"load average at the start: {LoadAverage()}");
            foreach (var count in new[] { 2, 8, ClientCounts.Max() })
            {
                List<Player> Players(bool across)
                {
                    var first = across ? 0 : ClientCounts.Max();
                    return [.. Enumerable.Range(0, count).Select(i => Player.Connect(ports[across ? i % 2 : 0], first + i, accounts[first + i].Token,
                        accounts[first + i].Uid, accounts[first + Partner(i, count)].Uid, Partner(i, count)))];
                }
                var crossing = Players(true);
                var within = Players(false);
                try
                {
                    Writes(crossing, TimeSpan.FromSeconds(1));
                    Writes(within, TimeSpan.FromSeconds(1));
                    var across = new List<Figures>();
                    var one = new List<Figures>();
                    for (var run = 0; run < Runs; run++)
                    {
                        across.Add(Writes(crossing, Phase));
                        one.Add(Writes(within, Phase));
                    }
                    var acrossP99 = Median(across.Select(f => f.P99));
                    var oneP99 = Median(one.Select(f => f.P99));
                    Report($"{count} players on PostgreSQL: write on one process to a listener on another p50 {Median(across.Select(f => f.P50)):F2} ms, p99 {acrossP99:F2} ms "
                        + $"(runs {string.Join(" / ", across.Select(f => f.P99.ToString("F1", CultureInfo.InvariantCulture)))}; {Median(across.Select(f => f.Count)):N0} writes a run); "
                        + $"within one process p50 {Median(one.Select(f => f.P50)):F2} ms, p99 {oneP99:F2} ms "
                        + $"(runs {string.Join(" / ", one.Select(f => f.P99.ToString("F1", CultureInfo.InvariantCulture)))}; {Median(one.Select(f => f.Count)):N0} writes a run); "
                        + $"p99 ratio {acrossP99 / oneP99:F2}x; load average {LoadAverage()}");
                }
                finally
                {
                    foreach (var p in crossing.Concat(within)) p.Dispose();
                }
            }
        }
        finally
        {
            await world.DisposeAsync();
            PostgresCluster.DropDatabase(world.Database);
        }
    }

    static int Partner(int i, int count) => (i + 1) % count;

    static string FacePath(string uid) => $"GameServer/{Server}/User/{uid}/status/face_index";

    /// <summary>The players' characters and sessions, made in the folder before the server runs.</summary>
    static List<string> Prepare(string folder, int count)
    {
        DataPaths.UseFolder(folder);
        Log.EchoToConsole = false;
        try
        {
            using var host = DatabaseHost.Open(folder, TestDatabase.GameRules());
            var tokens = new List<string>();
            for (var i = 0; i < count; i++)
            {
                tokens.Add(host.UncheckedToken("bench" + i));
                host.OperatorClient.Reference($"GameServer/{Server}/User/bench{i}/status").SetValue(new Dictionary<string, object> { ["characterName"] = "Bench" + i, ["face_index"] = 0 }).GetAwaiter().GetResult();
            }
            return tokens;
        }
        finally
        {
            Log.Close();
            Log.EchoToConsole = true;
            DataPaths.UseFolder(null);
        }
    }

    /// <summary>Every player writes one write after another for a while; the latencies its partner's listener saw.</summary>
    static Figures Writes(List<Player> players, TimeSpan during)
    {
        foreach (var p in players) p.Reset();
        var deadline = Stopwatch.GetTimestamp() + (long)(during.TotalSeconds * Stopwatch.Frequency);
        var threads = players.Select(p => new Thread(() => p.Play(deadline, players)) { IsBackground = true, Name = "bench player" }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        foreach (var p in players)
            if (p.Failure != null) throw new InvalidOperationException("A player's connection failed: " + p.Failure.Message, p.Failure);
        return Figures.Of([.. players.SelectMany(p => p.Heard)]);
    }

    /// <summary>
    /// A loopback echo with a thread for each connection, and as many clients each on its own thread, sending and
    /// awaiting 48 bytes. With a <paramref name="log"/> file, each message is written to it and synced to disk
    /// before it goes back: the file is laid out beforehand and written round, so a sync flushes only the data,
    /// and the messages written while one sync runs share the next (a group commit, as the server's).
    /// </summary>
    static Figures Echo(int clients, TimeSpan during, string? log = null)
    {
        using var durable = log == null ? null : new SyncedLog(log);
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var serving = new List<Thread>();
        var accepting = new Thread(() =>
        {
            for (var i = 0; i < clients; i++)
            {
                var peer = listener.AcceptTcpClient();
                var t = new Thread(() =>
                {
                    using (peer)
                    {
                        peer.NoDelay = true;
                        var s = peer.GetStream();
                        var buffer = new byte[64];
                        using var synced = new ManualResetEventSlim();
                        int n;
                        try
                        {
                            while ((n = s.Read(buffer)) > 0)
                            {
                                durable?.Append(buffer.AsSpan(0, n), synced);
                                s.Write(buffer, 0, n);
                            }
                        }
                        catch (IOException) { }
                    }
                })
                { IsBackground = true };
                lock (serving) serving.Add(t);
                t.Start();
            }
        })
        { IsBackground = true };
        accepting.Start();
        var times = new List<double>[clients];
        var deadline = Stopwatch.GetTimestamp() + (long)(during.TotalSeconds * Stopwatch.Frequency);
        var threads = Enumerable.Range(0, clients).Select(c => new Thread(() =>
        {
            var mine = times[c] = [];
            using var client = new TcpClient { NoDelay = true };
            client.Connect(IPAddress.Loopback, port);
            var stream = client.GetStream();
            var message = new byte[48];
            var reply = new byte[48];
            while (Stopwatch.GetTimestamp() < deadline)
            {
                var start = Stopwatch.GetTimestamp();
                stream.Write(message);
                stream.ReadExactly(reply);
                mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        })
        { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        accepting.Join();
        lock (serving)
            foreach (var t in serving) t.Join();
        return Figures.Of([.. times.SelectMany(t => t)]);
    }

    /// <summary>One player's connection, spoken by hand on a thread of its own.</summary>
    sealed class Player : IDisposable
    {
        readonly TcpClient socket;
        readonly NetworkStream stream;
        readonly string face;
        readonly int partner;
        readonly byte[] header = new byte[4];
        // Kept from message to message, so that the players' own collections stop them as seldom as the echo's clients.
        byte[] received = new byte[256];
        byte[] sending = new byte[256];
        long[] sent = new long[1 << 16];
        long written;
        long seen;
        long nextId = 1;

        Player(TcpClient socket, string face, int partner)
        {
            this.socket = socket;
            stream = socket.GetStream();
            this.face = face;
            this.partner = partner;
        }

        public List<double> Heard { get; private set; } = [];

        public Exception? Failure { get; private set; }

        /// <summary>
        /// Connects from an address of its own (as a player on another machine), signs in as <paramref name="uid"/>
        /// and listens to the face index of <paramref name="partnerUid"/>, the player at <paramref name="partner"/>.
        /// </summary>
        public static Player Connect(int port, int index, string token, string uid, string partnerUid, int partner)
        {
            var socket = new TcpClient(new IPEndPoint(IPAddress.Parse($"127.0.{10 + index / 200}.{index % 200 + 1}"), 0)) { NoDelay = true };
            socket.Connect(IPAddress.Loopback, port);
            var p = new Player(socket, FacePath(uid), partner);
            p.Read().Dispose(); // hello
            p.Send($$"""{"id":{{p.nextId++}},"t":"auth","token":"{{token}}"}""");
            p.UntilReply();
            p.Send($$"""{"id":{{p.nextId++}},"t":"listen","path":"{{FacePath(partnerUid)}}","query":{},"priority":0}""");
            // Its first view comes before any write of this run.
            while (true)
            {
                using var view = p.Read();
                if (view.RootElement.TryGetProperty("sub", out _)) break;
            }
            return p;
        }

        /// <summary>A new run (the last one's writes were all heard before it ended).</summary>
        public void Reset()
        {
            Heard = [];
            Failure = null;
        }

        public void Play(long deadline, List<Player> players)
        {
            try
            {
                var listened = players[partner];
                while (Stopwatch.GetTimestamp() < deadline)
                {
                    var n = written + 1;
                    sent[n % sent.Length] = Stopwatch.GetTimestamp();
                    Volatile.Write(ref written, n);
                    var id = nextId++;
                    Send($$"""{"id":{{id}},"t":"write","ts":{{Stopwatch.GetTimestamp()}},"writes":[["{{face}}",{{n}}]]}""");
                    while (true)
                    {
                        using var doc = Read();
                        var m = doc.RootElement;
                        if (m.TryGetProperty("sub", out _)) Saw(listened, m);
                        else if (m.TryGetProperty("re", out var re) && re.GetInt64() == id)
                        {
                            if (m.TryGetProperty("error", out var error)) throw new InvalidOperationException(error.GetString());
                            break;
                        }
                    }
                }
                // The partner's last writes may still be on their way: heard until the partner stops.
                var last = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
                while (Volatile.Read(ref seen) < Volatile.Read(ref listened.written) && Stopwatch.GetTimestamp() < last)
                {
                    if (socket.Available == 0 && !socket.Client.Poll(10_000, SelectMode.SelectRead)) continue;
                    using var doc = Read();
                    if (doc.RootElement.TryGetProperty("sub", out _)) Saw(listened, doc.RootElement);
                }
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or SocketException) { Failure = e; }
        }

        /// <summary>A view of the partner's face index: every write of it up to the value shown is heard now.</summary>
        void Saw(Player listened, JsonElement m)
        {
            var now = Stopwatch.GetTimestamp();
            foreach (var part in m.GetProperty("patch").EnumerateArray())
            {
                if (part[1].ValueKind != JsonValueKind.Number) continue;
                var value = part[1].GetInt64();
                for (var k = seen + 1; k <= value; k++)
                {
                    // The value the record was made with was never sent.
                    var at = listened.sent[k % listened.sent.Length];
                    if (at != 0) Heard.Add(Stopwatch.GetElapsedTime(at, now).TotalMilliseconds);
                }
                if (value > seen) seen = value;
            }
        }

        void Send(string json)
        {
            var length = Encoding.UTF8.GetByteCount(json);
            if (sending.Length < length + 4) sending = new byte[length + 4];
            BinaryPrimitives.WriteInt32BigEndian(sending, length);
            Encoding.UTF8.GetBytes(json, sending.AsSpan(4));
            stream.Write(sending, 0, length + 4);
        }

        /// <summary>The next message, read into the kept buffer: it holds until the document is disposed.</summary>
        JsonDocument Read()
        {
            stream.ReadExactly(header);
            var length = BinaryPrimitives.ReadInt32BigEndian(header);
            if (received.Length < length) received = new byte[length];
            stream.ReadExactly(received, 0, length);
            return JsonDocument.Parse(received.AsMemory(0, length));
        }

        void UntilReply()
        {
            while (true)
            {
                using var doc = Read();
                var m = doc.RootElement;
                if (!m.TryGetProperty("re", out _)) continue;
                if (m.TryGetProperty("error", out var error)) throw new InvalidOperationException(error.GetString());
                return;
            }
        }

        public void Dispose() => socket.Dispose();
    }

    readonly record struct Figures(double P50, double P99, double Count)
    {
        public static Figures Of(List<double> times)
        {
            if (times.Count == 0) throw new InvalidOperationException("Nothing was timed.");
            times.Sort();
            return new Figures(Percentile(times, 0.5), Percentile(times, 0.99), times.Count);
        }
    }

    static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// The durable echo's log: each message is written to the file and waits for a sync that began after it was
    /// written. One thread syncs, again and again while messages wait, each sync for everything written before it
    /// began, and wakes only the messages it covered (a group commit, as a database's writer makes it).
    /// </summary>
    sealed class SyncedLog : IDisposable
    {
        const int Bytes = 4 * 1024 * 1024;
        readonly Microsoft.Win32.SafeHandles.SafeFileHandle file;
        readonly object gate = new();
        readonly List<(long End, ManualResetEventSlim Synced)> waiting = [];
        readonly Thread syncer;
        long logged;
        bool stopping, failed;

        public SyncedLog(string path)
        {
            file = File.OpenHandle(path, FileMode.Create, FileAccess.ReadWrite, FileShare.None, FileOptions.None, Bytes);
            // Written whole and synced first, so that a message's sync never waits on the file growing.
            RandomAccess.Write(file, new byte[Bytes], 0);
            Sync();
            syncer = new Thread(Run) { IsBackground = true, Name = "Echo syncer" };
            syncer.Start();
        }

        /// <summary>Writes the message and returns once a sync holds it.</summary>
        public void Append(ReadOnlySpan<byte> message, ManualResetEventSlim synced)
        {
            synced.Reset();
            lock (gate)
            {
                RandomAccess.Write(file, message, logged % (Bytes - 64));
                logged += message.Length;
                waiting.Add((logged, synced));
                Monitor.Pulse(gate);
            }
            synced.Wait();
            if (Volatile.Read(ref failed)) throw new IOException("The echo's file could not be synced.");
        }

        void Run()
        {
            var covered = new List<ManualResetEventSlim>();
            while (true)
            {
                long through;
                lock (gate)
                {
                    while (waiting.Count == 0 && !stopping) Monitor.Wait(gate);
                    if (waiting.Count == 0) return;
                    through = logged;
                }
                if (fdatasync(file.DangerousGetHandle().ToInt32()) != 0) Volatile.Write(ref failed, true);
                lock (gate)
                {
                    foreach (var w in waiting)
                        if (w.End <= through) covered.Add(w.Synced);
                    waiting.RemoveAll(w => w.End <= through);
                }
                foreach (var s in covered) s.Set();
                covered.Clear();
            }
        }

        void Sync()
        {
            if (fdatasync(file.DangerousGetHandle().ToInt32()) != 0) throw new IOException("The echo's file could not be synced.");
        }

        public void Dispose()
        {
            lock (gate)
            {
                stopping = true;
                Monitor.Pulse(gate);
            }
            syncer.Join();
            file.Dispose();
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int fdatasync(int fd);

    static string LoadAverage() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

    void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}
