/*
 * Floods a server started inside each test and checks two things: that the excess is refused or
 * cut off with a stated reason, and that an ordinary player's requests still succeed. A raw
 * WireClient speaks the framed JSON protocol by hand, so a test must read the server's greeting
 * before its first reply and match replies by their "re" number. The stall tests start the flood,
 * wait until it is under way, then time a second player with SlowestOf against StallBound. The
 * last test needs no socket and sets small size limits directly on an engine held in memory.
 */
using System.Diagnostics;
using System.Text;
using Platform.Cloud.Database;

namespace Tests.Database;

/// <summary>
/// Floods against a server started in the test, and what the other players see meanwhile. The bound chosen
/// for "not stalled": every write of another player completes within <see cref="StallBound"/> while the
/// flood goes on (it takes a few milliseconds when nothing else runs on the machine).
/// </summary>
public class FloodTests
{
    static readonly TimeSpan StallBound = TimeSpan.FromMilliseconds(500);

    /// <summary>The slowest of a player's writes, one after another.</summary>
    static async Task<TimeSpan> SlowestOf(ServerWorld.Game player, int writes)
    {
        // Each write is awaited before the next starts, so every measurement is one full round
        // trip. The maximum is kept rather than the average, so a single stalled write among many
        // quick ones still breaks the bound. Zero writes would give zero.
        var slowest = TimeSpan.Zero;
        for (var i = 0; i < writes; i++)
        {
            var clock = Stopwatch.StartNew();
            await player.Record("status/level").SetValue(i);
            if (clock.Elapsed > slowest) slowest = clock.Elapsed;
        }
        return slowest;
    }

    [Fact]
    public async Task Idle_connections_from_one_address_are_turned_away_with_a_reason_and_keep_nobody_else_out()
    {
        using var world = new ServerWorld(new DatabaseServerOptions { MaxConnectionsPerAddress = 8 });
        var flood = new List<WireClient>();
        for (var i = 0; i < 300; i++) flood.Add(await WireClient.Connect(world.Server.Port, from: "127.0.0.2"));
        var greeted = 0;
        var refused = new List<string>();
        foreach (var c in flood)
        {
            // The first message tells the outcome: a greeting carries a nonce, a refusal an error.
            // A message with neither makes GetProperty throw and fails the test.
            var first = (await c.Read())!.Value;
            if (first.TryGetProperty("nonce", out _)) greeted++;
            else refused.Add(first.GetProperty("error").GetString()!);
        }
        Assert.Equal(8, greeted);
        Assert.Equal(292, refused.Count);
        Assert.All(refused, r => Assert.Equal("Too many connections from 127.0.0.2 (at most 8).", r));

        var player = await world.NewPlayer("bob");
        Assert.InRange(await SlowestOf(player, 20), TimeSpan.Zero, StallBound);
        foreach (var c in flood) c.Dispose();
    }

    [Fact]
    public async Task A_flood_of_wrong_passwords_from_many_addresses_holds_up_no_other_players_writes()
    {
        using var world = new ServerWorld();
        var player = await world.NewPlayer("bob");
        // Each guess has its own address, e-mail and password, so no two share an address or an
        // account. ToList starts all 24 here; a bare Select would start none until it was
        // enumerated by WhenAll, after the measurement.
        var flood = Enumerable.Range(0, 24).Select(i => PasswordGuessTests.Guess(world, "127.0.4." + (i + 1), $"guesser{i}@example.com", "guess-" + i)).ToList();
        // Two guesses already rejected in the log show that the server is working through the
        // flood, so the timing below does not begin too early.
        await SessionAttackTests.AssertEventually(() => Task.FromResult(world.LogLines.Count(l => l.Contains("no account uses guesser")) >= 2));
        Assert.InRange(await SlowestOf(player, 20), TimeSpan.Zero, StallBound);
        // Every guess must get the ordinary wrong-password answer, which shows that the flood was
        // really handled and not turned away by some limit.
        Assert.All(await Task.WhenAll(flood), answer => Assert.Equal(Platform.Cloud.Auth.SignInMessages.WrongEmailOrPassword, answer));
    }

