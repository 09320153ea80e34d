using System.Diagnostics;
using System.Numerics;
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

    /// <summary>A player's rooms client on one hub, with a log of what it saw.</summary>
    sealed class Player : IDisposable
    {
        public Player(RoomsHub hub, string name)
        {
            Name = name;
            Rooms = new InProcessRooms(new ScriptedSignIn(name), hub);
            Rooms.ObjectSpawned += o =>
            {
                Seen.Add("spawned " + o.Owner.UserId);
                o.StreamReceived += r => Seen.Add("streamed " + r.Next("") + " from " + r.Sender.UserId);
                o.CallReceived += c => Seen.Add(c.Method + " " + c.Arguments.Count + " from " + c.Sender.UserId);
            };
            Rooms.ObjectRemoved += o => Seen.Add("removed " + o.Owner.UserId);
            Rooms.PlayerJoined += p => Seen.Add("joined " + p.UserId);
            Rooms.PlayerLeft += p => Seen.Add("left " + p.UserId);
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

        public string Name { get; }
        public InProcessRooms Rooms { get; }
        public List<string> Seen { get; } = [];
        public List<string> Refusals { get; } = [];
        public IReadOnlyList<RoomInfo> List { get; private set; } = [];

        public void Dispose() => Rooms.Dispose();
    }

    static void Until(Func<bool> condition, params Player[] players)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        try
        {
            ServiceTestScope.PumpUntil(() =>
            {
                var now = clock.Elapsed;
                foreach (var p in players) p.Rooms.Tick((float)(now - last).TotalSeconds);
                last = now;
                return condition();
            }, timeoutMs: 15_000);
        }
        catch (TimeoutException) { throw new TimeoutException(File.ReadAllText(Platform.Core.Log.FilePath!)); }
    }

    [Fact]
    public void Players_on_two_processes_meet_in_one_room_and_see_each_others_figures_walks_calls_and_leave()
    {
        using var scope = new ServiceTestScope();
        var database = PostgresCluster.NewDatabase();
        using var a = Process(database);
        using var b = Process(database);
        using var ann = new Player(a, "ann");
        using var bob = new Player(b, "bob");
        bob.Rooms.JoinLobby();

        ann.Rooms.CreateRoom("Room1", 20);
        Until(() => ann.Rooms.RoomName == "Room1");
        var annFigure = ann.Rooms.Instantiate("Realtime Character", Vector2.Zero);
        annFigure.WriteStream = w => w.Send("ann's look");
        // The lobby of the other process lists the room with its player.
        Until(() => bob.List.SequenceEqual([new RoomInfo("Room1", 1, 20)]), ann);

        bob.Rooms.JoinRoom("Room1");
        Until(() => bob.Rooms.RoomName == "Room1");
        var bobFigure = bob.Rooms.Instantiate("Realtime Character", Vector2.Zero);
        bobFigure.WriteStream = w => w.Send("bob's look");
        Assert.Equal(["ann", "bob"], bob.Rooms.Players.Select(p => p.UserId));
        Assert.False(bob.Rooms.IsMaster);

        Until(() => ann.Seen.Contains("streamed bob's look from bob") && bob.Seen.Contains("streamed ann's look from ann"), ann, bob);
        // A call larger than one notification carries goes in pieces and arrives whole.
        annFigure.Call("Say", RoomCallTarget.All, [.. Enumerable.Range(0, 20).Select(i => (object)new string((char)('a' + i), 1000))]);
        Until(() => bob.Seen.Contains("Say 20 from ann"), ann, bob);

        bob.Rooms.LeaveRoom();
        Until(() => ann.Seen.Contains("left bob"), ann, bob);
        Assert.Equal(["joined bob", "spawned bob", "streamed bob's look from bob", "removed bob", "left bob"], ann.Seen.Distinct());
        Assert.Equal(["spawned ann", "streamed ann's look from ann", "Say 20 from ann"], bob.Seen.Distinct());
        Assert.Equal(["ann"], ann.Rooms.Players.Select(p => p.UserId));
        bob.Rooms.JoinLobby();
        Until(() => bob.List.SequenceEqual([new RoomInfo("Room1", 1, 20)]), ann);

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
    public void A_killed_process_takes_its_players_out_of_every_room_within_the_idle_time()
    {
        using var scope = new ServiceTestScope();
        var database = PostgresCluster.NewDatabase();
        using var a = Process(database);
        var b = Process(database);
        using var ann = new Player(a, "ann");
        using var bob = new Player(b, "bob");
        ann.Rooms.CreateRoom("Room1", 20);
        Until(() => ann.Rooms.RoomName == "Room1");
        bob.Rooms.JoinRoom("Room1");
        Until(() => bob.Rooms.RoomName == "Room1");
        bob.Rooms.Instantiate("Realtime Character", Vector2.Zero);
        Until(() => ann.Seen.Contains("spawned bob"), ann, bob);

        var clock = Stopwatch.StartNew();
        b.World!.Abandon();
        Until(() => ann.Seen.Contains("left bob"), ann);
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, limits.IdleTimeout);
        Assert.Equal(["joined bob", "spawned bob", "removed bob", "left bob"], ann.Seen);

        // A process started afterwards finds the room as it is now.
        using var c = Process(database);
        using var cara = new Player(c, "cara");
        cara.Rooms.JoinLobby();
        Until(() => cara.List.SequenceEqual([new RoomInfo("Room1", 1, 20)]), ann);
        b.Dispose();
    }
}
