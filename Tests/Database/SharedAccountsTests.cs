using System.Text.Json;
using Npgsql;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Cloud.Database.Postgres;
using Platform.Cloud.Server;
using Platform.Services.Store;

namespace Tests.Database;

/// <summary>
/// Servers over one PostgreSQL database, as several server processes run: who a player is, their sessions,
/// roles and store orders, and the keys that sign them, are the same on each, and what one ends, the others
/// end too.
/// </summary>
public class SharedAccountsTests
{
    [Fact]
    public async Task A_sign_in_on_one_server_is_good_on_another_and_a_sign_out_or_role_change_on_one_reaches_the_listeners_on_the_other()
    {
        var database = PostgresCluster.NewDatabase();
        using var a = new ServerWorld(sharedAccounts: database);
        using var b = new ServerWorld(sharedAccounts: database, authClock: a.AuthClock);
        // One set of keys, made by whichever came first; the operator's tools find the key in either's folder.
        Assert.Equal(a.Host.Keys.Signing, b.Host.Keys.Signing);
        Assert.Equal(a.Host.Keys.Store, b.Host.Keys.Store);
        Assert.Equal(a.Host.Keys.Ads, b.Host.Keys.Ads);
        Assert.Equal(a.Host.Keys.Operator, ServerKeys.ReadKeyFile(b.Host.Keys.OperatorKeyFile!));

        // Made on A, signed in on B (a second device); the address is taken on B too.
        var made = await a.Host.Accounts.SignUp("kai@example.com", "password-of-kai");
        Assert.Equal(SignInMessages.EmailTaken, await Refusal(b.Host.Accounts.SignUp("KAI@example.com", "another-password")));
        Assert.Equal(SignInMessages.WrongEmailOrPassword, await Refusal(b.Host.Accounts.SignIn("kai@example.com", "password-of-someone")));
        var phone = await b.Host.Accounts.SignIn("kai@example.com", "password-of-kai");
        Assert.Equal(made.Uid, phone.Uid);
        // B refreshes the session A opened; a platform stand-in's token from A signs in on B, as the same account.
        Assert.Equal(made.Uid, b.Host.Accounts.Refresh(made.Session).Uid);
        const string account = "0123456789abcdef0123";
        var standIn = a.Host.StandIns.IssueToken(SignInProviders.Google, account, new string('s', 40), "Mia", null);
        Assert.Equal(a.Host.Accounts.SignInWithCredential(new ProviderCredential(SignInProviders.Google, standIn, null)).Uid,
            b.Host.Accounts.SignInWithCredential(new ProviderCredential(SignInProviders.Google, standIn, null)).Uid);
        Assert.Equal(SignInMessages.AccountNotVerified,
            await Refusal(Task.Run(() => b.Host.StandIns.IssueToken(SignInProviders.Google, account, new string('x', 40), "Mia", null))));

        // Listeners of A's session on B, and of B's on A.
        var record = "GameServer/1/User/" + made.Uid;
        var (firstOnB, first) = await Listen(b, made.Token, record);
        var (phoneOnA, second) = await Listen(a, phone.Token, record);
        using (firstOnB)
        using (phoneOnA)
        {
            Assert.Equal(("ok", "ok"), (first, second));
            // Signing out on A ends that session's listeners on B; the other device's stand.
            a.Host.Accounts.SignOut(made.Session);
            Assert.Equal("Permission denied", await Ended(firstOnB));
            Assert.Equal("ok", await StillListening(phoneOnA, record));
        }

        // A role given on A counts on B (which had read the account as a player's), and taken on A it ends what
        // it let B's listeners read.
        var gm = await a.Host.Accounts.SignUp("gm@example.com", "password-of-gm");
        Assert.Equal("Permission denied", await FirstAnswer(b, gm.Token, "Logs"));
        await a.Operator.CallAsync<JsonElement>(SignInCalls.SetRole, new { account = gm.Uid, role = DatabaseHost.GameMasterRole });
        await SessionAttackTests.AssertEventually(() => Task.FromResult(b.Host.Identify(gm.Token).Role == DatabaseHost.GameMasterRole));
        var (logsOnB, logs) = await Listen(b, gm.Token, "Logs");
        using (logsOnB)
        {
            Assert.Equal("ok", logs);
            await a.Operator.CallAsync<JsonElement>(SignInCalls.SetRole, new { account = gm.Uid, role = "player" });
            Assert.Equal("Permission denied", await Ended(logsOnB));
        }
    }

