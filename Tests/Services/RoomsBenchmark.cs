/*
 * Measures what a rooms server costs in CPU and delay by driving sixty simulated players in this
 * process against a server in another. For each push rate the test calls OnTheDatabaseServer, then
 * OnThePlainRelay; both launch their server with Start, await its ready line with WaitForLine,
 * connect the players and hand Drive one delegate that pushes a move and one that ticks a player.
 * Drive paces those calls, samples the server's CPU time and raises Measuring, the static flag
 * that tells the receiving code when to record. The caller then sorts the recorded delays into
 * Drive's result, and Report prints it.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Reflection;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Services.Rooms;
using Tests.Database;
using Xunit.Abstractions;

namespace Tests.Services;

/// <summary>
/// Three full rooms of twenty players moving on the database server (`App --db-server` in a process of its
/// own), and the same traffic through the plainest relay (no sign-in, no parsing, no checks) as the measure
/// of what the work costs at the least. Each player pushes its character 20 times a second (a "Move" call
/// to the whole room; a game sends one every frame of a drag, up to 60 a second, which is run too) and
/// sends its stream update (looks, bubble, place) at the village's rate of <see cref="StreamRate"/> a second. Measured: the server's CPU over the run, and the
/// delay from a push's sending to its arrival at the other players' games (the game then shows it at its
/// next frame). Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj --filter Category=Benchmark --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class RoomsBenchmark(ITestOutputHelper output)
{
    const int Rooms = 3;
    /// <summary>
    /// A push counts once for each other player in its room, so with sixty players at 20 pushes a
    /// second full delivery is 60 x 20 x 19 = 22,800 moves seen a second, and 68,400 at 60.
    /// </summary>
    const int PerRoom = 20;
    const int StreamRate = 10;
    /// <summary>
    /// Traffic runs this long before anything is counted, which keeps start-up work such as
    /// just-in-time compilation out of the figures.
    /// </summary>
    static readonly TimeSpan warmUp = TimeSpan.FromSeconds(5);
    static readonly TimeSpan measured = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Twenty-seven comma-separated fields, the last nine blank. The relay's stream frame is sized
    /// from this same string, so changing it alters the load on both servers alike.
    /// </summary>
    static readonly string appearance = string.Join(",", new[] { "", "", "", "KM0004", "AD0006", "KS0004", "", "RUNE_POW1", "" }
        .Concat(["HAT_PIRATE", "", "FWEAPON_PIRATE", "FSUIT_PIRATE", "", "WING_PIRATE", "", "", ""]).Concat(Enumerable.Repeat("", 9)));
    static readonly string toggles = string.Join(",", Enumerable.Repeat("True", 9));

    /// <summary>
    /// CpuShare is CPU seconds per second of measuring, so 1.5 means one and a half cores. Delays
    /// are milliseconds in ascending order, because P indexes straight into them.
    /// </summary>
    sealed record Result(double CpuShare, double[] Delays, long Received);

    [BenchmarkFact]
    public async Task Three_full_rooms_of_twenty_moving_players()
    {
        var folder = Directory.CreateTempSubdirectory("rooms-bench-").FullName;
        try
        {
            foreach (var rate in new[] { 20, 60 })
            {
                // The two runs must not overlap: they share the Measuring flag, and side by side
                // they would compete for the same cores.
                var ours = await OnTheDatabaseServer(Path.Combine(folder, "at" + rate), rate);
                var plain = await OnThePlainRelay(rate);
                Report("database server", rate, ours);
                Report("plain relay", rate, plain);
                output.WriteLine($"at {rate} moves a second: server CPU {ours.CpuShare / plain.CpuShare:F2}x the plain relay's; p95 delay {P(ours.Delays, 0.95) / Math.Max(0.001, P(plain.Delays, 0.95)):F1}x");
            }
        }
        finally
        {
            // Clearing up is best effort: a file still held open raises IOException, which must
            // not take the place of the benchmark's outcome.
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// With no samples the percentiles print as NaN but the maximum as 0, since DefaultIfEmpty
    /// supplies a zero.
    /// </summary>
    void Report(string what, int rate, Result r) => output.WriteLine(
        $"{what}: {Rooms} rooms x {PerRoom} players, moves {rate}/s and stream updates {StreamRate}/s each: server CPU {r.CpuShare:P0} of one core; " +
        $"{r.Received / measured.TotalSeconds:N0} moves seen a second; move to view p50 {P(r.Delays, 0.5):F1} ms, p95 {P(r.Delays, 0.95):F1} ms, p99 {P(r.Delays, 0.99):F1} ms, max {r.Delays.DefaultIfEmpty().Max():F1} ms");

    /// <summary>
    /// Picks one sample without interpolating: five samples at q 0.5 give index (int)2.5 = 2, the
    /// middle one. The Min keeps q = 1 on the last element.
    /// </summary>
    static double P(double[] sorted, double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    /// <summary>
    /// Both ends of a delay come from this process's Stopwatch, as the stamp travels out and back
    /// inside the message, so no two clocks have to agree.
    /// </summary>
    static double Ms(long from) => (Stopwatch.GetTimestamp() - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Runs the dll under the same executable as this process, which therefore has to be the dotnet
    /// host. The caller's variables are set after RPG_DATA_DIR and can override it.
    /// </summary>
    static Process Start(string dll, string folder, Dictionary<string, string> environment, params string[] args)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["RPG_DATA_DIR"] = folder;
        foreach (var (k, v) in environment) info.Environment[k] = v;
        var p = Process.Start(info)!;
        // Standard error is read and dropped because a redirected pipe that nobody empties fills
        // up and then blocks the child on a write.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    static void WaitForLine(Process p, string start)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
            if (p.StandardOutput.ReadLine() is { } line && line.Contains(start, StringComparison.Ordinal))
            {
                // Nobody reads line by line from here on, so the rest is drained in the background
                // to keep this pipe from filling too.
                _ = p.StandardOutput.ReadToEndAsync();
                return;
            }
        throw new TimeoutException("The server did not start.");
    }

    /// <summary>Sends at the rates until the run ends; the delays seen while measuring are kept.</summary>
    static async Task<Result> Drive(Process server, int players, int rate, Action<int, long> move, Action<int, float> tick)
    {
        // One loop serves all the players, so a slow move or tick holds up every push behind it.
        var clock = Stopwatch.StartNew();
        var nextMove = new double[players];
        var lastTick = 0.0;
        var cpuAtStart = TimeSpan.Zero;
        var started = false;
        await Task.Run(() =>
        {
            while (clock.Elapsed < warmUp + measured)
            {
                var now = clock.Elapsed.TotalSeconds;
                if (!started && clock.Elapsed >= warmUp)
                {
                    // Process caches its figures, so Refresh has to come before each reading. This
                    // baseline leaves the warm-up's CPU time out of the share.
                    server.Refresh();
                    cpuAtStart = server.TotalProcessorTime;
                    started = true;
                    Measuring = true;
                }
                // Zero marks a player not yet scheduled, who is due at once. With 60 players at 20
                // a second, player 30 pushes on the first pass, again 0.025 + 0.05 = 0.075 s
                // later, then every 0.05 s. Later times build on the schedule and not on now, so a
                // late pass is made up for and the average rate holds.
                for (var i = 0; i < players; i++)
                    if (now >= nextMove[i])
                    {
                        // Spread over the interval so that the room's pushes do not all go at once.
                        nextMove[i] = (nextMove[i] == 0 ? now + (double)i / players / rate : nextMove[i]) + 1.0 / rate;
                        move(i, Stopwatch.GetTimestamp());
                    }
                if (now - lastTick >= 0.005)
                {
                    for (var i = 0; i < players; i++) tick(i, (float)(now - lastTick));
                    lastTick = now;
                }
                Thread.Sleep(1);
            }
        });
        Measuring = false;
        server.Refresh();
        var cpu = (server.TotalProcessorTime - cpuAtStart).TotalSeconds / measured.TotalSeconds;
        return new Result(cpu, [], 0);
    }

    /// <summary>
    /// Written by Drive's loop and read by the receiving threads, hence volatile. Drive lowers it
    /// when a run ends, so the next run's warm-up is not recorded.
    /// </summary>
    static volatile bool Measuring;

    static async Task<Result> OnTheDatabaseServer(string folder, int rate)
    {
        var port = Platform.Services.Http.LoopbackFileServer.FreePort();
        var address = "127.0.0.1:" + port;
        var serverFolder = Path.Combine(folder, "server");
        Directory.CreateDirectory(serverFolder);
        using var server = Start(typeof(App.Program).Assembly.Location, serverFolder,
            new() { ["RPG_DB_PORT"] = port.ToString(), ["RPG_DB_MAX_CONNECTIONS_PER_ADDRESS"] = "256" }, "--db-server");
        try
        {
            WaitForLine(server, "Database server listening");
            var n = Rooms * PerRoom;
            var clients = new List<(DatabaseClient Client, ServerSignInService SignIn)>();
            for (var i = 0; i < n; i++)
            {
                DataPaths.UseFolder(Path.Combine(folder, "p" + i));
                var client = DatabaseClient.Connect(address, RemoteSecurity.Plain);
                var signIn = new ServerSignInService(() => client);
                // Client and sign-in service refer to each other, so this is set once both exist.
                // The lambda reads the token when it is asked for; at this point nobody has signed
                // up.
                client.TokenSource = () => signIn.DatabaseToken;
                clients.Add((client, signIn));
            }
            DataPaths.UseFolder(null);
            await Task.WhenAll(clients.Select((c, i) => c.SignIn.CreateUserWithEmailAsync($"bench{i}@example.com", "password-of-bench-" + i)));

            var delays = new List<double>();
            long received = 0;
            var pumping = true;
            var pump = new Thread(() =>
            {
                // Plays the game's main thread. Sleep(0) gives up the time slice without a fixed
                // pause, which would be added to the delays measured.
                while (pumping)
                    if (MainThread.RunPending() == 0) Thread.Sleep(0);
            })
            { IsBackground = true };
            pump.Start();
            var rooms = clients.Select(c => new RemoteRooms(c.SignIn, c.Client)).ToList();
            var figures = new NetworkedObject[n];
            try
            {
                foreach (var r in rooms)
                {
                    r.ObjectSpawned += o => o.CallReceived += call =>
                    {
                        if (!Measuring || call.Arguments is not [_, long stamp]) return;
                        var ms = Ms(stamp);
                        lock (delays) delays.Add(ms);
                        Interlocked.Increment(ref received);
                    };
                    r.Connect();
                }
                SpinWait.SpinUntil(() => rooms.All(r => r.IsConnected), 30_000);
                for (var room = 0; room < Rooms; room++)
                {
                    // The first player of a room makes it, and the others join only once it
                    // exists: for the second room that is rooms[20], then rooms[21] to rooms[39].
                    rooms[room * PerRoom].CreateRoom("Room" + (room + 1), PerRoom);
                    SpinWait.SpinUntil(() => rooms[room * PerRoom].RoomName != null, 10_000);
                    for (var k = 1; k < PerRoom; k++) rooms[room * PerRoom + k].JoinRoom("Room" + (room + 1));
                }
                SpinWait.SpinUntil(() => rooms.All(r => r.RoomName != null), 30_000);
                for (var i = 0; i < n; i++)
                {
                    // The loop variable is shared by the closures and ends at 60, so WriteStream
                    // needs this copy to find its own client later.
                    var index = i;
                    figures[i] = rooms[i].Instantiate("Realtime Character", Vector2.Zero);
                    figures[i].WriteStream = w =>
                    {
                        foreach (var v in new object[] { 3, appearance, toggles, $"11,{clients[index].SignIn.Uid},Bench{index},3,4,#393939", 2, false, "", 2, (float)index, 0f }) w.Send(v);
                    };
                    rooms[i].SendRate = StreamRate;
                }
                // Gives the spawns time to reach the other players, since a delay is recorded only
                // through a copy that has been spawned.
                Thread.Sleep(1000);
                var result = await Drive(server, n, rate, (i, stamp) => figures[i].Call("Move", RoomCallTarget.All, new Vector2(-30, 0), stamp), (i, dt) => rooms[i].Tick(dt));
                lock (delays) return result with { Delays = [.. delays.Order()], Received = Interlocked.Read(ref received) };
            }
            finally
            {
                pumping = false;
                foreach (var r in rooms) r.Dispose();
                foreach (var c in clients) c.Client.Dispose();
            }
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
        }
    }

    static async Task<Result> OnThePlainRelay(int rate)
    {
        // The build has to put the relay's path into this assembly's metadata; Single throws if
        // the key is missing or there twice.
        var dll = typeof(RoomsBenchmark).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "PlainRelay").Value!;
        var port = Platform.Services.Http.LoopbackFileServer.FreePort();
        using var relay = Start(dll, Path.GetTempPath(), [], port.ToString());
        try
        {
            WaitForLine(relay, "listening");
            var n = Rooms * PerRoom;
            // Frames as large as the database server's: a push, and a stream update.
            var moveSize = RoomWire.EventFrame(new RoomEvent.Called(NetworkedObjectInfo.IdFor(1, 1),
                new RoomCall("Move", [new Vector2(-30, 0), Stopwatch.GetTimestamp()], new RoomPlayer(1, new string('u', 28))))).Length - 4;
            // The 4 taken off is the length prefix, which Frame adds again. The ten values mirror
            // those streamed in OnTheDatabaseServer, so a change to one list belongs in the other.
            var streamSize = RoomWire.EventFrame(new RoomEvent.Streamed(NetworkedObjectInfo.IdFor(1, 1),
                [3, appearance, toggles, "11," + new string('u', 28) + ",Bench1,3,4,#393939", 2, false, "", 2, 1f, 0f], new RoomPlayer(1, new string('u', 28)))).Length - 4;
            var delays = new List<double>();
            long received = 0;
            var sockets = new List<NetworkStream>();
            var locks = new List<object>();
            for (var i = 0; i < n; i++)
            {
                var socket = new TcpClient { NoDelay = true };
                await socket.ConnectAsync(IPAddress.Loopback, port);
                var stream = socket.GetStream();
                sockets.Add(stream);
                locks.Add(new object());
                // The first frame carries the room number in the byte that later says whom a frame
                // goes to: 0 for players 0 to 19, 1 for 20 to 39, 2 for 40 to 59.
                await stream.WriteAsync(Frame(1, (byte)(i / PerRoom), 0));
                var self = (short)i;
                _ = Task.Run(async () =>
                {
                    // The body begins after the 4-byte length, so its offsets are the sender's
                    // less 4: the kind at f[5] is body[1], the stamp at f[6] is body[2], the
                    // sender at f[14] is body[10].
                    var header = new byte[4];
                    try
                    {
                        while (true)
                        {
                            await stream.ReadExactlyAsync(header);
                            var body = new byte[BinaryPrimitives.ReadInt32BigEndian(header)];
                            await stream.ReadExactlyAsync(body);
                            // A push to the whole room comes back to its sender too; only the others' count.
                            if (body[1] != 'm' || !Measuring || BinaryPrimitives.ReadInt16LittleEndian(body.AsSpan(10)) == self) continue;
                            var ms = Ms(BinaryPrimitives.ReadInt64LittleEndian(body.AsSpan(2)));
                            lock (delays) delays.Add(ms);
                            Interlocked.Increment(ref received);
                        }
                    }
                    catch (Exception e) when (e is IOException or EndOfStreamException or ObjectDisposedException) { }
                });
            }
            void Send(int i, byte[] frame)
            {
                lock (locks[i]) sockets[i].Write(frame);
            }
            var sinceStream = new float[n];
            var result = await Drive(relay, n, rate,
                (i, stamp) =>
                {
                    var f = Frame(moveSize, 1, (byte)'m');
                    BinaryPrimitives.WriteInt64LittleEndian(f.AsSpan(6), stamp);
                    BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(14), (short)i);
                    Send(i, f);
                },
                (i, dt) =>
                {
                    sinceStream[i] += dt;
                    if (sinceStream[i] < 1f / StreamRate) return;
                    sinceStream[i] = 0;
                    Send(i, Frame(streamSize, 0, (byte)'s'));
                });
            foreach (var s in sockets) s.Dispose();
            lock (delays) return result with { Delays = [.. delays.Order()], Received = Interlocked.Read(ref received) };
        }
        finally
        {
            relay.Kill();
            relay.WaitForExit();
        }
    }

    /// <summary>A relay frame of a given size: the length, whom it goes to, its kind, then padding.</summary>
    static byte[] Frame(int size, byte toAll, byte kind)
    {
        // Twelve bytes just hold the target and kind (2), the stamp (8) and the sender's number
        // (2), so the writes into a move frame fit whatever size was asked for.
        size = Math.Max(size, 12);
        var f = new byte[4 + size];
        BinaryPrimitives.WriteInt32BigEndian(f, size);
        f[4] = toAll;
        f[5] = kind;
        return f;
    }
}
