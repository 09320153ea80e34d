using System.Diagnostics;
using System.Numerics;
using Platform.Core;
using Platform.Services.Rooms;
using Platform.Services.Rooms.Relay;
using Tests.Database;

namespace Tests.Services;

/// <summary>
/// The rooms of one world served by several server processes over one PostgreSQL database: here two (or
/// three) hubs in this process, each with the shared rooms of its own, as two server processes have them.
/// </summary>
public class RoomsAcrossProcessesTests
{
    /// <summary>Short, so that a dead process's players are seen to go without a long wait.</summary>
    static readonly RoomLimits limits = new() { IdleTimeout = TimeSpan.FromSeconds(2) };

    static RoomsHub Process(string database) => new(limits, new PostgresRooms(Platform.Cloud.Database.Postgres.PostgresSettings.Open(database), limits));

    /// <summary>A player's rooms client (on a hub in this process, or over the network), with a log of what it saw.</summary>
    sealed class Player : IDisposable
    {
        public Player(RoomsHub hub, string name)
            : this(new InProcessRooms(new ScriptedSignIn(name), hub))
        {
        }

        public Player(RoomsClient rooms, IDisposable? game = null)
        {
            Rooms = rooms;
            this.game = game;
            lock (Live) Live.Add(this);
            Rooms.ObjectSpawned += o =>
            {
                Seen.Add("spawned " + Name(o.Owner));
                o.StreamReceived += r => Seen.Add("streamed " + r.Next("") + " from " + Name(r.Sender));
                o.CallReceived += c => Seen.Add(c.Method + " " + c.Arguments.Count + " from " + Name(c.Sender));
            };
            Rooms.ObjectRemoved += o => Seen.Add("removed " + Name(o.Owner));
            Rooms.PlayerJoined += p => Seen.Add("joined " + Name(p));
            Rooms.PlayerLeft += p => Seen.Add("left " + Name(p));
            Rooms.JoinRoomFailed += r => Refusals.Add(r);
            Rooms.CreateRoomFailed += r => Refusals.Add(r);
            Rooms.RoomListUpdated += l => List = l;
            var connected = false;
            Rooms.Connected += () => connected = true;
            string? failed = null;
            Rooms.ConnectFailed += r => failed = r;
            Rooms.Connect();
            ServiceTestScope.PumpUntil(() => connected || failed != null);
            if (failed != null) throw new InvalidOperationException(failed + " " + File.ReadAllText(Platform.Core.Log.FilePath!));
        }

        readonly IDisposable? game;

        public RoomsClient Rooms { get; }
        public List<string> Seen { get; } = [];
        public List<string> Refusals { get; } = [];
        public IReadOnlyList<RoomInfo> List { get; private set; } = [];

        /// <summary>The test's names of the accounts' uids (a player on a hub here is its uid).</summary>
        public static Dictionary<string, string> Names { get; } = [];

        public static string Name(RoomPlayer p) => Names.GetValueOrDefault(p.UserId, p.UserId);

        /// <summary>The players not disposed yet, whose clients the test ticks.</summary>
        public static List<Player> Live { get; } = [];

        public void Dispose()
        {
            lock (Live) Live.Remove(this);
            Rooms.Dispose();
            game?.Dispose();
        }
    }

    /// <summary>A server process as `App --db-server` runs it, its rooms shared through <paramref name="database"/>.</summary>
    static ServerWorld Server(string database)
    {
        var world = new ServerWorld();
        world.Host.ShareRooms(database, limits);
        return world;
    }

    /// <summary>A player's game connected to <paramref name="server"/>, signed in to an account of its own.</summary>
    static async Task<Player> Online(ServerWorld server, string name) => Online(await server.NewPlayer(name), name, owned: false);

    /// <summary>A player's game connected to the server process at <paramref name="address"/>, signed in to an account of its own.</summary>
    static async Task<Player> Online(string address, string folder, string name)
    {
        Directory.CreateDirectory(Path.Combine(folder, name));
        var game = new ServerWorld.Game(Path.Combine(folder, name), address, Platform.Cloud.Database.RemoteSecurity.Plain);
        await game.SignIn.CreateUserWithEmailAsync(name + "@example.com", "password-of-" + name);
        return Online(game, name, owned: true);
    }

    static Player Online(ServerWorld.Game game, string name, bool owned)
    {
        Player.Names[game.Uid] = name;
        return new Player(new RemoteRooms(game.SignIn, game.Client, limits), owned ? game : null);
    }