    [Fact]
    public async Task Server_processes_started_together_on_one_database_share_its_keys_and_a_sign_out_or_ban_on_one_ends_listeners_on_another()
    {
        var database = PostgresCluster.NewDatabase();
        var settings = new Dictionary<string, string> { ["RPG_DB_STORE"] = "postgres", ["RPG_DB_POSTGRES"] = database };
        string[] folders = [.. Enumerable.Range(0, 2).Select(_ => Path.Combine(Path.GetTempPath(), "shared-accounts-" + Guid.NewGuid().ToString("N")))];
        try
        {
            var started = await Task.WhenAll(folders.Select(f => ServerProcess.Start(f, environment: settings)));
            using var a = started[0];
            using var b = started[1];
            var keyOfB = ServerKeys.ReadKeyFile(Path.Combine(folders[1], ServerKeys.FolderName, ServerKeys.OperatorKeyFileName))!;
            var kai = await SignUp(a, "kai");
            var mia = await SignUp(a, "mia");
            var (kaiOnB, kaiFirst) = await Listen(Port(b), kai.Token, "GameServer/1/User/" + kai.Uid);
            var (miaOnB, miaFirst) = await Listen(Port(b), mia.Token, "GameServer/1/User/" + mia.Uid);
            using (kaiOnB)
            using (miaOnB)
            {
                Assert.Equal(("ok", "ok"), (kaiFirst, miaFirst));
                // The operator's tool, given the key file of B's folder, is the operator on A too: it bans mia
                // there, and B ends what mia listened to.
                using (var tool = DatabaseClient.ConnectAsOperator(a.Address, keyOfB, RemoteSecurity.Plain))
                    await tool.Reference("GlobalData/BanList/" + mia.Uid).SetValue("cheating");
                Assert.Equal("Permission denied", await Ended(miaOnB));
                // Signing out on A ends kai's listener on B.
                using (var game = a.Client(kai.Token)) await game.CallAsync<JsonElement>(SignInCalls.SignOut, new { session = kai.Session });
                Assert.Equal("Permission denied", await Ended(kaiOnB));
            }
        }
        finally
        {
            foreach (var f in folders)
                try { Directory.Delete(f, true); }
                catch (IOException) { }
        }
    }

    static async Task<SessionGrant> SignUp(ServerProcess server, string name)
    {
        using var c = DatabaseClient.Connect(server.Address, RemoteSecurity.Plain);
        return await c.CallAsync<SessionGrant>(SignInCalls.SignUp, new { email = name + "@example.com", password = "password-of-" + name });
    }

