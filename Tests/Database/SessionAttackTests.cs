using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Tests.Database;

/// <summary>Who a client is, tried as a hostile player would against a server started in the test.</summary>
public class SessionAttackTests
{
    /// <summary>A token of the server's own form, signed with a key of the attacker's choosing.</summary>
    static string Forge(byte[] key, string uid, string session) =>
        SignedPayload.Seal(key, "database-access-token", new { u = uid, s = session, e = DateTimeOffset.UtcNow.AddHours(1).ToUnixTimeSeconds() });

    [Fact]
    public async Task No_token_a_game_can_make_reads_or_writes_another_players_record()
    {
        using var world = new ServerWorld();
        var victim = await world.NewPlayer("victim");
        await victim.Record("status/coin").SetValue(500);
        var attacker = await world.NewPlayer("attacker");
        var victimSession = victim.SignIn.DatabaseToken!.Split('.')[0];

        // Every key the attacker's game could hold: each file of its data folder, its own token, its own session.
        var keys = Directory.EnumerateFiles(attacker.Folder, "*", SearchOption.AllDirectories).Select(File.ReadAllBytes)
            .Append(Encoding.UTF8.GetBytes(attacker.SignIn.DatabaseToken!))
            .Append(Encoding.UTF8.GetBytes(File.ReadAllText(attacker.SessionFile)))
            .Append(RandomNumberGenerator.GetBytes(32));
        var forged = keys.Select(k => Forge(k, victim.Uid, victimSession)).ToList();
        // The old form (uid.expiry.signature), and the victim's token body under the attacker's own signature.
        forged.Add(Base64Url.EncodeToString(Encoding.UTF8.GetBytes(victim.Uid)) + "." + DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeSeconds() + ".c2lnbmF0dXJl");
        forged.Add(victim.SignIn.DatabaseToken!.Split('.')[0] + "." + attacker.SignIn.DatabaseToken!.Split('.')[1]);
        // A genuine token of another server.
        using (var elsewhere = DatabaseHost.InMemory(TestDatabase.GameRules())) forged.Add(elsewhere.UncheckedToken(victim.Uid));

        foreach (var token in forged)
        {
            attacker.Client.TokenSource = () => token;
            Assert.Equal("Permission denied", await Outcome.Of(attacker.Client.Reference("GameServer/1/User/" + victim.Uid).GetValueAsync()));
            Assert.Equal("Permission denied", await Outcome.Of(attacker.Client.Reference("GameServer/1/User/" + victim.Uid + "/status/coin").SetValue(0)));
        }
        Assert.Equal(500, (await world.Operator.Reference("GameServer/1/User/" + victim.Uid + "/status/coin").GetValueAsync()).AsInt());
        Assert.Contains(world.LogLines, l => l.Contains("refused the sign-in token"));
    }