    /// <summary>Ticks the players' clients (stream updates, keep-alives) and runs main-thread work until the condition holds.</summary>
    static void Until(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        try
        {
            ServiceTestScope.PumpUntil(() =>
            {
                var now = clock.Elapsed;
                Player[] players;
                lock (Player.Live) players = [.. Player.Live];
                foreach (var p in players) p.Rooms.Tick((float)(now - last).TotalSeconds);
                last = now;
                return condition();
            }, timeoutMs: 15_000);
        }
        catch (TimeoutException) { throw new TimeoutException(File.ReadAllText(Platform.Core.Log.FilePath!)); }
    }

    [Fact]
    public async Task Players_on_two_server_processes_meet_in_one_room_and_see_each_others_figures_walks_calls_and_leave()
    {
        var database = PostgresCluster.NewDatabase();
        using var a = Server(database);
        using var b = Server(database);
        using var ann = await Online(a, "ann");
        using var bob = await Online(b, "bob");
        bob.Rooms.JoinLobby();

        ann.Rooms.CreateRoom("Room1", 20);
        Until(() => ann.Rooms.RoomName == "Room1");
        var annFigure = ann.Rooms.Instantiate("Realtime Character", Vector2.Zero);
        annFigure.WriteStream = w => w.Send("ann's look");
        // The lobby of the other process lists the room with its player.
        Until(() => bob.List.SequenceEqual([new RoomInfo("Room1", 1, 20)]));

        bob.Rooms.JoinRoom("Room1");
        Until(() => bob.Rooms.RoomName == "Room1");
        var bobFigure = bob.Rooms.Instantiate("Realtime Character", Vector2.Zero);
        bobFigure.WriteStream = w => w.Send("bob's look");
        Assert.Equal(["ann", "bob"], bob.Rooms.Players.Select(Player.Name));
        Assert.False(bob.Rooms.IsMaster);

        Until(() => ann.Seen.Contains("streamed bob's look from bob") && bob.Seen.Contains("streamed ann's look from ann"));
        // A call larger than one notification carries goes in pieces and arrives whole.
        annFigure.Call("Say", RoomCallTarget.All, [.. Enumerable.Range(0, 20).Select(i => (object)new string((char)('a' + i), 1000))]);
        Until(() => bob.Seen.Contains("Say 20 from ann"));

        bob.Rooms.LeaveRoom();
        Until(() => ann.Seen.Contains("left bob"));
        Assert.Equal(["joined bob", "spawned bob", "streamed bob's look from bob", "removed bob", "left bob"], ann.Seen.Distinct());
        Assert.Equal(["spawned ann", "streamed ann's look from ann", "Say 20 from ann"], bob.Seen.Distinct());
        Assert.Equal(["ann"], ann.Rooms.Players.Select(Player.Name));
        bob.Rooms.JoinLobby();
        Until(() => bob.List.SequenceEqual([new RoomInfo("Room1", 1, 20)]));

        ann.Rooms.LeaveRoom();
        Until(() => bob.List.Count == 0);
    }

    [Fact]
    public void Players_of_three_processes_asking_at_once_get_the_last_seat_and_the_last_room_once()
    {
        using var scope = new ServiceTestScope();
        var database = PostgresCluster.NewDatabase();
        RoomsHub[] processes = [Process(database), Process(database), Process(database)];
        try
        {
            using var host = new Player(processes[0], "host");
            host.Rooms.CreateRoom("Room1", 2);
            Until(() => host.Rooms.RoomName == "Room1");

            var guests = Enumerable.Range(0, 6).Select(i => new Player(processes[i % 3], "guest" + i)).ToList();
            foreach (var g in guests) g.Rooms.JoinRoom("Room1");
            Until(() => guests.Count(g => g.Rooms.RoomName != null) + guests.Sum(g => g.Refusals.Count) == guests.Count);
            Assert.Single(guests, g => g.Rooms.RoomName == "Room1");
            Assert.All(guests.Where(g => g.Rooms.RoomName == null), g => Assert.Equal(["The room is full."], g.Refusals));

            // The world holds as many rooms as one process would: 64, one of which is Room1.
            foreach (var g in guests.Where(g => g.Rooms.RoomName == null)) g.Refusals.Clear();
            var makers = Enumerable.Range(0, limits.MaxRooms + 2).Select(i => new Player(processes[i % 3], "maker" + i)).ToList();
            foreach (var (m, i) in makers.Select((m, i) => (m, i))) m.Rooms.CreateRoom("Room" + (i + 2), 20);
            Until(() => makers.Count(m => m.Rooms.RoomName != null) + makers.Sum(m => m.Refusals.Count) == makers.Count);
            Assert.Equal(limits.MaxRooms - 1, makers.Count(m => m.Rooms.RoomName != null));
            Assert.All(makers.Where(m => m.Rooms.RoomName == null), m => Assert.Equal([RoomsHub.NoMoreRooms], m.Refusals));
            foreach (var p in makers.Concat(guests)) p.Dispose();
        }
        finally
        {
            foreach (var p in processes) p.Dispose();
        }
    }

