using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Tests.Database;

/// <summary>
/// Another player's writes while the server is attacked, against the same writes on the idle server, in the
/// same run and process: one signed-in player writes its own record one write after another (each timed from
/// the call to its acknowledgement) for a few seconds on the idle server, then while 100 wrong sign-ins a
/// second arrive from many addresses (so that no address is held back and every one costs a password hash),
/// then while silent connections nobody signs in on keep their half of the places full (reconnecting whenever
/// the server lets them go; the sign-in clock is moved on 11 s every second so that the idle sweep lets them go
/// all the time), then idle again. Reports p50 and p99 of each and the p99 ratio to the idle runs' better p99.
/// Run with RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~AttackBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class AttackBenchmark(ITestOutputHelper output)
{
    static readonly TimeSpan Phase = TimeSpan.FromSeconds(8);

    [BenchmarkFact]
    public async Task Another_players_writes_under_a_sign_in_flood_and_a_flood_of_silent_connections()
    {
        using var world = new ServerWorld();
        var player = await world.NewPlayer("writer");
        await Writes(player, TimeSpan.FromSeconds(2));

        var idle = await Writes(player, Phase);
        Report("idle", idle, null);

        (List<double>, int) signIns;
        using (var stop = new CancellationTokenSource())
        {
            var guesses = new List<Task<string>>();
            var flood = Task.Run(async () =>
            {
                var clock = Stopwatch.StartNew();
                for (var n = 0; !stop.IsCancellationRequested; n++)
                {
                    // 100 a second, each from its own address and on an address of no account.
                    var due = TimeSpan.FromMilliseconds(n * 10);
                    if (clock.Elapsed < due) await Task.Delay(due - clock.Elapsed);
                    var from = "127.0." + (10 + n / 250 % 200) + "." + (n % 250 + 1);
                    lock (guesses) guesses.Add(Quietly(PasswordGuessTests.Guess(world, from, $"nobody{n}@example.com", "guess")));
                }
            });
            signIns = (await Writes(player, Phase), 0);
            stop.Cancel();
            await flood;
            List<Task<string>> sent;
            lock (guesses) sent = [.. guesses];
            var answered = await Task.WhenAll(sent);
            signIns.Item2 = answered.Length;
            Report("100 wrong sign-ins a second", signIns.Item1, idle,
                $"{answered.Length} sent: {answered.Count(a => a == Platform.Cloud.Auth.SignInMessages.WrongEmailOrPassword)} refused after their hash, {answered.Count(a => a == Platform.Cloud.Auth.SignInMessages.Busy)} told the service is busy");
        }

        List<double> silent;
        using (var stop = new CancellationTokenSource())
        {
            var reconnects = 0;
            var share = world.Server.MaxUnsignedConnections;
            var holders = Enumerable.Range(0, share).Select(i => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    try
                    {
                        using var c = await WireClient.Connect(world.Server.Port, "127.0.3." + (i % 32 + 1));
                        while (!stop.IsCancellationRequested && await c.Read(TimeSpan.FromSeconds(30)) is not null) { }
                    }
                    catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or OperationCanceledException) { }
                    Interlocked.Increment(ref reconnects);
                }
            })).ToList();
            var sweeping = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    await Task.Delay(1000);
                    world.AuthClock.Advance(TimeSpan.FromSeconds(11));
                }
            });
            await Task.Delay(1000);
            silent = await Writes(player, Phase);
            stop.Cancel();
            await sweeping;
            Report($"{share} silent connections nobody signed in on", silent, idle, $"{reconnects} reconnections");
            await Task.WhenAny(Task.WhenAll(holders), Task.Delay(TimeSpan.FromSeconds(40)));
        }

        var idleAgain = await Writes(player, Phase);
        Report("idle again", idleAgain, null);
    }

    static async Task<string> Quietly(Task<string> guess)
    {
        try { return await guess; }
        catch (Exception e) { return e.GetType().Name; }
    }

    /// <summary>The player's writes one after another for a while: each one's time in milliseconds.</summary>
    static async Task<List<double>> Writes(ServerWorld.Game player, TimeSpan during)
    {
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        for (var i = 0; clock.Elapsed < during; i++)
        {
            var one = Stopwatch.GetTimestamp();
            await player.Record("status/level").SetValue(i);
            times.Add(Stopwatch.GetElapsedTime(one).TotalMilliseconds);
        }
        return times;
    }

    static double Percentile(List<double> times, double p)
    {
        var sorted = times.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
    }

    void Report(string what, List<double> times, List<double>? idle, string more = "")
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{what}: {times.Count} writes, p50 {Percentile(times, 0.5):0.00} ms, p99 {Percentile(times, 0.99):0.00} ms");
        if (idle != null) line += string.Create(CultureInfo.InvariantCulture, $", p99 / idle p99 = {Percentile(times, 0.99) / Percentile(idle, 0.99):0.00}");
        if (more.Length > 0) line += "; " + more;
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}