    static int Port(ServerProcess server) => int.Parse(server.Address.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public async Task A_store_order_made_on_one_server_is_checked_listed_and_finished_on_another()
    {
        var database = PostgresCluster.NewDatabase();
        using var a = new ServerWorld(sharedAccounts: database);
        using var b = new ServerWorld(sharedAccounts: database, authClock: a.AuthClock);
        var buyer = await a.NewPlayer("buyer");
        var receipt = (await buyer.Client.CallAsync<JsonElement>(StoreCalls.Receipt, new { productId = "diamond_35", payload = "for-the-pack" })).GetProperty("receipt").GetString()!;

        Assert.Equal(ReceiptCheck.Valid, b.Host.Receipts.Check(receipt, "diamond_35", buyer.Uid, out var order));
        Assert.Equal(ReceiptCheck.WrongBuyer, b.Host.Receipts.Check(receipt, "diamond_35", "someone-else", out _));
        var unfinished = Assert.Single(b.Host.Receipts.Unfinished(buyer.Uid));
        Assert.Equal(("diamond_35", "for-the-pack"), (unfinished.ProductId, unfinished.Payload));
        Assert.Equal(order, b.Host.Receipts.Open(unfinished.Receipt)!.OrderId);
        Assert.True(b.Host.Receipts.Finish(buyer.Uid, receipt));
        Assert.Empty(a.Host.Receipts.Unfinished(buyer.Uid));
        Assert.False(a.Host.Receipts.Finish(buyer.Uid, receipt));
        // A receipt of a server on another database is nobody's here.
        using var elsewhere = new ServerWorld(sharedAccounts: PostgresCluster.NewDatabase());
        Assert.Equal(ReceiptCheck.Forged, b.Host.Receipts.Check(elsewhere.Host.Receipts.Issue(buyer.Uid, "diamond_35"), "diamond_35", buyer.Uid, out _));
    }

    [Fact]
    public async Task A_server_that_lost_its_news_connection_checks_its_sessions_and_roles_again_when_it_is_back()
    {
        var database = PostgresCluster.NewDatabase();
        using var a = new ServerWorld(sharedAccounts: database);
        using var b = new ServerWorld(sharedAccounts: database, authClock: a.AuthClock);
        b.Host.News!.Retry = TimeSpan.FromMilliseconds(50);
        var made = await a.Host.Accounts.SignUp("kai@example.com", "password-of-kai");
        var gm = await a.Host.Accounts.SignUp("gm@example.com", "password-of-gm");
        Assert.Null(b.Host.Identify(gm.Token).Role);
        var (onB, first) = await Listen(b, made.Token, "GameServer/1/User/" + made.Uid);
        using (onB)
        {
            Assert.Equal("ok", first);
            // B's news connection is cut, and no connection can be made to the database while another server
            // ends a session and gives a role there (on a connection it holds already): B hears nothing of it.
            var name = new NpgsqlConnectionStringBuilder(database).Database!;
            using var admin = PostgresSettings.Open(new NpgsqlConnectionStringBuilder(database) { Database = "postgres" }.ConnectionString);
            using var elsewhere = PostgresSettings.Open(database);
            await using var held = await elsewhere.OpenConnectionAsync();
            await Run(admin.CreateCommand($"ALTER DATABASE \"{name}\" ALLOW_CONNECTIONS false; " +
                $"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}' AND application_name = '{SessionNews.ApplicationName}'"));
            await SessionAttackTests.AssertEventually(() => Task.FromResult(b.LogLines.Count(l => l.Contains("lost its connection for the news of sessions")) >= 2));
            var session = made.Session.Split('.')[0];
            await Run(new NpgsqlCommand($"DELETE FROM sessions WHERE id = '{session}'; SELECT pg_notify('{SessionNews.Channel}', 'end {session}'); " +
                $"UPDATE accounts SET role = 'gm' WHERE uid = '{gm.Uid}'; SELECT pg_notify('{SessionNews.Channel}', 'role {gm.Uid}')", held));
            Assert.Equal("ok", await StillListening(onB, "GameServer/1/User/" + made.Uid));
            Assert.Null(b.Host.Identify(gm.Token).Role);
            // Back, it finds the session gone and the role given.
            await Run(admin.CreateCommand($"ALTER DATABASE \"{name}\" ALLOW_CONNECTIONS true"));
            Assert.Equal("Permission denied", await Ended(onB));
            Assert.Equal(DatabaseHost.GameMasterRole, b.Host.Identify(gm.Token).Role);
        }
    }

    /// <summary>
    /// A raw connection to a world's server, signed in with a token and listening to a path; with its first
    /// answer: "ok" for a view, else the refusal.
    /// </summary>
    internal static Task<(WireClient Wire, string First)> Listen(ServerWorld world, string token, string path) => Listen(world.Server.Port, token, path);

    static async Task<(WireClient Wire, string First)> Listen(int port, string token, string path)
    {
        var c = await WireClient.Connect(port);
        await c.Read();
        await c.Send(new { id = 1, t = "auth", token });
        var signedIn = await c.ReadUntil("re");
        if (signedIn?.TryGetProperty("error", out var refused) == true) return (c, refused.GetString()!);
        await c.Send(new { id = 2, t = "listen", path, query = new { }, priority = 0 });
        var view = await c.ReadUntil("sub");
        return (c, view?.TryGetProperty("error", out var error) == true ? error.GetString()! : "ok");
    }

    static async Task Run(NpgsqlCommand command)
    {
        await using (command) await command.ExecuteNonQueryAsync();
    }

    static async Task<string> Refusal(Task work) => (await Assert.ThrowsAsync<OperationRefusal>(() => work)).Message;

    static async Task<string> FirstAnswer(ServerWorld world, string token, string path)
    {
        var (c, first) = await Listen(world, token, path);
        c.Dispose();
        return first;
    }

    /// <summary>
    /// Reads a path on the connection: "ok" when it answers and its listener had not ended before the answer
    /// came, else how it ended or what the read was answered.
    /// </summary>
    static async Task<string> StillListening(WireClient c, string path)
    {
        await c.Send(new { id = 3, t = "get", path, query = new { } });
        while (await c.Read() is { } m)
        {
            if (m.TryGetProperty("sub", out _) && m.TryGetProperty("error", out var ended)) return "ended: " + ended.GetString();
            if (m.TryGetProperty("re", out _)) return m.TryGetProperty("error", out var refused) ? refused.GetString()! : "ok";
        }
        return "closed";
    }

    /// <summary>How a listener ended: the error it was sent.</summary>
    internal static async Task<string> Ended(WireClient c)
    {
        while (await c.ReadUntil("sub") is { } m)
            if (m.TryGetProperty("error", out var error)) return error.GetString()!;
        throw new Xunit.Sdk.XunitException("the connection closed without ending its listener");
    }
}