    [Fact]
    public async Task A_server_process_killed_with_9_takes_its_players_out_of_every_room_within_the_idle_time()
    {
        using var scope = new ServiceTestScope();
        var database = PostgresCluster.NewDatabase();
        var settings = new Dictionary<string, string>
        {
            [Settings.EnvironmentName("db.store")] = "postgres",
            [Settings.EnvironmentName("db.postgres")] = database,
            [Settings.EnvironmentName("rooms.idle_seconds")] = limits.IdleTimeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        using var a = await ServerProcess.Start(Path.Combine(scope.Folder, "a"), environment: settings);
        using var b = await ServerProcess.Start(Path.Combine(scope.Folder, "b"), environment: settings);
        using var ann = await Online(a.Address, scope.Folder, "ann");
        using var bob = await Online(b.Address, scope.Folder, "bob");
        ann.Rooms.CreateRoom("Room1", 20);
        Until(() => ann.Rooms.RoomName == "Room1");
        bob.Rooms.JoinRoom("Room1");
        Until(() => bob.Rooms.RoomName == "Room1");
        bob.Rooms.Instantiate("Realtime Character", Vector2.Zero);
        Until(() => ann.Seen.Contains("spawned bob"));

        var clock = Stopwatch.StartNew();
        b.Kill();
        Until(() => ann.Seen.Contains("left bob"));
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, limits.IdleTimeout);
        Assert.Equal(["joined bob", "spawned bob", "removed bob", "left bob"], ann.Seen);

        // A process started afterwards finds the room as it is now.
        using var c = Process(database);
        using var cara = new Player(c, "cara");
        cara.Rooms.JoinLobby();
        Until(() => cara.List.SequenceEqual([new RoomInfo("Room1", 1, 20)]));
    }

    [Fact]
    public void A_process_the_others_took_for_dead_disconnects_its_players_and_takes_them_in_again()
    {
        using var scope = new ServiceTestScope();
        var database = PostgresCluster.NewDatabase();
        using var a = Process(database);
        using var b = Process(database);
        using var ann = new Player(a, "ann");
        using var bob = new Player(b, "bob");
        var disconnected = false;
        bob.Rooms.Disconnected += () => disconnected = true;
        ann.Rooms.CreateRoom("Room1", 20);
        Until(() => ann.Rooms.RoomName == "Room1");
        bob.Rooms.JoinRoom("Room1");
        Until(() => ann.Seen.Contains("joined bob"));

        // As if b had stalled past the time the others wait for a sign of life.
        using (var sql = new Npgsql.NpgsqlConnection(database + ";Password=" + Environment.GetEnvironmentVariable(Platform.Cloud.Database.Postgres.PostgresSettings.PasswordVariable)))
        {
            sql.Open();
            using var stall = new Npgsql.NpgsqlCommand("UPDATE room_processes SET seen = now() - interval '1 hour' WHERE id = @id", sql);
            stall.Parameters.AddWithValue("id", ((PostgresRooms)b.World!).Process);
            Assert.Equal(1, stall.ExecuteNonQuery());
        }
        Until(() => ann.Seen.Contains("left bob") && disconnected);
        Assert.Null(bob.Rooms.RoomName);
        Assert.Contains(scope.LogLines, l => l.Contains("took this one for dead", StringComparison.Ordinal));

        var connected = false;
        bob.Rooms.Connected += () => connected = true;
        bob.Rooms.Connect();
        Until(() => connected && b.World!.InTouch);
        bob.Rooms.JoinRoom("Room1");
        Until(() => ann.Seen.Count(s => s == "joined bob") == 2);
        // Ann may hear of the join before Bob's own answer comes back.
        Until(() => bob.Rooms.Players.Count() == 2);
        Assert.Equal(["ann", "bob"], bob.Rooms.Players.Select(Player.Name));
    }
}
