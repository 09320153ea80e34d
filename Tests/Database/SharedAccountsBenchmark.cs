using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Tests.Database;

/// <summary>
/// How long a sign-out takes to end a listener of its session, and what a token refresh costs, with the accounts
/// in the server's own store (SQLite, in memory) and in PostgreSQL (the test cluster, on loopback): the
/// listener on the same server and, over PostgreSQL, on another server of the same database, which hears of it
/// through the store's news. Each of <see cref="Rounds"/> rounds opens a session, listens to its player's
/// record on a raw connection, signs out in process and times from the sign-out's call to the listener's end
/// arriving at the connection; refreshes are timed one after another. p50 and p99 of each, with the ratio to
/// the same on SQLite. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~SharedAccountsBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class SharedAccountsBenchmark(ITestOutputHelper output)
{
    const int Rounds = 300;

    [BenchmarkFact]
    public async Task A_sign_out_ends_a_listener_on_the_same_server_and_on_another_over_PostgreSQL()
    {
        var database = PostgresCluster.NewDatabase();
        using var local = new ServerWorld();
        using var a = new ServerWorld(sharedAccounts: database);
        using var b = new ServerWorld(sharedAccounts: database, authClock: a.AuthClock);
        var baseline = await SignOuts(local, local);
        Report("SQLite, same server", baseline, baseline);
        Report("PostgreSQL, same server", await SignOuts(a, a), baseline);
        Report("PostgreSQL, another server", await SignOuts(a, b), baseline);

        var refreshBaseline = await Refreshes(local);
        Report("token refresh, SQLite", refreshBaseline, refreshBaseline);
        Report("token refresh, PostgreSQL", await Refreshes(a), refreshBaseline);
    }

    static async Task<List<double>> SignOuts(ServerWorld signingOut, ServerWorld listening)
    {
        var times = new List<double>();
        for (var i = 0; i < Rounds + 20; i++)
        {
            var grant = signingOut.Host.Accounts.OpenUnchecked("bench" + i.ToString(CultureInfo.InvariantCulture));
            var (c, first) = await SharedAccountsTests.Listen(listening, grant.Token, "GameServer/1/User/" + grant.Uid);
            using (c)
            {
                if (first != "ok") throw new InvalidOperationException("the listener was refused: " + first);
                var clock = Stopwatch.StartNew();
                signingOut.Host.Accounts.SignOut(grant.Session);
                await SharedAccountsTests.Ended(c);
                // The first rounds warm up the connections and compiled code.
                if (i >= 20) times.Add(clock.Elapsed.TotalMilliseconds);
            }
        }
        return times;
    }

    static async Task<List<double>> Refreshes(ServerWorld world)
    {
        var grant = await world.Host.Accounts.SignUp("refreshing@example.com", "password-of-refreshing");
        var times = new List<double>();
        for (var i = 0; i < Rounds + 20; i++)
        {
            var clock = Stopwatch.StartNew();
            world.Host.Accounts.Refresh(grant.Session);
            if (i >= 20) times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    void Report(string what, List<double> times, List<double> baseline) =>
        output.WriteLine($"{what}: p50 {Percentile(times, 0.5):F2} ms, p99 {Percentile(times, 0.99):F2} ms " +
            $"({Percentile(times, 0.5) / Percentile(baseline, 0.5):F1}x / {Percentile(times, 0.99) / Percentile(baseline, 0.99):F1}x SQLite's), {times.Count} rounds");

    static double Percentile(List<double> values, double at)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(at * sorted.Count))];
    }
}
