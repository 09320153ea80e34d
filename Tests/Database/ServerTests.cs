/*
 * Tests the database server over real loopback connections: access rules, listeners, reconnecting
 * and broken input. A test starts a DatabaseServer on a TestDatabase's engine with port 0, reads
 * the port the system chose, and connects clients whose TokenSource comes from As, or an operator
 * client from Operator. Remote events wait in the main-thread queue, so a test must call Until to
 * have them delivered before it looks at what a listener collected. The engine belongs to the
 * TestDatabase and outlives a server, which lets one test replace the server and keep the data.
 */
using System.Net.Sockets;
using Platform.Cloud.Database;
using Platform.Core;

namespace Tests.Database;

public class ServerTests
{
    /// <summary>Runs the main-thread queue until a condition holds (remote events arrive from the network).</summary>
    static async Task Until(Func<bool> condition)
    {
        // Limits the wait to ten seconds, so an event that does not come fails the test instead of
        // hanging it. A condition that already holds returns at once, without running the queue.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for the server");
            await Task.Delay(5);
            MainThread.RunPending();
        }
    }

    /// <summary>A session the test's own server opens for a uid (the test holds the server, so it may).</summary>
    internal static Func<string?> As(DatabaseServer server, string uid)
    {
        // The token is made once and the same one is returned at each call, so the client keeps a
        // single session.
        var token = server.Host.UncheckedToken(uid);
        return () => token;
    }

    /// <summary>An operator client of the test's server, proving itself with that server's operator key.</summary>
    internal static DatabaseClient Operator(DatabaseServer server) =>
        DatabaseClient.ConnectAsOperator("127.0.0.1:" + server.Port, server.Host.Keys.Operator, RemoteSecurity.Plain);

    // Public profiles: every signed-in player reads them, only the owner writes.
    const string ProfileRules = """
        { "rules": { "Profile/$uid": { ".read": "auth.uid != null", ".write": "auth.uid == $uid" } } }
        """;

    [Fact]
    public async Task Two_remote_players_write_only_their_own_records_and_hear_each_others_allowed_writes()
    {
        using var db = new TestDatabase(ProfileRules);
        using var server = new DatabaseServer(db.Engine, 0);
        server.Start();
        var address = "127.0.0.1:" + server.Port;
        using var alice = DatabaseClient.Connect(address);
        using var bob = DatabaseClient.Connect(address);
        alice.TokenSource = As(server, "alice");
        bob.TokenSource = As(server, "bob");

        var heard = new List<string>();
        alice.Reference("Profile/bob").ValueChanged += (_, e) => heard.Add(e.Snapshot!.GetRawJson() ?? "null");
        // The listener's first event reports the still missing node as "null". Waiting for it
        // makes sure the listener is in place before Bob writes.
        await Until(() => heard.Count == 1);
        Assert.Equal("ok", await Outcome.Of(alice.Reference("Profile/alice/level").SetValue(5)));
        Assert.Equal("ok", await Outcome.Of(bob.Reference("Profile/bob").SetRawJson("""{"level":7,"name":"Bob"}""")));
        Assert.Equal("Permission denied", await Outcome.Of(alice.Reference("Profile/bob/level").SetValue(0)));
        // Bob may write the first path but not the second, and the update is refused as a whole.
        // The two checks below prove it: no third event is heard, and Alice's level is still 5.
        Assert.Equal("Permission denied", await Outcome.Of(bob.Reference("Profile").UpdateChildren(new Dictionary<string, object> { ["bob/level"] = 8, ["alice/level"] = 0 })));
        await Until(() => heard.Count == 2);
        Assert.Equal(["null", """{"level":7,"name":"Bob"}"""], heard);
        Assert.Equal(5, (await bob.Reference("Profile/alice/level").GetValueAsync()).AsInt());

        // Later changes travel as patches; the listener's view stays equal to the stored node.
        await bob.Reference("Profile/bob").UpdateChildren(new Dictionary<string, object?> { ["level"] = 8, ["bag/0"] = "sword", ["bag/1"] = "", ["name"] = null });
        await bob.Reference("Profile/bob/bag/0").Remove();
        // Writing below a plain value replaces it with an object, so level 8 becomes
        // {"deep":true}. With name set to null and bag/0 removed, this leads to the JSON expected
        // below.
        await bob.Reference("Profile/bob/level/deep").SetValue(true);
        var stored = (await bob.Reference("Profile/bob").GetValueAsync()).GetRawJson();
        Assert.Equal("""{"bag":{"1":""},"level":{"deep":true}}""", stored);
        // Looks at the last event alone, because the three writes may be reported in several
        // intermediate steps.
        await Until(() => heard[^1] == stored);

        // Signed out, or with a forged token, a client is nobody.
        var real = bob.TokenSource!()!;
        // Changes the end of the token so that it surely differs: the last but one character
        // becomes y if it was x, and x otherwise.
        bob.TokenSource = () => real[..^2] + (real[^2] == 'x' ? "yy" : "xx");
        Assert.Equal("Permission denied", await Outcome.Of(bob.Reference("Profile/bob/level").SetValue(1)));
        bob.TokenSource = null;
        Assert.Equal("Permission denied", await Outcome.Of(bob.Reference("Profile/alice").GetValueAsync()));
        var refused = new List<string>();
        // A refused listener gets one event that carries an error in place of a snapshot.
        bob.Reference("Profile/alice").ValueChanged += (_, e) => refused.Add(e.Error?.Message ?? "data");
        await Until(() => refused.Count == 1);
        Assert.Equal(["Permission denied"], refused);

        // Queries, transactions and the timestamp placeholder work the same over the wire (as the operator).
        using var op = Operator(server);
        await op.Reference("List").SetRawJson("""{"a":{"power":3},"b":{"power":1},"c":{"power":2}}""");
        var top = await op.Reference("List").OrderByChild("power").LimitToLast(2).GetValueAsync();
        // Sorted by power the order is b, c, a; the last two are kept in ascending order, which
        // gives c and then a.
        Assert.Equal(["c", "a"], top.Children.Select(c => c.Key));
        // Twenty transactions run at once on a value that does not exist yet and counts as 0. The
        // sum reaches 20 only if no increment overwrites another.
        await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => op.Reference("Count").RunTransaction(d => { d.Value = d.AsLong() + 1; return true; })));
        Assert.Equal(20, (await op.Reference("Count").GetValueAsync()).AsInt());
        await op.Reference("TimeStampTest/TimeStampValue").SetValue(ServerValue.Timestamp);
        // Compared with the engine's clock, which is read after the write, so the stored time lies
        // at or before it.
        Assert.InRange((await op.Reference("TimeStampTest/TimeStampValue").GetValueAsync()).AsLong(), db.Engine.NowMs - 10_000, db.Engine.NowMs);
    }

    [Fact]
    public async Task A_caller_that_waits_where_its_answer_was_read_does_not_hold_up_its_connection()
    {
        using var db = new TestDatabase();
        using var server = new DatabaseServer(db.Engine, 0);
        server.Start();
        using var op = Operator(server);
        var level = op.Reference("GameServer/1/User/alice/level");
        // The write's caller goes on, synchronously, where its answer was read, and there blocks until the answer
        // to a read of the same connection comes.
        var read = level.SetValue(7).ContinueWith(_ => level.GetValueAsync().Result.AsInt(), TaskContinuationOptions.ExecuteSynchronously);
        // The time limit turns a blocked connection into a failure; without it the test would wait
        // forever.
        Assert.Equal(7, await read.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task A_listener_survives_a_server_restart_and_connected_follows_the_connection()
    {
        using var db = new TestDatabase();
        // Not a using declaration, because the server is disposed halfway through the test.
        var server = new DatabaseServer(db.Engine, 0);
        server.Start();
        // Kept for the second server, since the client goes on trying the address it was given.
        var port = server.Port;
        using var alice = DatabaseClient.Connect("127.0.0.1:" + port);
        alice.TokenSource = As(server, "alice");
        var connected = new List<bool>();
        alice.Reference(".info/connected").ValueChanged += (_, e) => connected.Add(e.Snapshot!.AsBool());
        var added = new List<string>();
        alice.Reference("GameServer/1/User/alice/quest").ChildAdded += (_, e) => added.Add(e.Snapshot!.Key!);
        await alice.Reference("GameServer/1/User/alice/quest/m1").SetValue("hi");
        await Until(() => added.Count == 1);

        server.Dispose();
        // An empty list also has false as its LastOrDefault, so the second condition is needed to
        // show that a connection existed before it was lost.
        await Until(() => connected.LastOrDefault() == false && connected.Contains(true));
        // Written through the test database's own operator, as no server is listening at this
        // point.
        await db.Operator.Reference("GameServer/1/User/alice/quest/m2").SetValue("while away");
        using var again = new DatabaseServer(db.Engine, port);
        again.Start();
        await Until(() => added.Count == 2);
        // After reconnecting, the listener reports just the child it missed; a repeated m1 would
        // make the list longer.
        Assert.Equal(["m1", "m2"], added);
        // (The first report may come before or after the first connection.)
        Assert.Equal([true, false, true], connected.SkipWhile(c => !c));
    }

    [Theory]
    [InlineData(new byte[] { 0x7F, 0xFF, 0xFF, 0xFF })]
    [InlineData(new byte[] { 0, 0, 0, 5, (byte)'{', (byte)'"', (byte)'t', (byte)'"', (byte)':' })]
    [InlineData(new byte[] { 0, 0, 0, 11, (byte)'{', (byte)'"', (byte)'t', (byte)'"', (byte)':', (byte)'"', (byte)'r', (byte)'m', (byte)'"', (byte)'}', (byte)' ' })]
    public async Task A_peer_sending_an_oversized_or_malformed_message_is_cut_off_and_others_carry_on(byte[] garbage)
    {
        using var db = new TestDatabase();
        using var server = new DatabaseServer(db.Engine, 0);
        server.Start();
        // A bare TCP connection, since DatabaseClient offers no way here to send such bytes.
        using var bad = new TcpClient();
        await bad.ConnectAsync("127.0.0.1", server.Port);
        var stream = bad.GetStream();
        await stream.WriteAsync(garbage);
        var buffer = new byte[4096];
        // The greeting comes first; then the server closes the connection (or the wait times out).
        while (await stream.ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(10)) > 0) { }

        // Connects after the bad peer was cut off, so a successful write and read show that the
        // server still accepts and answers others.
        using var good = Operator(server);
        await good.Reference("still/here").SetValue(true);
        Assert.True((await good.Reference("still/here").GetValueAsync()).AsBool());
    }
}
