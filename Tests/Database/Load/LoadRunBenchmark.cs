using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Game.items.server;
using Game.shell.data;
using Game.social.mail;
using Game.social.trade;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Data;
using Platform.Services.Rooms;
using Xunit.Abstractions;

namespace Tests.Database.Load;

/// <summary>
/// A load run: simulated players (<see cref="LoadBot"/>, RPG_LOAD_PLAYERS, 1,000 unless set) spread over three
/// `App --db-server` processes on one PostgreSQL database for RPG_LOAD_SECONDS (300 unless set), then the
/// same players against one process, each run on a fresh database. Reported per operation: answers, p50 and
/// p99, refusals and failures, for both runs and the ratio of three to one. Checked after each run, against
/// what the servers acknowledged: every piece and diamond is where the trades and mails put it (the sums
/// before and after, the pieces held in a trade counted), no mail paid twice, the world boss at its full HP
/// less the damage taken and never below 0, and every acknowledged chat message heard by a listener on
/// another process. Run with
/// RPG_BENCHMARK=1 RPG_LOAD_SECONDS=30 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~LoadRunBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class LoadRunBenchmark(ITestOutputHelper output)
{
    static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

    static readonly int Players = Setting("RPG_LOAD_PLAYERS", 1000);
    static readonly int Seconds = Setting("RPG_LOAD_SECONDS", 300);

    /// <summary>What one boss bar holds: the boss falls once the players have fought about two fights each.</summary>
    static long BarHp => Players * 750L;

    /// <summary>Room on each process for every player (all of them come from this one address).</summary>
    static readonly Dictionary<string, string> serverSettings = new()
    {
        ["db.max_connections"] = "4096",
        ["db.max_connections_per_address"] = "4096",
    };

    sealed record Outcome(LoadFigures Figures, double Seconds, List<string> Checks, List<string> Broken);

    [BenchmarkFact]
    public async Task Players_over_three_server_processes_beside_one()
    {
        var folder = Path.Combine(Path.GetTempPath(), "load-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        DataPaths.UseFolder(folder);
        Log.EchoToConsole = false;
        try
        {
            var three = await Run(CrossProcessServers.Count, Path.Combine(folder, "three"));
            var one = await Run(1, Path.Combine(folder, "one"));
            Report($"{Players} players for {Seconds} s, each over its own connection; think time 0.5-2.5 s between actions.");
            foreach (var (name, o) in new[] { ("3 processes", three), ("1 process", one) })
            {
                var calls = new[] { "chat", "mail claim", "trade move", "boss open", "boss damage" }.Sum(o.Figures.Count);
                Report($"--- {name}: {calls} game calls answered in {o.Seconds:F0} s ({calls / o.Seconds:F0}/s)");
                Report(o.Figures.Table(o.Seconds));
                foreach (var c in o.Checks) Report("  " + c);
            }
            Report("--- p99 of 1 process over p99 of 3 processes (above 1: three answer quicker):");
            foreach (var op in three.Figures.Operations)
                Report($"  {op,-16} {three.Figures.Percentile(op, 0.99),8:F1} ms against {one.Figures.Percentile(op, 0.99),8:F1} ms: {one.Figures.Percentile(op, 0.99) / three.Figures.Percentile(op, 0.99),5:F2}x");
            Assert.Empty(three.Broken.Concat(one.Broken));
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

    async Task<Outcome> Run(int processes, string folder)
    {
        var world = new CrossProcessServers(processes, serverSettings);
        await world.InitializeAsync();
        var figures = new LoadFigures();
        var ledger = new LoadLedger();
        var walking = new ConcurrentDictionary<RoomsClient, bool>();
        var running = true;
        // The main-thread work of the game's clients (their events), and the rooms' ticks, as a game's frames run them.
        var pump = new Thread(() =>
        {
            while (Volatile.Read(ref running))
                if (MainThread.RunPending() == 0) Thread.Sleep(1);
        })
        { IsBackground = true, Name = "load main thread" };
        var ticker = new Thread(() =>
        {
            var last = Stopwatch.GetTimestamp();
            while (Volatile.Read(ref running))
            {
                Thread.Sleep(20);
                var dt = (float)Stopwatch.GetElapsedTime(last).TotalSeconds;
                last = Stopwatch.GetTimestamp();
                foreach (var r in walking.Keys) r.Tick(dt);
            }
        })
        { IsBackground = true, Name = "load frames" };
        pump.Start();
        ticker.Start();
        var bots = new List<LoadBot>();
        var watchers = new List<DatabaseClient>();
        try
        {
            bots.AddRange(Enumerable.Range(0, Players).Select(i => new LoadBot(i, world.Servers[i % processes].Address, $"load{i}@example.com",
                "password-of-load" + i, Path.Combine(folder, "p" + i), figures, ledger, (r, on) =>
                {
                    if (on) walking[r] = true;
                    else walking.TryRemove(r, out _);
                })));
            var uids = await Bounded(bots, async b => (await b.SignIn.CreateUserWithEmailAsync(b.Email, "password-of-load" + b.Index)).UserId);
            for (var i = 0; i < bots.Count; i++) bots[i].Uid = uids[i];
            for (var i = 0; i + 1 < bots.Count; i += 2) (bots[i].Partner, bots[i + 1].Partner) = (bots[i + 1], bots[i]);
            await Seed(world, bots);

            // A listener on each region's channel, on a process other than most of its senders'.
            foreach (var region in ChatKeys.Regions)
            {
                var on = world.Operator((ChatKeys.Regions.ToList().IndexOf(region) + 1) % processes);
                on.Reference(DatabasePaths.PublicChannel(LoadBot.ServerNumber, region)).ChildAdded += (_, e) =>
                {
                    if (e.Snapshot?.Key is { } key) ledger.Heard[key] = true;
                };
                watchers.Add(on);
            }

            var clock = Stopwatch.StartNew();
            var until = DateTime.UtcNow.AddSeconds(Seconds);
            // The players come in over the first tenth of the run (at most ten seconds), as a crowd does.
            var ramp = Math.Min(10.0, Seconds / 10.0);
            var plays = bots.Select(b => Task.Run(async () =>
            {
                await Task.Delay(TimeSpan.FromSeconds(ramp * b.Index / bots.Count));
                await b.Play(until);
            })).ToList();
            var all = Task.WhenAll(plays);
            if (await Task.WhenAny(all, Task.Delay(TimeSpan.FromSeconds(Seconds + 120))) != all)
                figures.Failed("play", $"{plays.Count(p => !p.IsCompleted)} players were still waiting for an answer two minutes after the end");
            var seconds = clock.Elapsed.TotalSeconds;
            foreach (var p in plays.Where(p => p.IsFaulted)) figures.Failed("play", p.Exception!.GetBaseException().ToString());
            var (checks, broken) = await Check(world, bots, ledger);
            // What the servers warned of, for a run whose checks or times want explaining.
            foreach (var (server, i) in world.Servers.Select((s, i) => (s, i)))
            {
                var warned = server.Lines.Where(l => (l.Contains("[WARN]", StringComparison.Ordinal) || l.Contains("[ERROR]", StringComparison.Ordinal))
                    && !l.Contains("was refused: " + RoomsHub.Full, StringComparison.Ordinal)).ToList();
                checks.Add($"   server {i}: {warned.Count} warnings or errors in its log besides full rooms" + (warned.Count == 0 ? "" : ", the last: "));
                checks.AddRange(warned.Select(l => l.Length > 300 ? l[..300] : l).Distinct().TakeLast(8).Select(l => "     " + l));
            }
            if (figures.Failures > 0) broken.Add($"{figures.Failures} calls got no answer");
            return new Outcome(figures, seconds, checks, broken);
        }
        finally
        {
            Volatile.Write(ref running, false);
            foreach (var w in watchers) w.Dispose();
            foreach (var b in bots) b.Dispose();
            await world.DisposeAsync();
        }
    }

    /// <summary>Each player's record as the game has it at the start (a character at the boss's level, a bag with
    /// its trade piece, diamonds, a box of mails), and the world boss.</summary>
    static async Task Seed(CrossProcessServers world, List<LoadBot> bots)
    {
        var mail = JsonTree.Parse(RecordJson.ToJson(new MailData { mailType = MailData.GIFT, mailData = LoadBot.MailReward }));
        var operators = world.Servers.Select((_, i) => world.Operator(i)).ToList();
        try
        {
            await Bounded(bots, async b =>
            {
                await operators[b.Index % operators.Count].Reference(DatabasePaths.User(LoadBot.Server, b.Uid)).SetValue(new Dictionary<string, object?>
                {
                    ["status"] = new Dictionary<string, object?> { ["characterName"] = "Load " + b.Index, ["level"] = 35, ["diamond"] = LoadBot.StartDiamonds, ["coin"] = 0 },
                    ["counter"] = new Dictionary<string, object?> { ["currentVIP_level"] = 0 },
                    ["item"] = new Dictionary<string, object?> { ["inventorySlot"] = (List<object?>)[b.Piece, .. Enumerable.Repeat((object?)"", 59)] },
                    ["mail"] = Enumerable.Range(0, LoadBot.Mails).ToDictionary(LoadBot.MailKey, _ => (object?)mail),
                });
                return true;
            });
            await operators[0].Reference(DatabasePaths.WorldBoss).SetValue(new Dictionary<string, object> { ["MaxHp"] = BarHp, ["MaxHp_Mul"] = 2 });
        }
        finally
        {
            foreach (var o in operators) o.Dispose();
        }
    }

    /// <summary>The world after the run against what the servers acknowledged: the lines to report, and those that are broken.</summary>
    static async Task<(List<string> Checks, List<string> Broken)> Check(CrossProcessServers world, List<LoadBot> bots, LoadLedger ledger)
    {
        var checks = new List<string>();
        var broken = new List<string>();
        void Expect(string what, object expected, object actual)
        {
            var ok = Equals(expected, actual);
            checks.Add($"{(ok ? "ok" : "BROKEN")}: {what}: expected {expected}, found {actual}");
            if (!ok) broken.Add($"{what}: expected {expected}, found {actual}");
        }

        // Every acknowledged message reaches the listeners (they hear it within moments; a short wait for the last).
        var wait = Stopwatch.StartNew();
        while (ledger.Sent.Keys.Any(k => !ledger.Heard.ContainsKey(k)) && wait.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(50);
        Expect("acknowledged chat messages that a listener on another process did not hear", 0, ledger.Sent.Keys.Count(k => !ledger.Heard.ContainsKey(k)));
        checks.Add($"   ({ledger.Sent.Count} messages acknowledged)");

        using var o = world.Operator(world.Servers.Count - 1);
        var pieces = new Dictionary<string, long>(StringComparer.Ordinal);
        void Count(string? text)
        {
            if (string.IsNullOrEmpty(text)) return;
            var status = ServerCatalogue.Shipped!.ReadItemString(text, out var item);
            var code = text.Split('|')[0];
            pieces[code] = pieces.GetValueOrDefault(code) + (status == Game.items.ItemStringStatus.Ok ? item!.count : 1);
        }
        long diamonds = 0;
        var read = 0;
        var records = await Bounded(bots, b => o.Reference(DatabasePaths.User(LoadBot.Server, b.Uid)).GetValueAsync());
        foreach (var record in records)
        {
            foreach (var slot in record.Child("item/inventorySlot").Children) Count(slot.AsString());
            diamonds += record.Child("status/diamond").AsLong();
            read += record.Child("mail").Children.Count(m => m.Child(MailKeys.Readed).ReadsAsTrue);
        }
        var escrow = await o.Reference("ServerData/Trades/" + LoadBot.Server).GetValueAsync();
        var inTrade = 0;
        foreach (var pair in escrow.Children)
            foreach (var side in pair.Children)
                foreach (var piece in TradeOffer.Read(side.AsString()))
                {
                    Count(piece.Length > 0 ? piece : null);
                    if (piece.Length > 0) inTrade++;
                }
        var paid = ledger.PaidMails;
        Expect("pieces " + LoadBot.PieceA.Split('|')[0] + " (bags and trades in flight)", (long)((bots.Count + 1) / 2), pieces.GetValueOrDefault(LoadBot.PieceA.Split('|')[0]));
        Expect("pieces " + LoadBot.PieceB.Split('|')[0] + " (bags and trades in flight)", (long)(bots.Count / 2), pieces.GetValueOrDefault(LoadBot.PieceB.Split('|')[0]));
        Expect("pieces " + LoadBot.MailItem + " (one a paid mail)", (long)paid, pieces.GetValueOrDefault(LoadBot.MailItem));
        Expect("pieces of any other kind", 0L, pieces.Where(p => p.Key is not ("SM0001" or "SM0002" or LoadBot.MailItem)).Sum(p => p.Value));
        Expect("diamonds (start + paid mails)", bots.Count * LoadBot.StartDiamonds + paid * LoadBot.MailDiamonds, diamonds);
        Expect("mails marked read (one a paid claim)", paid, read);
        Expect("mails paid twice", 0, ledger.DoublePaid);
        checks.Add($"   ({paid} mails paid, {inTrade} pieces held in trades at the end)");

        var boss = await o.Reference(DatabasePaths.WorldBoss).GetValueAsync();
        var (hp, bars) = (boss.Child("CurrentHp").AsLong(), boss.Child("CurrentHp_Mul").AsLong());
        Expect("world boss HP or bars stored below 0", false, hp < 0 || bars < 0);
        Expect("world boss HP left (full less the damage taken, at least 0)", Math.Max(0, 2 * BarHp - ledger.BossDamage), bars == 0 ? hp : hp + BarHp * (bars - 1));
        Expect("boss answers below 0 HP", 0, ledger.BossBelowZero);
        checks.Add($"   ({ledger.BossDamage} damage taken of {2 * BarHp})");
        return (checks, broken);
    }

    /// <summary>One call per bot, at most 32 at once, the answers in the bots' order.</summary>
    static async Task<T[]> Bounded<T>(List<LoadBot> bots, Func<LoadBot, Task<T>> call)
    {
        using var gate = new SemaphoreSlim(32);
        return await Task.WhenAll(bots.Select(async b =>
        {
            await gate.WaitAsync();
            try { return await call(b); }
            finally { gate.Release(); }
        }));
    }

    void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}
