using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Game.character.rewardcodes;
using Game.shell.data;
using Game.shops.purchases;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Tests.Database;
using Xunit.Abstractions;

namespace Tests.shell.server;

/// <summary>
/// The database server as its own process (`App --db-server`), killed with -9 in the middle of store purchases
/// and reward-code claims from eight players, then started again; the players' games then do what a game does
/// after a lost answer: send each receipt again, and claim again each code whose rewards they had not saved.
/// Afterwards every receipt was granted once and its order used (and sending it again granted nothing more),
/// and every code claimed was paid once. The benchmark kills the server many times; run it with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~KilledServerTests" --logger "console;verbosity=detailed"
/// </summary>
public class KilledServerTests(ITestOutputHelper output)
{
    const string Pack = "vyr_70_diamond";
    const int PackDiamonds = 140;
    const int PackTotal = 35;
    const int Players = 8;
    // Few receipts per player, as a player buys: the store stand-in bounds how many one player gets a minute.
    const int ReceiptsPerPlayer = 6;
    const int CodesPerPlayer = 8;
    const string CodeRewards = "coin|10|";

    [Fact]
    public async Task Killed_in_the_middle_of_purchases_and_code_claims_the_server_loses_nothing_paid_for_and_gives_nothing_twice()
    {
        var figures = await Run(kills: 2);
        Assert.True(figures.Purchases > 0 && figures.Claims > 0, figures.ToString());
    }

    [BenchmarkFact]
    [Trait("Category", "Benchmark")]
    public async Task Killed_many_times_the_server_loses_nothing_paid_for_and_gives_nothing_twice()
    {
        var watch = Stopwatch.StartNew();
        var figures = await Run(kills: 40);
        Report($"{figures.Kills} kills with -9 of `App --db-server` in {watch.Elapsed.TotalSeconds:F0} s, {Players} players buying and claiming codes against it each time:");
        Report($"{figures.Purchases} receipts bought, {figures.PurchaseAnswersLost} of them without an answer from the server when it was killed; sent again after the restart, {figures.GrantedOnResend} were granted then "
            + $"and {figures.RefusedOnResend} were refused as used (granted before the kill): each granted once, its order used once.");
        Report($"{figures.Claims} codes claimed, {figures.ClaimsUnpaid} of them without their rewards saved when it was killed; claimed again, {figures.AnsweredAgain} were answered "
            + $"with the same rewards and paid, {figures.RefusedAsPaid} were refused as used (their payment had landed): each paid once.");
    }

    sealed record Figures(int Kills, int Purchases, int PurchaseAnswersLost, int GrantedOnResend, int RefusedOnResend, int Claims, int ClaimsUnpaid, int AnsweredAgain, int RefusedAsPaid);

    /// <summary>What one player's game did against the server, as far as it knows.</summary>
    sealed class Player(string uid, string token)
    {
        public readonly string Uid = uid;
        public readonly string Token = token;
        public readonly string Device = "device-" + uid;
        public readonly List<(string Receipt, string LogKey, bool Granted)> Purchases = [];
        public readonly List<(string Code, bool Paid)> Claims = [];
    }

