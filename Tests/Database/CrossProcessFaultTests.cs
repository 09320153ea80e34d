using Xunit.Abstractions;

namespace Tests.Database;

/// <summary>
/// Server processes over one PostgreSQL database when something goes away under a stream of writes: one
/// process killed with -9, or PostgreSQL itself restarted. What was acknowledged is kept; the rest carry on.
/// A restart stops the test process's whole cluster, so this class runs alone.
/// </summary>
[Collection(PostgresRestarts.Name)]
public sealed class CrossProcessFaultTests(ITestOutputHelper output)
{
    /// <summary>The texts a write may fail with while its store is away: the database's own, naming what happened.</summary>
    static readonly string[] StoreAway = ["The database could not save the change", "The database cannot save changes now", "The database cannot reach its store", "The database cannot read from PostgreSQL now"];

    [Fact]
    public async Task A_process_killed_with_minus_9_in_a_write_stream_loses_no_acknowledged_write_and_the_others_carry_on()
    {
        var world = new CrossProcessServers(2);
        await world.InitializeAsync();
        try
        {
            var (uid, token) = await world.SignUp(1);
            await using var stream = new CrossProcessWriteStream(world, uid, token, [0, 1], perServer: 4);
            await CrossProcessWriteStream.Until(() => stream.Acknowledged(0) >= 100 && stream.Acknowledged(1) >= 100, "both processes acknowledged writes");
            world.Servers[0].Kill();
            var atKill = stream.Acknowledged(1);
            // The other process takes writes as before.
            await CrossProcessWriteStream.Until(() => stream.Acknowledged(1) >= atKill + 200, "the other process acknowledges more writes");
            await stream.Stop();
            Assert.DoesNotContain(stream.Failures, f => stream.Servers[f.Client] == 1);

            using var reader = world.Client(1, token);
            Assert.Empty(await stream.Missing(reader));
            // A process started afterwards finds them too.
            using var fresh = await world.StartOne();
            using var late = fresh.Client(token);
            Assert.Empty(await stream.Missing(late));
        }
        catch
        {
            world.Tell(output);
            throw;
        }
        finally { await world.DisposeAsync(); }
    }

    [Fact]
    public async Task When_PostgreSQL_restarts_writes_in_flight_fail_clearly_the_servers_reconnect_and_nothing_acknowledged_is_lost()
    {
        var world = new CrossProcessServers(2);
        await world.InitializeAsync();
        var stopped = false;
        try
        {
            var (uid, token) = await world.SignUp(0);
            await using var stream = new CrossProcessWriteStream(world, uid, token, [0, 1], perServer: 3);
            await CrossProcessWriteStream.Until(() => stream.Acknowledged(0) >= 50 && stream.Acknowledged(1) >= 50, "both processes acknowledged writes");
            PostgresCluster.Stop();
            stopped = true;
            var failed = stream.Failures.Count;
            await CrossProcessWriteStream.Until(() => stream.Failures.Count >= failed + 6, "writes fail while PostgreSQL is down");
            PostgresCluster.Restart();
            stopped = false;
            // Both processes take writes again.
            var before = (stream.Acknowledged(0), stream.Acknowledged(1));
            await CrossProcessWriteStream.Until(() => stream.Acknowledged(0) >= before.Item1 + 50 && stream.Acknowledged(1) >= before.Item2 + 50, "both processes take writes again");
            await stream.Stop();

            Assert.NotEmpty(stream.Failures);
            Assert.All(stream.Failures, f => Assert.True(StoreAway.Any(t => f.Failure.Contains(t, StringComparison.Ordinal)), f.Failure));
            foreach (var on in new[] { 0, 1 })
            {
                using var reader = world.Client(on, token);
                Assert.Empty(await stream.Missing(reader));
            }
        }
        catch
        {
            world.Tell(output);
            throw;
        }
        finally
        {
            if (stopped) PostgresCluster.Restart();
            await world.DisposeAsync();
        }
    }
}