    [Theory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Expired_tokens_and_tokens_of_ended_sessions_are_refused_and_a_second_device_leaves_the_first_signed_in(StoreKind store)
    {
        using var world = ServerWorld.On(store);
        var first = await world.NewPlayer("kai");
        var uid = first.Uid;
        await first.Record("status/level").SetValue(1);

        // The same account on a second device: its own session; the first device's still stands (the game's
        // own login code is what signs the older device out).
        var second = world.NewGame("kai-phone");
        Assert.Equal(uid, (await second.SignIn.SignInWithEmailAsync("kai@example.com", "password-of-kai")).UserId);
        Assert.Equal("ok", await Outcome.Of(first.Record("status/level").SetValue(2)));
        Assert.Equal("ok", await Outcome.Of(second.Record("status/level").SetValue(3)));

        // Signing out ends the session on the server: a token kept from it is refused at once.
        var kept = first.SignIn.DatabaseToken!;
        first.SignIn.SignOut();
        first.Client.TokenSource = () => kept;
        await AssertEventually(async () => await Outcome.Of(first.Client.Reference("GameServer/1/User/" + uid).GetValueAsync()) == "Permission denied");
        Assert.Equal("ok", await Outcome.Of(second.Record("status/level").SetValue(4)));

        // A token outlives its hour only through a refresh; the session itself renews it.
        var old = second.SignIn.DatabaseToken!;
        world.AuthClock.Advance(TimeSpan.FromMinutes(61));
        second.Client.TokenSource = () => old;
        Assert.Equal("Permission denied", await Outcome.Of(second.Client.Reference("GameServer/1/User/" + uid).GetValueAsync()));
        var renewed = second.Restart();
        await AssertEventually(() => Task.FromResult(renewed.Uid == uid && renewed.DatabaseToken != old));
        Assert.Equal("ok", await Outcome.Of(second.Record("status/level").SetValue(5)));
        // A session left unused longer than its days ends too.
        world.AuthClock.Advance(TimeSpan.FromDays(31));
        Assert.Equal("Permission denied", await Outcome.Of(second.Record("status/level").SetValue(6)));
        Assert.Null(await Task.Run(() => { var again = second.Restart(); Thread.Sleep(300); return again.Uid; }));
    }

    [Fact]
    public async Task A_copied_or_edited_session_file_signs_in_as_nobody_else_and_no_game_holds_an_account_file()
    {
        using var world = new ServerWorld();
        var alice = await world.NewPlayer("alice");
        var bob = await world.NewPlayer("bob");
        foreach (var game in new[] { alice, bob })
        {
            // (The log is left out: here the server runs in the test's own process and writes its lines there too.)
            var files = string.Join("\n", Directory.EnumerateFiles(game.Folder, "*", SearchOption.AllDirectories)
                .Where(f => !f.Contains(Path.DirectorySeparatorChar + "logs" + Path.DirectorySeparatorChar)).Select(File.ReadAllText));
            Assert.DoesNotContain("password-of", files);
            Assert.DoesNotContain(alice.Uid, files);
            Assert.DoesNotContain(bob.Uid, files);
            Assert.Empty(Directory.EnumerateFiles(game.Folder, "*.key", SearchOption.AllDirectories));
        }

        // Alice's session file with Bob's session id in it (what a player can see of another's session): refused.
        using var bobsFile = JsonDocument.Parse(File.ReadAllText(bob.SessionFile));
        using var alicesFile = JsonDocument.Parse(File.ReadAllText(alice.SessionFile));
        var bobsId = bobsFile.RootElement.GetProperty("session").GetString()!.Split('.')[0];
        var alicesSecret = alicesFile.RootElement.GetProperty("session").GetString()!.Split('.')[1];
        File.WriteAllText(alice.SessionFile, JsonSerializer.Serialize(new { server = world.Address, session = bobsId + "." + alicesSecret }));
        var restarted = alice.Restart();
        await Task.Delay(300);
        Assert.Null(restarted.Uid);
        Assert.Contains(world.LogLines, l => l.Contains("The kept sign-in has ended"));

        // Bob's own file copied whole into another folder signs in as Bob: the file is the session, like a
        // cookie, and it names no uid that could be changed.
        var copy = world.NewGame("copy");
        Directory.CreateDirectory(Path.GetDirectoryName(copy.SessionFile)!);
        File.Copy(bob.SessionFile, copy.SessionFile);
        var copied = copy.Restart();
        await AssertEventually(() => Task.FromResult(copied.Uid == bob.Uid));
    }

    [Fact]
    public async Task Only_the_operator_and_game_masters_write_what_players_cannot()
    {
        using var world = new ServerWorld();
        var player = await world.NewPlayer("player");
        var gm = await world.NewPlayer("gm");
        await world.Operator.Reference("GameServer/1/User/" + player.Uid + "/status/coin").SetValue(10);

        // A game cannot become the operator: it holds no operator key, and a key of its own is refused.
        using (var pretender = DatabaseClient.ConnectAsOperator(world.Address, RandomNumberGenerator.GetBytes(32), RemoteSecurity.Plain))
        {
            await AssertEventually(() => Task.FromResult(world.LogLines.Any(l => l.Contains("failed the operator check"))));
            Assert.False(pretender.IsConnected);
        }
        foreach (var node in new[] { "Version/Android", "NumServer", "GlobalData/BanList/" + player.Uid, "MainMail/m" })
            Assert.Equal("Permission denied", await Outcome.Of(player.Client.Reference(node).SetValue("forged")));
        Assert.Equal("Permission denied", await Outcome.Of(player.Client.Reference("Logs").GetValueAsync()));
        // Nor can a player give itself a role.
        Assert.Equal("Only the operator may do this.", await Outcome.Of(player.Client.CallAsync<JsonElement>(SignInCalls.SetRole, new { account = "player@example.com", role = "gm" })));

        await world.Operator.CallAsync<JsonElement>(SignInCalls.SetRole, new { account = "gm@example.com", role = DatabaseHost.GameMasterRole });
        await world.Operator.Reference("Version/Android").SetValue("1.0");
        Assert.Equal(10, (await gm.Client.Reference("GameServer/1/User/" + player.Uid + "/status/coin").GetValueAsync()).AsInt());
        // A game master writes another player's record only through the server's GM operations, which audit it.
        Assert.Equal("Permission denied", await Outcome.Of(gm.Client.Reference("GameServer/1/User/" + player.Uid + "/status/isBan").SetValue(true)));
        Assert.Equal("ok", await Outcome.Of(gm.Client.Reference("Logs").GetValueAsync()));
        Assert.Equal("Permission denied", await Outcome.Of(player.Client.Reference("GameServer/1/User/" + gm.Uid).GetValueAsync()));

        // Taking the role away takes the rights with it, listeners included.
        var ended = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        gm.Client.Reference("GameServer/1/User/" + player.Uid + "/status").ValueChanged += (_, e) => { if (e.Error != null) ended.TrySetResult(e.Error.Message); };
        await Task.Delay(200);
        Platform.Core.MainThread.RunPending();
        await world.Operator.CallAsync<JsonElement>(SignInCalls.SetRole, new { account = gm.Uid, role = "player" });
        await AssertEventually(() =>
        {
            Platform.Core.MainThread.RunPending();
            return Task.FromResult(ended.Task.IsCompleted);
        });
        Assert.Equal("Permission denied", await ended.Task);
        Assert.Equal("Permission denied", await Outcome.Of(gm.Client.Reference("Logs").GetValueAsync()));
    }

    sealed record Echo(string? Uid, string? Claimed);

    [Fact]
    public async Task A_server_operation_learns_the_verified_uid_and_its_rights_are_checked_before_it_runs()
    {
        using var world = new ServerWorld();
        world.Host.Operations.Register<Echo, Echo>("test.whoami", OperationAccess.SignedIn, (call, args) => Task.FromResult(new Echo(call.Uid, args.Claimed)));
        world.Host.Operations.Register<Echo, Echo>("test.refuse", OperationAccess.Anyone, (_, _) => throw new OperationRefusal("Not today."));
        world.Host.Operations.Register<Echo, Echo>("test.crash", OperationAccess.Anyone, (_, _) => throw new InvalidOperationException("secret detail"));
        var player = await world.NewPlayer("player");
        var nobody = world.NewGame("nobody");

        var answer = await player.Client.CallAsync<Echo>("test.whoami", new { claimed = "someone-else" });
        Assert.Equal(new Echo(player.Uid, "someone-else"), answer);
        Assert.Equal("Sign in first.", await Outcome.Of(nobody.Client.CallAsync<Echo>("test.whoami", new { })));
        Assert.Equal("Not today.", await Outcome.Of(player.Client.CallAsync<Echo>("test.refuse", new { })));
        Assert.Equal("The server could not complete \"test.crash\". Please try again later.", await Outcome.Of(player.Client.CallAsync<Echo>("test.crash", new { })));
        Assert.Contains(world.LogLines, l => l.Contains("secret detail"));
        Assert.Equal("The server has no operation \"test.nothing\".", await Outcome.Of(player.Client.CallAsync<Echo>("test.nothing", new { })));
        Assert.StartsWith("The request \"test.whoami\" is malformed", await Outcome.Of(player.Client.CallAsync<Echo>("test.whoami", new { claimed = 12 })));
        // The connection carries on after every one of those answers.
        Assert.Equal(player.Uid, (await player.Client.CallAsync<Echo>("test.whoami", new { })).Uid);
    }

    internal static async Task AssertEventually(Func<Task<bool>> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not come true in time");
            await Task.Delay(10);
        }
    }
}