    [Fact]
    public async Task One_account_holds_a_few_connections_and_a_further_one_is_told_why_and_closed()
    {
        using var world = new ServerWorld();
        var player = await world.NewPlayer("ann");
        var token = player.SignIn.DatabaseToken!;
        // This write makes sure the game's own connection is signed in before the raw ones. It
        // counts as the first of the four allowed, so of the four opened below three succeed and
        // the last is refused.
        await player.Record("status/level").SetValue(1);
        var more = new List<WireClient>();
        var answers = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            var c = await WireClient.Connect(world.Server.Port);
            more.Add(c);
            await c.Read();
            await c.Send(new { id = 1, t = "auth", token });
            var reply = (await c.ReadUntil("re"))!.Value;
            answers.Add(reply.TryGetProperty("error", out var e) ? e.GetString()! : "ok");
        }
        Assert.Equal(["ok", "ok", "ok", "Too many connections are signed in as this account (at most 4)."], answers);
        // A null read means that the server closed the connection after giving its reason.
        Assert.Null(await more[^1].Read());
        // The game's own connection and the three others still work.
        await player.Record("status/level").SetValue(2);
        foreach (var c in more) c.Dispose();
    }

    [Fact]
    public async Task Half_sent_messages_are_cut_off_after_the_time_out_without_stalling_others()
    {
        using var world = new ServerWorld(new DatabaseServerOptions { FrameTimeout = TimeSpan.FromSeconds(1) });
        var player = await world.NewPlayer("bob");
        var halves = new List<WireClient>();
        // The remainder picks where a message stops, a message being a four-byte big-endian length
        // and then its body. 0 sends two of the length bytes, 1 announces 20 bytes and sends one,
        // 2 announces 9 and sends none.
        for (var i = 0; i < 20; i++)
        {
            var c = await WireClient.Connect(world.Server.Port);
            await c.Read();
            // Half a header, half a body, or a whole header and one byte, then silence.
            await c.Stream.WriteAsync(i % 3 == 0 ? new byte[] { 0, 0 } : i % 3 == 1 ? [0, 0, 0, 20, (byte)'{'] : [0, 0, 0, 9]);
            halves.Add(c);
        }
        var clock = Stopwatch.StartNew();
        Assert.InRange(await SlowestOf(player, 20), TimeSpan.Zero, StallBound);
        foreach (var c in halves)
        {
            // This read waits until the server's time-out strikes; the null read after it shows
            // that the connection was then closed.
            var farewell = (await c.Read())!.Value;
            Assert.Equal("A message was begun and not finished within 1 s.", farewell.GetProperty("error").GetString());
            Assert.Null(await c.Read());
        }
        // The clock started only after the last half was sent, when part of the first ones' second
        // had already run, so the lower bound is under 1 s. The upper bound has room for a slow
        // machine but fails if the connections were timed out one after another.
        Assert.InRange(clock.Elapsed, TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(5));
        // An idle connection between messages is a player doing nothing: it stays.
        using var idle = await WireClient.Connect(world.Server.Port);
        await idle.Read();
        // Longer than the 1 s allowed for a begun message, so the connection would be gone by now
        // if the time-out also ran between messages.
        await Task.Delay(1500);
        await idle.Send(new { id = 1, t = "get", path = "Version", query = new { } });
        Assert.NotNull(await idle.ReadUntil("re"));
        foreach (var c in halves) c.Dispose();
    }

    [Fact]
    public async Task Thousands_of_listeners_of_one_player_do_not_stall_the_writes_of_another()
    {
        using var world = new ServerWorld();
        var greedy = await world.NewPlayer("greedy");
        var token = greedy.SignIn.DatabaseToken!;
        var path = "GameServer/1/User/" + greedy.Uid + "/x";
        await greedy.Client.Reference(path).SetValue("start");
        var connections = new List<WireClient>();
        var delivered = 0L;
        using var stop = new CancellationTokenSource();
        var readers = new List<Task>();
        // Three raw connections and the player's own game make four, the most that one account may
        // have signed in.
        for (var c = 0; c < 3; c++)
        {
            var wire = await WireClient.Connect(world.Server.Port);
            connections.Add(wire);
            await wire.Read();
            await wire.Send(new { id = 1, t = "auth", token });
            // All listeners watch the same path, so one write to it has to be delivered to each of
            // them on all three connections.
            for (var i = 0; i < ServerConnection.MaxSubscriptions; i++)
                await wire.Send(new { id = 10 + i, t = "listen", path, query = new { }, priority = 0 });
            // Reads in the background for as long as the flood lasts, so the deliveries do not
            // pile up unread; messages with a "sub" are counted as proof that they arrive.
            readers.Add(Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested && await wire.Read(TimeSpan.FromSeconds(30)) is { } m)
                    if (m.TryGetProperty("sub", out _)) Interlocked.Increment(ref delivered);
            }));
        }
        // One more over the limit is refused at once, with the reason.
        await connections[0].Send(new { id = 9999, t = "listen", path, query = new { }, priority = 0 });
        var writer = connections[0];
        // Sends without waiting for answers, which the reader of the same connection takes in. The
        // id is evaluated before n++ raises the number: the first message has id 100000 and value
        // 0, the next id 100001 and value 1.
        var flooding = Task.Run(async () =>
        {
            var n = 0;
            while (!stop.IsCancellationRequested)
                await writer.Send(Encoding.UTF8.GetBytes($$"""{"id":{{100000 + n}},"t":"write","writes":[["{{path}}",{{n++}}]]}"""));
        });
        await Task.Delay(300);

        var bob = await world.NewPlayer("bob");
        var slowest = await SlowestOf(bob, 30);
        // Stopped before the assertions, so that the loops are told to end even when one of them
        // fails.
        stop.Cancel();
        Assert.InRange(slowest, TimeSpan.Zero, StallBound);
        // Without this check the test would also pass if no listener had been served and there had
        // been no load.
        Assert.True(Interlocked.Read(ref delivered) > 0);
        foreach (var c in connections) c.Dispose();
        // Closing the connections can break a read or a send halfway. The empty continuations wait
        // for the tasks to end and drop such errors, which say nothing about the server.
        await Task.WhenAll(readers.Select(r => r.ContinueWith(_ => { })));
        await flooding.ContinueWith(_ => { });
    }

    /// <summary>
    /// Stands for the empty object, as both the arguments and the answer of the operations
    /// registered here.
    /// </summary>
    sealed record Nothing;

    [Fact]
    public async Task A_connection_runs_a_few_server_operations_at_once_and_is_told_to_wait_for_the_rest()
    {
        using var world = new ServerWorld();
        // Each call lasts 300 ms, long enough for all ten sent below to arrive while the first
        // ones are still running.
        world.Host.Operations.Register<Nothing, Nothing>("test.slow", Platform.Cloud.Server.OperationAccess.Anyone, async (_, _) =>
        {
            await Task.Delay(300);
            return new Nothing();
        });
        using var caller = await WireClient.Connect(world.Server.Port);
        await caller.Read();
        for (var i = 0; i < 10; i++) await caller.Send(new { id = i, t = "call", op = "test.slow", args = new { } });
        var answers = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            var reply = (await caller.ReadUntil("re"))!.Value;
            answers.Add(reply.TryGetProperty("error", out var e) ? e.GetString()! : "done");
        }
        // The answers are counted, not compared in order, because refusals overtake the calls
        // still running. With a limit of 4, four are done and six are refused.
        Assert.Equal(ServerConnection.MaxCallsInFlight, answers.Count(a => a == "done"));
        Assert.All(answers.Where(a => a != "done"), a => Assert.Equal("At most 4 server operations may run at once on one connection; wait for their answers.", a));
        var player = await world.NewPlayer("bob");
        await player.Record("status/level").SetValue(1);
    }

    /// <summary>
    /// Pairs a request with the beginning of its expected error; the rest of the text may vary. In
    /// the "Forged" row the JSON escape becomes a real line feed in the key once parsed, and the
    /// error must show it escaped again so that it cannot begin a new line.
    /// </summary>
    public static TheoryData<string, string> MalformedRequests() => new()
    {
        { """{"id":5,"t":"get"}""", "The request has no text \"path\"." },
        { """{"t":"get","path":"a"}""", "The request \"get\" has no number \"id\"." },
        { """{"id":7,"t":"bogus"}""", "There is no request \"bogus\"." },
        { """[1,2]""", "A message must be a JSON object." },
        { """{"id":8,"t":"write","writes":[["a"]]}""", "The request \"write\" is malformed: A path/value pair is malformed." },
        { """{"id":9,"t":"get","path":"a/b\nForged: line","query":{}}""", "The request \"get\" is malformed: The database key \"b\\nForged: line\" holds the character '\\u000a'" },
        { """{"id":10,"t":"listen","path":"a"}""", "The request has no \"query\"." },
        { """{"t":""", "A message is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(MalformedRequests))]
    public async Task A_malformed_request_gets_an_error_naming_what_was_wrong_before_the_connection_is_closed(string request, string expected)
    {
        using var world = new ServerWorld();
        using var bad = await WireClient.Connect(world.Server.Port);
        await bad.Read();
        await bad.Send(Encoding.UTF8.GetBytes(request));
        var answer = (await bad.Read())!.Value;
        Assert.StartsWith(expected, answer.GetProperty("error").GetString());
        Assert.Null(await bad.Read());
        // What reaches the log is one line, whatever the request held.
        var logged = Assert.Single(world.LogLines, l => l.Contains("was disconnected"));
        // A line break taken over from the request would let a client write log lines of its own.
        Assert.DoesNotContain('\n', logged);
        Assert.DoesNotContain('\r', logged);
        var player = await world.NewPlayer("bob");
        await player.Record("status/level").SetValue(1);
    }

    /// <summary>Several requests in one write of the socket, so that the server reads them together.</summary>
    static async Task SendTogether(WireClient wire, params string[] requests)
    {
        // Each frame is the length as four big-endian bytes, then the JSON. The length counts
        // UTF-8 bytes, not characters, so it is taken after encoding.
        var frames = new List<byte>();
        foreach (var r in requests)
        {
            var json = Encoding.UTF8.GetBytes(r);
            var header = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, json.Length);
            frames.AddRange(header);
            frames.AddRange(json);
        }
        await wire.Stream.WriteAsync(frames.ToArray());
    }

    [Fact]
    public async Task Requests_sent_in_one_go_are_worked_on_in_order_and_none_after_a_malformed_one()
    {
        using var world = new ServerWorld();
        var ann = await world.NewPlayer("ann");
        var path = "GameServer/1/User/" + ann.Uid + "/status/level";
        using var wire = await WireClient.Connect(world.Server.Port);
        await wire.Read();
        // One write of the socket: the server reads them together, while the writes before wait for the disk.
        var requests = new[]
        {
            $$"""{"id":1,"t":"auth","token":"{{ann.SignIn.DatabaseToken}}"}""",
            $$"""{"id":2,"t":"write","writes":[["{{path}}",1]]}""",
            $$$"""{"id":3,"t":"get","path":"{{{path}}}","query":{}}""",
            $$"""{"id":4,"t":"write","writes":[["{{path}}",2]]}""",
            """{"id":5,"t":"write","writes":[["a"]]}""",
            $$"""{"id":6,"t":"write","writes":[["{{path}}",3]]}""",
        };
        await SendTogether(wire, requests);
        var answers = new Dictionary<long, System.Text.Json.JsonElement>();
        // Ends when the server closes the connection, which it does after the malformed request 5.
        while (await wire.Read() is { } m)
            if (m.TryGetProperty("re", out var re)) answers[re.GetInt64()] = m;
        // The read stands between the writes of 1 and 2, so it must see 1 even though both writes
        // arrived along with it.
        Assert.Equal(1, answers[3].GetProperty("value").GetInt32());
        Assert.StartsWith("The request \"write\" is malformed", answers[5].GetProperty("error").GetString());
        Assert.False(answers.ContainsKey(6));
        // Request 4 came before the malformed one and took effect; request 6 came after it and
        // neither was answered nor changed the value.
        Assert.Equal(2, (await world.Operator.Reference(path).GetValueAsync()).AsLong());
    }

    /// <summary>
    /// A request that is slow to handle (a trusted operation here, as a sign-in's hashing would be) right behind
    /// a write of its connection, while other players' writes keep the server's line to the engine busy: it
    /// holds up only its own connection, whose read after the write still sees the write.
    /// </summary>
    [Fact]
    public async Task A_slow_request_behind_a_write_holds_up_its_own_connection_alone()
    {
        using var world = new ServerWorld();
        using var release = new ManualResetEventSlim();
        // The continuation must run on another thread: otherwise TrySetResult could run the rest
        // of the test inside the operation, ahead of its Wait.
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        world.Host.Operations.Register<Nothing, Nothing>("test.held", Platform.Cloud.Server.OperationAccess.Anyone, (_, _) =>
        {
            entered.TrySetResult();
            // Blocks its thread on purpose instead of awaiting, as heavy computation would. The 30
            // s limit lets the operation end even if nobody releases it.
            release.Wait(TimeSpan.FromSeconds(30));
            return Task.FromResult(new Nothing());
        });
        var ann = await world.NewPlayer("ann");
        var bob = await world.NewPlayer("bob");
        var busy = await world.NewPlayer("busy");
        var path = "GameServer/1/User/" + ann.Uid + "/status/level";
        using var stop = new CancellationTokenSource();
        var flooding = Task.Run(async () =>
        {
            // Eight writes at a time to different keys, and a new round as soon as all are done,
            // so the engine has work for the whole measurement.
            for (var n = 0; !stop.IsCancellationRequested; n++) await Task.WhenAll(Enumerable.Range(0, 8).Select(i => busy.Record("status/x" + i).SetValue(n)));
        });
        using var wire = await WireClient.Connect(world.Server.Port);
        await wire.Read();
        await wire.Send(new { id = 1, t = "auth", token = ann.SignIn.DatabaseToken });
        await wire.ReadUntil("re");
        try
        {
            await SendTogether(wire,
                $$"""{"id":2,"t":"write","writes":[["{{path}}",7]]}""",
                """{"id":3,"t":"call","op":"test.held","args":{}}""",
                $$$"""{"id":4,"t":"get","path":"{{{path}}}","query":{}}""");
            // Bob's writes are timed only once the operation is known to be blocking.
            await entered.Task.WaitAsync(TimeSpan.FromSeconds(10));
            var writes = SlowestOf(bob, 20);
            // Writes stuck behind the operation would not finish before its release. The 10 s wait
            // is shorter than the operation's own 30 s, so the test fails with this message before
            // the block could lift by itself.
            Assert.True(await Task.WhenAny(writes, Task.Delay(TimeSpan.FromSeconds(10))) == writes, "Another player's writes waited for the slow request.");
            Assert.InRange(await writes, TimeSpan.Zero, StallBound);
        }
        finally
        {
            // Done even after a failure, so that neither the held operation nor the flood outlives
            // the test.
            release.Set();
            stop.Cancel();
        }
        var answers = new Dictionary<long, System.Text.Json.JsonElement>();
        while (answers.Count < 3 && await wire.ReadUntil("re") is { } m) answers[m.GetProperty("re").GetInt64()] = m;
        Assert.All(answers.Values, a => Assert.False(a.TryGetProperty("error", out _)));
        // The read queued behind the held operation still returns the 7 written just before it.
        Assert.Equal(7, answers[4].GetProperty("value").GetInt32());
        await flooding;
    }

    [Fact]
    public async Task One_write_and_one_record_are_bounded_for_players_but_a_record_may_shrink()
    {
        using var db = new TestDatabase(inMemory: true);
        // Small limits keep the numbers easy to follow: 2000 characters exceed the 1024 bytes of
        // one write, while 900 fit.
        db.Engine.Limits = new DatabaseLimits(MaxWriteBytes: 1024, MaxRecordBytes: 4096);
        using var me = db.NewUser("u1");
        var record = me.Reference("GameServer/1/User/u1");
        var big = new string('x', 2000);
        var refused = await Assert.ThrowsAsync<DatabaseException>(() => record.Child("quest/a").SetValue(big));
        Assert.Equal("The write holds about 2 KiB; one write may hold at most 1 KiB.", refused.Message);
        // Four values of 900 bytes make 3600, under the record's 4096. A fifth would make 4500 and
        // is refused, although the write itself is small enough.
        for (var i = 0; i < 4; i++) await record.Child("quest/m" + i).SetValue(new string('y', 900));
        var full = await Assert.ThrowsAsync<DatabaseException>(() => record.Child("quest/m4").SetValue(new string('y', 900)));
        Assert.StartsWith("The record \"GameServer/1/User/u1\" would hold about 5 KiB; a record may hold at most 4 KiB.", full.Message);
        // Removing one value leaves about 2700 bytes, so 500 more fit again.
        await record.Child("quest/m0").Remove();
        await record.Child("quest/m4").SetValue(new string('y', 500));
        // The operator is not bound by the limits.
        await db.Operator.Reference("GameServer/1/User/u1/quest/huge").SetValue(new string('z', 20_000));
        // The operator's value has put the record far over its limit. The player may still remove
        // it, because a write that shrinks the record is allowed; otherwise an oversized record
        // could never be brought back down by its player.
        await record.Child("quest/huge").Remove();
    }
}
