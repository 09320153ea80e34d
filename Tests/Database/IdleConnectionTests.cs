using System.Text.Json;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Tests.Database;

/// <summary>Connections that hold a place without signing in, and tokens left to expire, against a server started in the test.</summary>
public class IdleConnectionTests
{
    [Fact]
    public async Task Silent_connections_nobody_signed_in_on_hold_at_most_half_the_places_leave_after_the_idle_time_and_a_game_comes_back_quietly()
    {
        using var world = new ServerWorld(new DatabaseServerOptions { MaxConnections = 16, MaxConnectionsPerAddress = 64 });
        var bob = await world.NewPlayer("bob");
        // A game at its login screen: connected, signed in as nobody yet.
        var waiting = world.NewGame("login");
        Assert.Equal("ok", await Outcome.Of(waiting.Client.Reference("Version").GetValueAsync()));

        // Forty silent connections take turns at the half kept for those nobody signed in on: each newcomer
        // takes the place of the one silent longest, and is told so.
        var flood = new List<WireClient>();
        for (var i = 0; i < 40; i++)
        {
            var c = await WireClient.Connect(world.Server.Port, from: "127.0.5.1");
            Assert.True((await c.Read())!.Value.TryGetProperty("nonce", out _));
            flood.Add(c);
        }
        // Those let go are told at once and gone soon after (until then they still count as open).
        await SessionAttackTests.AssertEventually(() => Task.FromResult(world.Server.ConnectionCount <= 9));
        Assert.InRange(world.Server.ConnectionCount, 8, 9);
        Assert.Equal("ok", await Outcome.Of(bob.Record("status/level").SetValue(1)));
        // A newcomer still gets in and signs in, and the game at the login screen is served when it asks again.
        var carol = await world.NewPlayer("carol");
        Assert.Equal("ok", await Outcome.Of(carol.Record("status/level").SetValue(1)));
        Assert.Equal("ok", await Outcome.Of(waiting.Client.Reference("Version").GetValueAsync()));

        // After the idle time every silent connection nobody signed in on is let go, told why; signed-in ones stay.
        world.AuthClock.Advance(TimeSpan.FromSeconds(11));
        foreach (var c in flood)
        {
            var farewell = await ReadFarewell(c);
            Assert.True(farewell.GetProperty(ServerConnection.IdleMark).GetBoolean());
            Assert.Null(await c.Read());
            c.Dispose();
        }
        await SessionAttackTests.AssertEventually(() => Task.FromResult(world.Server.ConnectionCount == 2));
        Assert.Equal("ok", await Outcome.Of(bob.Record("status/level").SetValue(2)));
        // The game at the login screen stayed "connected" and reconnects when it next needs to, saying nothing.
        Assert.True(waiting.Client.IsConnected);
        Assert.Equal("ok", await Outcome.Of(waiting.Client.Reference("Version").GetValueAsync()));
        Assert.DoesNotContain(world.LogLines, l => l.Contains("connection lost"));
    }

    [Fact]
    public async Task A_token_left_to_expire_ends_its_listeners_and_a_renewed_one_keeps_them()
    {
        using var world = new ServerWorld();
        var player = await world.NewPlayer("dana");
        var path = "GameServer/1/User/" + player.Uid + "/status/level";
        await world.Operator.Reference(path).SetValue(1);

        using var stale = await Listening(world, (await SignIn(world, "dana")).Token, path);
        using var renewed = await Listening(world, (await SignIn(world, "dana")).Token, path);
        // Shortly before the hour is up, one connection is told a fresh token of its session.
        world.AuthClock.Advance(TimeSpan.FromMinutes(50));
        var fresh = await SignIn(world, "dana");
        await renewed.Send(new { id = 7, t = "auth", token = fresh.Token });
        Assert.False((await renewed.ReadUntil("re"))!.Value.TryGetProperty("error", out _));

        world.AuthClock.Advance(TimeSpan.FromMinutes(11));
        var ended = (await stale.ReadUntil("sub"))!.Value;
        Assert.Equal("Permission denied", ended.GetProperty("error").GetString());
        await world.Operator.Reference(path).SetValue(2);
        var patch = (await renewed.ReadUntil("sub"))!.Value;
        Assert.Equal(2, patch.GetProperty("patch")[0][1].GetInt32());
    }