    async Task<Figures> Run(int kills)
    {
        var folder = Path.Combine(Path.GetTempPath(), "killed-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var random = new Random(kills);
        int lost = 0, grantedAgain = 0, refusedAgain = 0, unpaid = 0, answeredAgain = 0, refusedPaid = 0;
        try
        {
            var runs = Prepare(folder, kills);
            List<Player>? previous = null;
            for (var run = 0; run <= kills; run++)
            {
                using var server = await ServerProcess.Start(folder);
                if (previous != null)
                {
                    // The games of the last run: a receipt without an answer is sent again, and a code whose
                    // rewards were not saved is claimed again (the server answers the same until they are).
                    var again = await Recover(server, previous);
                    (grantedAgain, refusedAgain, answeredAgain, refusedPaid) = (grantedAgain + again.Granted, refusedAgain + again.Refused, answeredAgain + again.Answered, refusedPaid + again.Paid);
                    await Verify(server, previous);
                }
                if (run == kills)
                {
                    // A clean stop: SIGTERM, what is queued committed, exit code 0.
                    Assert.Equal(0, await server.Terminate());
                    break;
                }
                var players = runs[run];
                await Play(server, players, acks: random.Next(15, 60));
                lost += players.Sum(p => p.Purchases.Count(x => !x.Granted));
                unpaid += players.Sum(p => p.Claims.Count(x => !x.Paid));
                previous = players;
            }
            var all = runs.SelectMany(r => r).ToList();
            using (var server = await ServerProcess.Start(folder))
            {
                using var o = server.Operator();
                Assert.Equal(PackTotal * all.Sum(p => p.Purchases.Count), (await o.Reference(DatabasePaths.PurchaseTotal("1")).GetValueAsync()).AsLong());
            }
            return new Figures(kills, all.Sum(p => p.Purchases.Count), lost, grantedAgain, refusedAgain, all.Sum(p => p.Claims.Count), unpaid, answeredAgain, refusedPaid);
        }
        catch
        {
            var log = Path.Combine(folder, "logs", "game.log");
            if (File.Exists(log)) output.WriteLine(File.ReadAllText(log));
            throw;
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    /// <summary>The characters and their sessions, made in the folder before any server runs; the codes to claim.</summary>
    static List<List<Player>> Prepare(string folder, int kills)
    {
        DataPaths.UseFolder(folder);
        Log.EchoToConsole = false;
        try
        {
            using var host = DatabaseHost.Open(folder, TestDatabase.GameRules());
            var o = host.OperatorClient;
            for (var c = 0; c < CodesPerPlayer; c++)
                o.Reference(DatabasePaths.RewardCode(Code(c))).SetValue(new Dictionary<string, object> { ["data"] = CodeRewards, ["timeout"] = -1 }).GetAwaiter().GetResult();
            var runs = new List<List<Player>>();
            for (var run = 0; run < kills; run++)
            {
                var players = Enumerable.Range(0, Players).Select(i => new Player($"r{run}p{i}", host.UncheckedToken($"r{run}p{i}"))).ToList();
                foreach (var p in players)
                    o.Reference(DatabasePaths.UserRecord("1", p.Uid, DatabasePaths.Status)).SetValue(new Dictionary<string, object> { ["characterName"] = "Hero " + p.Uid, ["diamond"] = 0 }).GetAwaiter().GetResult();
                runs.Add(players);
            }
            return runs;
        }
        finally
        {
            Log.Close();
            DataPaths.UseFolder(null);
        }
    }

    static string Code(int n) => "GIFT" + n.ToString("D3", CultureInfo.InvariantCulture);

    /// <summary>Every player buys and claims codes until the server has answered <paramref name="acks"/> calls in all, then the server is killed.</summary>
    static async Task Play(ServerProcess server, List<Player> players, int acks)
    {
        var answered = 0;
        var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var stop = false;
        var clients = players.Select(p => server.Client(p.Token)).ToList();
        void Answered()
        {
            if (Interlocked.Increment(ref answered) >= acks) enough.TrySetResult();
        }
        var games = players.Select((p, i) => Task.Run(async () =>
        {
            var db = clients[i];
            for (var step = 0; !Volatile.Read(ref stop) && (p.Purchases.Count < ReceiptsPerPlayer || p.Claims.Count < CodesPerPlayer); step++)
            {
                try
                {
                    if (p.Purchases.Count < ReceiptsPerPlayer && (step % 2 == 0 || p.Claims.Count == CodesPerPlayer))
                    {
                        var receipt = (await db.CallAsync<JsonElement>(Platform.Services.Store.StoreCalls.Receipt, new { productId = Pack })).GetProperty("receipt").GetString()!;
                        var logKey = "buy" + p.Purchases.Count;
                        p.Purchases.Add((receipt, logKey, false));
                        if (Volatile.Read(ref stop)) break;
                        await PurchaseClaim.Call(db, "1", Pack, receipt, logKey);
                        p.Purchases[^1] = (receipt, logKey, true);
                    }
                    else
                    {
                        var code = Code(p.Claims.Count);
                        p.Claims.Add((code, false));
                        var answer = await RewardCodeRedeem.Call(db, "1", code, p.Device);
                        if (Volatile.Read(ref stop)) break;
                        await Pay(db, p, code, answer);
                        p.Claims[^1] = (code, true);
                    }
                    Answered();
                }
                catch (Exception e) when (e is DatabaseException or IOException or OperationCanceledException or ObjectDisposedException)
                {
                    if (!Volatile.Read(ref stop)) throw;
                }
            }
        })).ToList();
        await Task.WhenAny(enough.Task, Task.WhenAll(games)).WaitAsync(TimeSpan.FromSeconds(60));
        Volatile.Write(ref stop, true);
        server.Kill();
        foreach (var c in clients) c.Dispose();
        await Task.WhenAll(games).WaitAsync(TimeSpan.FromSeconds(30));
    }

    /// <summary>What the game writes for a claimed code: its rewards (here one entry per payment, so a second payment would show) and the server's note taken away, in one change.</summary>
    static Task Pay(DatabaseClient db, Player p, string code, RewardCodeAnswer answer)
    {
        Assert.Equal(CodeRewards, answer.Data);
        return db.Reference(DatabasePaths.User("1", p.Uid)).UpdateChildren(new Dictionary<string, object?>
        {
            ["payments/" + PushKey.Next()] = code,
            [DatabasePaths.Counter + "/" + RewardCodeRedeem.UnpaidKey(code)] = null,
        });
    }

    static async Task<(int Granted, int Refused, int Answered, int Paid)> Recover(ServerProcess server, List<Player> players)
    {
        int granted = 0, refused = 0, answered = 0, paid = 0;
        var usedText = StorePurchaseOperation.RefusalText(Platform.Services.Store.ReceiptCheck.AlreadyConsumed);
        foreach (var p in players)
        {
            using var db = server.Client(p.Token);
            // Every receipt is sent again, even one whose grant was answered: it grants at most once.
            foreach (var (receipt, logKey, wasGranted) in p.Purchases)
            {
                var outcome = await Outcome.Of(PurchaseClaim.Call(db, "1", Pack, receipt, logKey));
                if (wasGranted) Assert.Equal(usedText, outcome);
                else if (outcome == "ok") granted++;
                else
                {
                    Assert.Equal(usedText, outcome);
                    refused++;
                }
            }
            foreach (var (code, wasPaid) in p.Claims.Where(c => !c.Paid))
            {
                try
                {
                    await Pay(db, p, code, await RewardCodeRedeem.Call(db, "1", code, p.Device));
                    answered++;
                }
                catch (DatabaseException e) when (e.Message == RewardCodeRedeem.UsedText) { paid++; }
            }
        }
        return (granted, refused, answered, paid);
    }

    static async Task Verify(ServerProcess server, List<Player> players)
    {
        using var o = server.Operator();
        foreach (var p in players)
        {
            var record = await o.Reference(DatabasePaths.User("1", p.Uid)).GetValueAsync();
            var uses = await o.Reference(DatabasePaths.ServerData + "/StoreOrders/" + p.Uid).GetValueAsync();
            var where = $"player {p.Uid}: ";
            Assert.True(PackDiamonds * p.Purchases.Count == record.Child("status/diamond").AsInt(), where + "diamonds " + record.Child("status/diamond").AsInt() + " for " + p.Purchases.Count + " receipts");
            Assert.Equal(p.Purchases.Count, uses.ChildrenCount);
            foreach (var (_, logKey, _) in p.Purchases)
            {
                var order = record.Child(DatabasePaths.PurchaseLogs + "/" + logKey).AsString()!.Split(',')[^1];
                Assert.True(uses.Child(order).Exists, where + "the log names an order without its use");
            }
            var codes = p.Claims.Select(c => c.Code).ToList();
            Assert.Equal(string.Concat(codes.Select(c => c + ",")), record.Child(DatabasePaths.Counter + "/" + ServerRaisedFields.UsedRewardCodes).AsString() ?? "");
            Assert.Equal(codes.Order(), record.Child("payments").Children.Select(c => c.AsString()!).Order());
            Assert.False(record.Child(DatabasePaths.Counter + "/" + ServerRaisedFields.UnpaidRewardCodes).Exists, where + "a code is still noted unpaid");
        }
    }

    void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}
