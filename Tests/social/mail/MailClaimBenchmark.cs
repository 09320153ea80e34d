using System.Diagnostics;
using Game.items.server;
using Game.shell.data;
using Game.social.mail;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Platform.Data;
using Tests.Database;
using Xunit.Abstractions;

namespace Tests.social.mail;

/// <summary>
/// Mail claims through a database server as `--db-server` runs it (the database on disk), from eight clients
/// at once, each claiming its own mails one after the other, beside the plain form of the same work in the
/// same run: each client's own transaction over a record of the same shape (a mail, the bag, the coins,
/// diamonds and VIP level), which finds the mail unread, places its items with the same placement, pays and
/// marks it read. The plain form gets the smallest node it can work over, one record a claim, and sits where
/// the rules let a player's own transaction change it (a mail's reward is no player's to mark read). Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~MailClaimBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class MailClaimBenchmark(ITestOutputHelper output)
{
    const int Clients = 8;
    const int Each = 300;
    const string Reward = "diamond|1|,IRON|1|";

    [BenchmarkFact]
    public async Task Claims_from_eight_clients_beside_plain_client_transactions()
    {
        var folder = Path.Combine(Path.GetTempPath(), "mail-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        DataPaths.UseFolder(folder);
        Log.EchoToConsole = false;
        try
        {
            using var host = DatabaseHost.Open(folder, TestDatabase.GameRules());
            using var server = new DatabaseServer(host, new DatabaseServerOptions());
            server.Start();
            var clients = Enumerable.Range(0, Clients).Select(i =>
            {
                var c = DatabaseClient.Connect("127.0.0.1:" + server.Port, RemoteSecurity.Plain);
                c.TokenSource = ServerTests.As(server, "bench" + i);
                return c;
            }).ToArray();
            var keys = Enumerable.Range(0, Each + 10).Select(i => "m" + i.ToString("D4")).ToArray();
            var mail = JsonTree.Parse(RecordJson.ToJson(new MailData { mailType = MailData.GIFT, mailData = Reward }));
            var emptyBag = Enumerable.Repeat((object?)"", 60).ToList();
            for (var u = 0; u < Clients; u++)
            {
                var record = new Dictionary<string, object?>
                {
                    ["status"] = new Dictionary<string, object?> { ["characterName"] = "Bench" + u, ["coin"] = 0, ["diamond"] = 0 },
                    ["counter"] = new Dictionary<string, object?> { ["currentVIP_level"] = 0 },
                    ["item"] = new Dictionary<string, object?> { ["inventorySlot"] = emptyBag },
                    ["mail"] = keys.ToDictionary(k => k, _ => (object?)mail),
                    // The plain form's records, one a claim, each of the same shape holding its one mail, where the
                    // player's own transaction may change it: the smallest node a plain transaction can claim over.
                    ["quest"] = new Dictionary<string, object?>
                    {
                        ["bench"] = keys.ToDictionary(k => k, k => (object?)new Dictionary<string, object?>
                        {
                            ["status"] = new Dictionary<string, object?> { ["coin"] = 0, ["diamond"] = 0 },
                            ["counter"] = new Dictionary<string, object?> { ["currentVIP_level"] = 0 },
                            ["item"] = new Dictionary<string, object?> { ["inventorySlot"] = emptyBag },
                            ["mail"] = new Dictionary<string, object?> { [k] = mail },
                        }),
                    },
                };
                await host.OperatorClient.Reference(DatabasePaths.User("1", "bench" + u)).SetValue(record);
            }

            // Warmed up first, so that no figure pays for the first calls' compiling.
            for (var i = 0; i < 10; i++)
            {
                await MailCalls.ClaimAsync(clients[0], "1", keys[Each + i]);
                await PlainClaim(clients[0], "bench0", keys[Each + i]);
            }
            // Two rounds of each, taking turns, half the mails a round.
            var half = Each / 2;
            double plain = 0, claims = 0;
            for (var round = 0; round < 2; round++)
            {
                plain += await Timed(clients, half, (c, uid, i) => PlainClaim(c, uid, keys[round * half + i])) / 2;
                claims += await Timed(clients, half, (c, _, i) => MailCalls.ClaimAsync(c, "1", keys[round * half + i])) / 2;
            }
            var paid = (await host.OperatorClient.Reference(DatabasePaths.UserRecord("1", "bench3", "status/diamond")).GetValueAsync()).AsInt();
            Assert.Equal(Each, paid);
            Report($"{Clients} clients at once, each claiming {Each} mails one after the other: server claims {claims:N0}/s, " +
                $"plain client transactions {plain:N0}/s; claims at {claims / plain:P0} of plain");
            foreach (var c in clients) c.Dispose();
        }
        finally
        {
            Log.Close();
            Log.EchoToConsole = true;
            DataPaths.UseFolder(null);
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    /// <summary>The claim as a player's own transaction over its record: the same checks, placement and pay.</summary>
    static async Task PlainClaim(DatabaseClient client, string uid, string key)
    {
        var outcome = await client.Reference(DatabasePaths.UserRecord("1", uid, "quest/bench/" + key)).RunTransaction(record =>
        {
            var mail = record.Child("mail/" + key);
            if (!mail.HasChildren || mail.Child(MailKeys.Readed).ReadsAsTrue) return false;
            var reward = MailReward.Read(mail.Child("mailData").AsString(), ServerCatalogue.Shipped);
            var placed = StoredBag.Place(record.Child("item/inventorySlot"), record.Child("counter/currentVIP_level").AsInt(),
                [.. reward.Items.Select(i => i.Entry)], ServerCatalogue.Shipped);
            if (!placed.Placed) return false;
            mail.Child(MailKeys.Readed).Value = true;
            record.Child("status/coin").Value = record.Child("status/coin").AsLong() + reward.Coins;
            record.Child("status/diamond").Value = record.Child("status/diamond").AsLong() + reward.Diamonds;
            return true;
        });
        Assert.True(outcome.Committed);
    }

    /// <summary>Claims per second of all the clients together, each sending its next request once the last is answered.</summary>
    static async Task<double> Timed(DatabaseClient[] clients, int each, Func<DatabaseClient, string, int, Task> claim)
    {
        var sw = Stopwatch.StartNew();
        await Task.WhenAll(clients.Select((c, u) => Task.Run(async () =>
        {
            for (var i = 0; i < each; i++) await claim(c, "bench" + u, i);
        })));
        return clients.Length * each / sw.Elapsed.TotalSeconds;
    }

    void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}
