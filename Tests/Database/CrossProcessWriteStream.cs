using Game.shell.data;
using Platform.Cloud.Database;

namespace Tests.Database;

/// <summary>
/// Players writing distinct keys, each through its own connection to one of the server processes, one write
/// after the other, keeping what each server acknowledged and how each failed write failed, until stopped.
/// </summary>
internal sealed class CrossProcessWriteStream : IAsyncDisposable
{
    readonly List<DatabaseClient> clients;
    readonly List<Task> writers;
    readonly string record;
    readonly CancellationTokenSource stop = new();
    readonly List<(int Client, int N)> acknowledged = [];
    readonly List<(int Client, string Failure)> failures = [];

    /// <summary>Starts <paramref name="perServer"/> writers on each server named, as one player (<paramref name="uid"/>).</summary>
    public CrossProcessWriteStream(CrossProcessServers world, string uid, string token, IReadOnlyList<int> servers, int perServer)
    {
        record = DatabasePaths.UserRecord("1", uid, DatabasePaths.Counter);
        Servers = [.. servers.SelectMany(s => Enumerable.Repeat(s, perServer))];
        clients = [.. Servers.Select(s => world.Client(s, token))];
        writers = [.. clients.Select((c, i) => Task.Run(() => Write(c, i)))];
    }

    /// <summary>The server each writer writes through.</summary>
    public IReadOnlyList<int> Servers { get; }

    public int Acknowledged(int? server = null)
    {
        lock (acknowledged) return server == null ? acknowledged.Count : acknowledged.Count(a => Servers[a.Client] == server);
    }

    public IReadOnlyList<(int Client, string Failure)> Failures
    {
        get { lock (failures) return [.. failures]; }
    }

    public static string Key(int client, int n) => $"w{client}_{n}";

    async Task Write(DatabaseClient c, int client)
    {
        for (var n = 0; !stop.IsCancellationRequested; n++)
        {
            try
            {
                await c.Reference(record + "/" + Key(client, n)).SetValue(n);
                lock (acknowledged) acknowledged.Add((client, n));
            }
            catch (Exception e) when (e is DatabaseException or IOException or ObjectDisposedException or OperationCanceledException)
            {
                lock (failures) failures.Add((client, e.GetType().Name + ": " + e.Message));
                // A failed write is not tried again: the next one is, after a moment, as a game's next action.
                try { await Task.Delay(20, stop.Token); }
                catch (OperationCanceledException) { }
            }
        }
    }

    /// <summary>Waits until <paramref name="condition"/> holds, or fails the test after 60 s.</summary>
    public static async Task Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting until " + what);
            await Task.Delay(5);
        }
    }

    /// <summary>Stops writing; every write under way ends first.</summary>
    public async Task Stop()
    {
        await stop.CancelAsync();
        await Task.WhenAll(writers).WaitAsync(TimeSpan.FromSeconds(60));
    }

    /// <summary>Every acknowledged write, read back through <paramref name="reader"/>: the keys missing or wrong.</summary>
    public async Task<List<string>> Missing(DatabaseClient reader)
    {
        var stored = await reader.Reference(record).GetValueAsync();
        List<(int Client, int N)> all;
        lock (acknowledged) all = [.. acknowledged];
        return [.. all.Where(a => stored.Child(Key(a.Client, a.N)).AsLong() != a.N || !stored.Child(Key(a.Client, a.N)).Exists).Select(a => Key(a.Client, a.N))];
    }

    public async ValueTask DisposeAsync()
    {
        if (!stop.IsCancellationRequested) await Stop();
        foreach (var c in clients) c.Dispose();
        stop.Dispose();
    }
}