    [Fact]
    public async Task Requests_made_while_the_server_lets_a_quiet_connection_go_are_answered_on_the_next_one()
    {
        using var world = new ServerWorld();
        var waiting = world.NewGame("login");
        var version = waiting.Client.Reference("Version");
        Assert.Equal("ok", await Outcome.Of(version.GetValueAsync()));
        // Each round the server lets the connection go just as reads are on their way: whatever moment the game's
        // request meets the farewell or the closing socket, it is answered, here or on the connection after.
        for (var round = 0; round < 150; round++)
        {
            var letGo = Task.Run(() => world.AuthClock.Advance(TimeSpan.FromSeconds(11)));
            var reads = Enumerable.Range(0, 3).Select(_ => Outcome.Of(version.GetValueAsync())).ToList();
            await letGo;
            Assert.All(await Task.WhenAll(reads), r => Assert.Equal("ok", r));
        }
        Assert.DoesNotContain(world.LogLines, l => l.Contains("connection lost"));
    }

    [Fact]
    public async Task A_connection_whose_read_waited_for_the_disk_is_quiet_again_once_answered()
    {
        using var db = new TestDatabase();
        using var server = new DatabaseServer(DatabaseHost.For(db.Engine), new DatabaseServerOptions { MaxConnections = 2 });
        server.Start();
        await db.Operator.Reference("shop/stock").SetValue(1);
        using var inCommit = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        db.Engine.Store!.Fault = () =>
        {
            inCommit.Set();
            release.Wait();
            return null;
        };
        var written = db.Operator.Reference("shop/stock").SetValue(2);
        Assert.True(inCommit.Wait(TimeSpan.FromSeconds(10)));

        // A game at its login screen reads what the disk has not taken yet: that answer waits for the commit,
        // while one of a settled node comes at once.
        using var reader = await WireClient.Connect(server.Port);
        await reader.Read();
        await reader.Send(new { id = 1, t = "get", path = "shop/stock", query = new { } });
        await reader.Send(new { id = 2, t = "get", path = "other", query = new { } });
        Assert.Equal(2, (await reader.ReadUntil("re"))!.Value.GetProperty("re").GetInt64());
        release.Set();
        await written;
        Assert.Equal(1, (await reader.ReadUntil("re"))!.Value.GetProperty("re").GetInt64());

        // Answered, it is a silent connection nobody signed in on like any other: a newcomer takes its place
        // (once the server has counted the answer, which may reach the game a moment before).
        var newcomers = new List<WireClient>();
        await SessionAttackTests.AssertEventually(async () =>
        {
            var newcomer = await WireClient.Connect(server.Port);
            newcomers.Add(newcomer);
            return (await newcomer.Read())!.Value.TryGetProperty("nonce", out _);
        });
        Assert.True((await ReadFarewell(reader)).GetProperty(ServerConnection.IdleMark).GetBoolean());
        newcomers.ForEach(c => c.Dispose());
    }

    static async Task<JsonElement> ReadFarewell(WireClient c)
    {
        while (await c.Read() is { } m)
            if (m.TryGetProperty("error", out _)) return m;
        throw new Xunit.Sdk.XunitException("the connection ended without a farewell");
    }

    static async Task<SessionGrant> SignIn(ServerWorld world, string name)
    {
        using var c = await WireClient.Connect(world.Server.Port);
        await c.Read();
        await c.Send(new { id = 1, t = "call", op = SignInCalls.SignIn, args = new { email = name + "@example.com", password = "password-of-" + name } });
        return (await c.ReadUntil("re"))!.Value.GetProperty("value").Deserialize<SessionGrant>(JsonSerializerOptions.Web)!;
    }

    /// <summary>A raw connection signed in with a token and listening to one path, its first view read.</summary>
    static async Task<WireClient> Listening(ServerWorld world, string token, string path)
    {
        var c = await WireClient.Connect(world.Server.Port);
        await c.Read();
        await c.Send(new { id = 1, t = "auth", token });
        await c.ReadUntil("re");
        await c.Send(new { id = 2, t = "listen", path, query = new { }, priority = 0 });
        await c.ReadUntil("sub");
        return c;
    }
}
