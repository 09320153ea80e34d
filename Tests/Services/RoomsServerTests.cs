/*
 * Checks the rooms feature end to end: each test starts a server through ServerWorld, connects
 * players over sockets and compares what they saw. Online and InRoom bring a Player, a rooms
 * client with an event log, into a room; Run then ticks the clients and pumps main-thread work
 * until a condition holds. Hostile gives the other kind of client, a raw WireClient that is signed
 * in and connected by hand and can send whatever message a test writes. Many assertions compare
 * the whole Seen log, so an extra or misplaced event fails a test as surely as a missing one.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Services.Rooms;
using Tests.Database;

namespace Tests.Services;

/// <summary>
/// The rooms of a database server started in the test, reached by games over the network on their own
/// database connections: what two players see of each other, and what a hostile client cannot do to them.
/// </summary>
public class RoomsServerTests
{
    /// <summary>A player's rooms client with a log of what it saw, on the game's own connection.</summary>
    sealed class Player : IDisposable
    {
        /// <summary>
        /// The handlers are attached here, before Online calls Connect, so the log misses nothing
        /// from the connection's start.
        /// </summary>
        public Player(ServerWorld.Game game)
        {
            Game = game;
            Rooms = new RemoteRooms(game.SignIn, game.Client);
            Rooms.ObjectSpawned += o =>
            {
                Seen.Add("spawned " + o.Info.TemplateName + " of " + Name(o.Owner));
                // Keyed by the owner's uid, so an owner's later object replaces the earlier one.
                Copies[o.Owner.UserId] = o;
                // Values are read in the order they were sent, so a test's WriteStream has to send
                // a text first and a Vector2 second.
                o.StreamReceived += r => Streams.Add((Name(r.Sender), r.Next(""), r.Next(Vector2.Zero)));
                o.CallReceived += c => Seen.Add(c.Method + " " + c.Arguments[0] + " from " + Name(c.Sender));
            };
            Rooms.ObjectRemoved += o => Seen.Add("removed the object of " + Name(o.Owner));
            Rooms.PlayerJoined += p => Seen.Add("joined " + Name(p));
            Rooms.PlayerLeft += p => Seen.Add("left " + Name(p));
            Rooms.JoinRoomFailed += r => Seen.Add("join failed: " + r);
            Rooms.Disconnected += () => Seen.Add("disconnected");
        }

        public ServerWorld.Game Game { get; }
        public RemoteRooms Rooms { get; }
        public List<string> Seen { get; } = [];
        public List<(string Sender, string Text, Vector2 At)> Streams { get; } = [];
        public Dictionary<string, NetworkedObject> Copies { get; } = [];

        /// <summary>Names players by their accounts' uids, which the test knows as "ann", "bob"...</summary>
        public static Dictionary<string, string> Names { get; } = [];

        static string Name(RoomPlayer p) => Names.GetValueOrDefault(p.UserId, p.UserId);

        /// <summary>
        /// Closes the rooms client only; the game and its connection were handed in by the caller
        /// and stay open.
        /// </summary>
        public void Dispose() => Rooms.Dispose();
    }

    /// <summary>
    /// The address may be a comma-separated list of servers, as the tests with two servers pass it;
    /// null leaves the choice to ServerWorld.
    /// </summary>
    static async Task<Player> Online(ServerWorld world, string name, string? address = null)
    {
        var game = await world.NewPlayer(name, address);
        // Registered before the player goes online, or the first log lines would show the bare
        // uid.
        Player.Names[game.Uid] = name;
        var player = new Player(game);
        var connected = false;
        player.Rooms.Connected += () => connected = true;
        player.Rooms.Connect();
        ServiceTestScope.PumpUntil(() => connected);
        return player;
    }

    /// <summary>
    /// Waits for this client's own view only. The others may not have heard of the arrival yet, so
    /// a test that depends on that waits for it with Run.
    /// </summary>
    static void InRoom(Player p, string room, bool create)
    {
        if (create) p.Rooms.CreateRoom(room, 20);
        else p.Rooms.JoinRoom(room);
        ServiceTestScope.PumpUntil(() => p.Rooms.RoomName == room);
    }

    /// <summary>Ticks the clients (their stream updates and keep-alives) and runs main-thread work until the condition holds.</summary>
    static void Run(Func<bool> condition, params Player[] players)
    {
        // Each tick gets the real time since the last pass, so update rates follow the clock
        // however fast the condition is polled. A player left out of the list is not ticked, and
        // so sends no updates or keep-alives from here.
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        ServiceTestScope.PumpUntil(() =>
        {
            var now = clock.Elapsed;
            foreach (var p in players) p.Rooms.Tick((float)(now - last).TotalSeconds);
            last = now;
            return condition();
        }, timeoutMs: 15_000);
    }

    [Fact]
    public async Task Two_players_see_each_others_arrival_objects_updates_and_calls_with_the_sender_the_server_verified_and_the_leave()
    {
        // Disposal runs in reverse order of declaration, so the players close before the world and
        // its server.
        using var world = new ServerWorld();
        using var ann = await Online(world, "ann");
        using var bob = await Online(world, "bob");
        InRoom(ann, "Room1", create: true);
        // Made before bob joins, so that his log also proves that a newcomer is told of objects
        // already in the room.
        var annFigure = ann.Rooms.Instantiate("Realtime Character", Vector2.Zero);
        annFigure.WriteStream = w => { w.Send("ann's look"); w.Send(new Vector2(1.5f, 0)); };
        InRoom(bob, "Room1", create: false);
        var bobFigure = bob.Rooms.Instantiate("Realtime Character", Vector2.Zero);
        bobFigure.WriteStream = w => { w.Send("bob's look"); w.Send(new Vector2(-2f, 0)); };

        Run(() => ann.Streams.Count > 0 && bob.Streams.Count > 0, ann, bob);
        Assert.Equal(("bob", "bob's look", new Vector2(-2f, 0)), ann.Streams[0]);
        Assert.Equal(("ann", "ann's look", new Vector2(1.5f, 0)), bob.Streams[0]);
        // Players are listed in the order they entered, on bob's side too, though he came second.
        Assert.Equal([ann.Game.Uid, bob.Game.Uid], bob.Rooms.Players.Select(p => p.UserId));
        Assert.True(ann.Rooms.IsMaster);

        annFigure.Call("Move", RoomCallTarget.All, new Vector2(-300, 0));
        // The text is the Vector2's own string form, as written by the log's CallReceived handler.
        Run(() => bob.Seen.Contains("Move <-300, 0> from ann"), ann, bob);

        bob.Rooms.LeaveRoom();
        Run(() => ann.Seen.Contains("left bob"), ann, bob);
        // The leaver's object goes before the leaver does. Ann's own Move is missing because the
        // log listens only to objects that ObjectSpawned announced, and her own figure is not
        // among them.
        Assert.Equal(["joined bob", "spawned Realtime Character of bob", "removed the object of bob", "left bob"], ann.Seen);
        // No "joined ann", as she was there first, and nothing about bob's own leaving.
        Assert.Equal(["spawned Realtime Character of ann", "Move <-300, 0> from ann"], bob.Seen);
    }

    [Fact]
    public async Task A_game_that_crashes_or_goes_silent_disappears_from_the_others_within_seconds()
    {
        using var world = new ServerWorld();
        using var ann = await Online(world, "ann");
        using var bob = await Online(world, "bob");
        InRoom(ann, "Room1", create: true);
        InRoom(bob, "Room1", create: false);
        bob.Rooms.Instantiate("Realtime Character", Vector2.Zero);
        Run(() => ann.Seen.Contains("spawned Realtime Character of bob"), ann, bob);

        // The game is killed: its connection closes with it.
        var clock = Stopwatch.StartNew();
        bob.Game.Client.Dispose();
        Run(() => ann.Seen.Contains("left bob"), ann);
        // Two seconds is less than the four at which the silent player below may first be dropped,
        // so it was the closed connection that removed bob, not the idle time.
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(2));

        // A player whose connection stays open but says nothing (a frozen game, a pulled cable): taken out after the idle time.
        var cara = await world.NewPlayer("cara");
        using var silent = await WireClient.Connect(world.Server.Port);
        // The server speaks first on a new connection; its message is read here so that the
        // replies line up afterwards.
        await silent.Read();
        await silent.Send(new { id = 1, t = "auth", token = cara.SignIn.DatabaseToken });
        await silent.ReadUntil("re");
        await silent.Send(new { t = "room.connect" });
        await silent.Send(new { t = "room.join", name = "Room1" });
        // Cara's uid is not in Names, so her lines are counted by their start: bob's arrival was
        // the first "joined" and hers is the second. The same goes for "left" below.
        Run(() => ann.Seen.Count(s => s.StartsWith("joined", StringComparison.Ordinal)) == 2, ann);
        clock.Restart();
        Run(() => ann.Seen.Count(s => s.StartsWith("left", StringComparison.Ordinal)) == 2, ann);
        // The lower bound matters as much as the upper: it shows that a short silence does not
        // cost a player the room.
        Assert.InRange(clock.Elapsed, TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(7));
        Assert.Single(ann.Rooms.Players);
    }

    [Fact]
    public async Task A_player_whose_server_goes_away_is_taken_back_into_the_room_on_another_and_only_the_others_see_them_leave_and_return()
    {
        // Two server processes of one world, sharing its rooms: two servers over one host.
        using var world = new ServerWorld();
        using var second = new DatabaseServer(world.Host, new DatabaseServerOptions());
        second.Start();
        var secondAddress = "127.0.0.1:" + second.Port;
        // Ann's game knows both servers and may be on either, so the test asks which one it took
        // before choosing the one to stop.
        using var ann = await Online(world, "ann", world.Address + "," + secondAddress);
        var annsServer = ((RemoteBackend)ann.Game.Client.Backend).ConnectedTo!.ToString();
        // If ann is on the world's own server, hers is that one and bob gets the second; otherwise
        // the two are swapped. Bob knows only his one address, so stopping ann's server leaves him
        // where he is.
        var (hers, others) = annsServer == world.Address ? (world.Server, second) : (second, world.Server);
        var othersServer = annsServer == world.Address ? secondAddress : world.Address;
        using var bob = await Online(world, "bob", othersServer);
        InRoom(ann, "Room1", create: true);
        var annFigure = ann.Rooms.Instantiate("Realtime Character", Vector2.Zero);
        annFigure.WriteStream = w => { w.Send("ann's look"); w.Send(new Vector2(1.5f, 0)); };
        InRoom(bob, "Room1", create: false);
        var bobFigure = bob.Rooms.Instantiate("Realtime Character", Vector2.Zero);
        bobFigure.WriteStream = w => { w.Send("bob's look"); w.Send(new Vector2(-2f, 0)); };
        Run(() => ann.Streams.Count > 0 && bob.Streams.Count > 0, ann, bob);
        // A copy, because Seen goes on growing. Bob's log is cleared instead, so that it holds
        // nothing but ann's going and coming back.
        var annSaw = ann.Seen.ToList();
        bob.Seen.Clear();

        // Ann's server stops: her game moves to the other one, signed in as she was, and back into the room.
        hers.Dispose();
        // Several things are awaited because they arrive separately: the new spawn shows that ann
        // is back, and the stream counts that updates have come through on both sides.
        Run(() => bob.Seen.Contains("spawned Realtime Character of ann") && bob.Streams.Count(s => s.Sender == "ann") > 1 && ann.Streams.Count > 1, ann, bob);
        var annNow = ann.Rooms.LocalPlayer!;
        Assert.Equal(othersServer, ((RemoteBackend)ann.Game.Client.Backend).ConnectedTo!.ToString());
        Assert.Equal(ann.Game.Uid, ann.Game.SignIn.Uid);
        Assert.Equal(["removed the object of ann", "left ann", "joined ann", "spawned Realtime Character of ann"], bob.Seen);
        Assert.Equal(("ann", "ann's look", new Vector2(1.5f, 0)), bob.Streams[^1]);
        // Her game heard of nobody leaving or coming; her own figure is the same object under her new number.
        Assert.Equal(annSaw, ann.Seen);
        Assert.Equal("Room1", ann.Rooms.RoomName);
        // Ann was first before and is now last, since her return counts as a new entry.
        Assert.Equal([bob.Game.Uid, ann.Game.Uid], ann.Rooms.Players.Select(p => p.UserId));
        Assert.Equal(annNow, annFigure.Owner);
        // An object's id contains its owner's actor number, so the figure's id had to change along
        // with ann's number.
        Assert.Equal(annNow.ActorNumber, NetworkedObjectInfo.ActorOf(annFigure.Id));
        Assert.Same(annFigure, ann.Rooms.Objects.Single(o => o.IsMine));

        // With every server gone, a lost connection is what it always was: out of the room.
        others.Dispose();
        // Neither game has an address left to move to: both of ann's servers are gone, and bob's
        // only one.
        Run(() => ann.Seen.Contains("disconnected") && bob.Seen.Contains("disconnected"), ann, bob);
        Assert.Null(ann.Rooms.RoomName);
        Assert.False(ann.Rooms.IsConnected);
    }

    [Fact]
    public async Task A_player_alone_in_a_room_whose_server_goes_away_makes_the_room_again_on_the_other_with_its_scene()
    {
        using var world = new ServerWorld();
        using var second = new DatabaseServer(world.Host, new DatabaseServerOptions());
        second.Start();
        var secondAddress = "127.0.0.1:" + second.Port;
        using var ann = await Online(world, "ann", world.Address + "," + secondAddress);
        var annsServer = ((RemoteBackend)ann.Game.Client.Backend).ConnectedTo!.ToString();
        var othersServer = annsServer == world.Address ? secondAddress : world.Address;
        InRoom(ann, "Room1", create: true);
        ann.Rooms.LoadSceneForRoom("9_Online_Village");
        Run(() => ann.Rooms.SceneName == "9_Online_Village", ann);
        // Listening starts only after the first scene is set, so whatever lands in this list was
        // asked for by the move to the other server.
        var loads = new List<string>();
        ann.Rooms.SceneLoadRequested += loads.Add;
        ann.Rooms.AutomaticallySyncScene = true;

        // The room went with her from the hub; she makes it again where she is now, and it shows the village again.
        (annsServer == world.Address ? world.Server : second).Dispose();
        // Both halves are needed: ConnectedTo may be null between servers, and being connected
        // again does not yet mean that the room exists on the host.
        Run(() => ((RemoteBackend)ann.Game.Client.Backend).ConnectedTo?.ToString() == othersServer && world.Host.Rooms.Rooms.Any(r => r.Name == "Room1"), ann);
        using var cara = await Online(world, "cara", othersServer);
        InRoom(cara, "Room1", create: false);
        // Cara never set a scene, so the name she sees must have come from the room that was made
        // again.
        Run(() => ann.Seen.Contains("joined cara") && cara.Rooms.SceneName == "9_Online_Village", ann, cara);
        Assert.Equal("9_Online_Village", ann.Rooms.SceneName);
        Assert.True(ann.Rooms.IsMaster);
        Assert.Empty(loads);
        // No "disconnected" and no "left": to her own game the move went unnoticed.
        Assert.Equal(["joined cara"], ann.Seen);
    }

    /// <summary>A client that speaks the rooms protocol by hand, signed in as a player of its own, connected to the rooms.</summary>
    static async Task<(WireClient Raw, int Actor)> Hostile(ServerWorld world, string name)
    {
        // Goes through the handshake step by step and returns the actor number from
        // "room.connected", which a test needs to build object ids that are the client's own.
        // Other messages on the way are skipped; a null from Read means that the connection ended,
        // and that throws.
        var game = await world.NewPlayer(name);
        Player.Names[game.Uid] = name;
        var raw = await WireClient.Connect(world.Server.Port);
        await raw.Read();
        await raw.Send(new { id = 1, t = "auth", token = game.SignIn.DatabaseToken });
        await raw.ReadUntil("re");
        await raw.Send(new { t = "room.connect" });
        while (await raw.Read() is { } m)
            if (m.GetProperty("t").GetString() == "room.connected") return (raw, m.GetProperty("actor").GetInt32());
        throw new InvalidOperationException("The server did not connect " + name + " to the rooms.");
    }

    [Fact]
    public async Task A_client_that_names_another_players_object_moves_dresses_and_speaks_for_nobody()
    {
        using var world = new ServerWorld();
        using var ann = await Online(world, "ann");
        InRoom(ann, "Room1", create: true);
        var annFigure = ann.Rooms.Instantiate("Realtime Character", Vector2.Zero);
        // Ann's own figure never enters her log, so a call that reached it would show only in this
        // list.
        var calls = new List<RoomCall>();
        annFigure.CallReceived += calls.Add;

        var (raw, actor) = await Hostile(world, "mallory");
        // A deconstructed value cannot be declared with using, so this second variable sees to the
        // disposal.
        using var _ = raw;
        await raw.Send(new { t = "room.join", name = "Room1" });
        var annActor = ann.Rooms.LocalPlayer!.ActorNumber;
        object[] forged =
        [
            new { t = "room.call", id = annFigure.Id, method = "Move", all = true, args = new object[] { new { v = new[] { 9999f, 0 } } } },
            new { t = "room.stream", id = annFigure.Id, values = new object[] { "forged look" } },
            // An object whose id claims ann's actor number, so that its calls would look like hers.
            new { t = "room.spawn", id = NetworkedObjectInfo.IdFor(annActor, 77), template = "Realtime Character", x = 0f, y = 0f },
            new { t = "room.call", id = NetworkedObjectInfo.IdFor(annActor, 77), method = "Move", all = true, args = new object[] { "x" } },
        ];
        foreach (var m in forged) await raw.Send(m);
        // Her own object she may make, and its calls carry her name, not ann's.
        var own = NetworkedObjectInfo.IdFor(actor, 1);
        // Sent after the forged messages on the same connection, so once the Wave arrives the
        // forged ones have been received too. That is why no pause is needed to show that they had
        // no effect.
        await raw.Send(new { t = "room.spawn", id = own, template = "Realtime Character", x = 0f, y = 0f });
        await raw.Send(new { t = "room.call", id = own, method = "Wave", all = true, args = new object[] { "hi" } });

        // Three entries are the join, the spawn and the wave. The exact list then proves that no
        // forged message added or replaced one.
        Run(() => ann.Seen.Count == 3, ann);
        Assert.Equal(["joined mallory", "spawned Realtime Character of mallory", "Wave hi from mallory"], ann.Seen);
        Assert.Empty(calls);
        Assert.Empty(ann.Streams);
        Assert.Contains(world.LogLines, l => l.Contains("room.call", StringComparison.Ordinal) && l.Contains("Only an object's owner", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{\"t\":\"room.create\",\"name\":5,\"max\":20}", "malformed")]
    [InlineData("{\"t\":\"room.stream\",\"id\":1,\"values\":[{\"x\":1}]}", "malformed")]
    [InlineData("{\"t\":\"room.teleport\"}", "There is no rooms request")]
    public async Task A_garbled_rooms_message_is_answered_with_its_fault_and_the_connection_is_closed(string message, string said)
    {
        using var world = new ServerWorld();
        var mallory = await world.NewPlayer("mallory");
        using var raw = await WireClient.Connect(world.Server.Port);
        await raw.Read();
        await raw.Send(new { id = 1, t = "auth", token = mallory.SignIn.DatabaseToken });
        await raw.ReadUntil("re");
        // Sent as bytes, so the text reaches the server just as the test data spells it: a number
        // for a name, an object as a stream value, and an unknown request.
        await raw.Send(System.Text.Encoding.UTF8.GetBytes(message));
        var farewell = await raw.ReadUntil("error");
        Assert.Contains(said, farewell!.Value.GetProperty("error").GetString());
        // A null means that the server has closed the connection, so nothing follows the error.
        Assert.Null(await raw.Read());
    }

    [Fact]
    public async Task A_flood_from_one_client_is_cut_off_and_the_others_keep_their_pace()
    {
        using var world = new ServerWorld();
        using var ann = await Online(world, "ann");
        using var bob = await Online(world, "bob");
        InRoom(ann, "Room1", create: true);
        InRoom(bob, "Room1", create: false);
        var bobFigure = bob.Rooms.Instantiate("Realtime Character", Vector2.Zero);
        Run(() => ann.Copies.ContainsKey(bob.Game.Uid), ann, bob);
        // Mallory's calls go to an object of her own, so this copy hears bob's moves only.
        var seenByAnn = ann.Copies[bob.Game.Uid];

        var (raw, actor) = await Hostile(world, "mallory");
        using var _ = raw;
        await raw.Send(new { t = "room.join", name = "Room1" });
        var id = NetworkedObjectInfo.IdFor(actor, 1);
        await raw.Send(new { t = "room.spawn", id, template = "Realtime Character", x = 0f, y = 0f });
        var flooding = Task.Run(async () =>
        {
            // Serialized once, outside the loop, so that the sending goes as fast as the socket
            // allows.
            var call = JsonSerializer.SerializeToUtf8Bytes(new { t = "room.call", id, method = "Move", all = true, args = new object[] { new string('x', 1000) } });
            try
            {
                // The count only bounds the loop; a send that fails once the server has closed the
                // connection ends it sooner.
                for (var i = 0; i < 100_000; i++) await raw.Send(call);
            }
            catch (IOException) { }
        });

        // Meanwhile bob keeps moving, and ann sees each move soon after it was sent.
        var slowest = TimeSpan.Zero;
        // Each move carries its own number as X, so a late earlier move is not taken for the one
        // being timed. Forty pushes in all are fewer than the 150 a second at which the server
        // cuts a client off.
        for (var i = 0; i < 40; i++)
        {
            var got = false;
            void Take(RoomCall c) => got |= c.Arguments[0] is Vector2 v && v.X == i;
            seenByAnn.CallReceived += Take;
            var clock = Stopwatch.StartNew();
            bobFigure.Call("Move", RoomCallTarget.All, new Vector2(i, 0));
            Run(() => got, ann, bob);
            seenByAnn.CallReceived -= Take;
            if (clock.Elapsed > slowest) slowest = clock.Elapsed;
        }
        // The flood has to be over before the reading below starts, and the slowest move is judged
        // after both ran side by side.
        await flooding;
        Assert.InRange(slowest, TimeSpan.Zero, TimeSpan.FromMilliseconds(500));
        // The farewell is sent, though a client that never reads may lose it to the reset of its flooded socket.
        while (await raw.Read() is { } m)
            if (m.TryGetProperty("error", out var error)) Assert.Contains("faster than the 150 a second", error.GetString());
        // The log is the dependable proof of the cut-off, as the loop above also passes when no
        // farewell arrives.
        Assert.Contains(world.LogLines, l => l.Contains("faster than the 150 a second", StringComparison.Ordinal));
        Run(() => ann.Seen.Contains("left mallory"), ann, bob);
        Assert.Equal(2, ann.Rooms.Players.Count);
    }

    [Fact]
    public async Task A_room_takes_twenty_players_whatever_a_client_asks_and_a_signed_out_game_cannot_connect()
    {
        using var world = new ServerWorld();
        using var ann = await Online(world, "ann");
        string? refused = null;
        ann.Rooms.CreateRoomFailed += r => refused = r;
        // A size of 500 is refused outright and not lowered to 20, so the caller gets a failure
        // and no room.
        ann.Rooms.CreateRoom("Room1", 500);
        Run(() => refused != null, ann);
        Assert.Equal("A room holds 1 to 20 players.", refused);

        // NewGame, unlike the NewPlayer used elsewhere, gives a game that has not signed in.
        var nobody = world.NewGame("nobody");
        using var rooms = new RemoteRooms(nobody.SignIn, nobody.Client);
        string? failure = null;
        rooms.ConnectFailed += r => failure = r;
        rooms.Connect();
        // No player is passed, so this only pumps main-thread work until the failure is reported.
        Run(() => failure != null);
        Assert.Equal("Sign in before going online.", failure);
        Assert.False(rooms.IsConnected);
    }
}
