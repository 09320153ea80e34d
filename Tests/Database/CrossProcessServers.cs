using System.Text.Json;
using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Core;
using Xunit.Abstractions;

namespace Tests.Database;

/// <summary>
/// Several `App --db-server` processes serving one world from one PostgreSQL database (a fresh one of the test
/// process's cluster), each with a data folder of its own, as an operator starts them for many players. Players
/// sign up over the wire on any of them; a token one issued is good on the others.
/// </summary>
public sealed class CrossProcessServers : IAsyncLifetime
{
    public const int Count = 3;

    readonly int count;
    readonly IReadOnlyDictionary<string, string> extra;

    public CrossProcessServers()
        : this(Count)
    {
    }

    /// <summary><paramref name="settings"/> (setting names and values) are added to every process's own.</summary>
    internal CrossProcessServers(int count, IReadOnlyDictionary<string, string>? settings = null)
    {
        this.count = count;
        extra = settings ?? new Dictionary<string, string>();
    }

    readonly List<ServerProcess> servers = [];
    readonly List<string> folders = [];
    int players;

    /// <summary>The connection string (without the password) of the world's database.</summary>
    public string Database { get; private set; } = "";

    internal IReadOnlyList<ServerProcess> Servers => servers;

    /// <summary>The settings every process runs with: the shared store, and room for one player's many connections.</summary>
    public IReadOnlyDictionary<string, string> Environment
    {
        get
        {
            var settings = new Dictionary<string, string>
            {
                [Settings.EnvironmentName("db.store")] = "postgres",
                [Settings.EnvironmentName("db.postgres")] = Database,
                [Settings.EnvironmentName("db.max_connections_per_uid")] = "32",
                [Settings.EnvironmentName("db.retry_seconds")] = "1",
            };
            foreach (var (name, value) in extra) settings[Settings.EnvironmentName(name)] = value;
            return settings;
        }
    }

    public async Task InitializeAsync()
    {
        Database = PostgresCluster.NewDatabase();
        // The first makes the tables and the shared keys; the others start together on what it made.
        servers.Add(await StartOne());
        servers.AddRange(await Task.WhenAll(Enumerable.Range(1, count - 1).Select(_ => StartOne())));
    }

    /// <summary>One more process on the world's database, in a folder of its own.</summary>
    internal Task<ServerProcess> StartOne()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cross-process-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        lock (folders) folders.Add(folder);
        return ServerProcess.Start(folder, environment: Environment);
    }

    /// <summary>A new account, signed up on server <paramref name="on"/>: its uid and token.</summary>
    public async Task<(string Uid, string Token)> SignUp(int on = 0)
    {
        var name = $"player{Interlocked.Increment(ref players)}";
        using var c = DatabaseClient.Connect(servers[on].Address, RemoteSecurity.Plain);
        var grant = await c.CallAsync<SessionGrant>(SignInCalls.SignUp, new { email = name + "@example.com", password = "password-of-" + name });
        return (grant.Uid, grant.Token);
    }

    /// <summary>A player's connection to server <paramref name="on"/>.</summary>
    public DatabaseClient Client(int on, string token) => servers[on].Client(token);

    /// <summary>The operator, connected to server <paramref name="on"/> with the world's operator key.</summary>
    public DatabaseClient Operator(int on = 0) => servers[on].Operator();

    /// <summary>What the processes printed, for a failing test's output.</summary>
    public void Tell(ITestOutputHelper output)
    {
        foreach (var (s, i) in servers.Select((s, i) => (s, i)))
            foreach (var line in s.Lines.Where(l => !l.Contains("Seeded", StringComparison.Ordinal) && !l.Contains("indexed", StringComparison.Ordinal)).TakeLast(30)) output.WriteLine($"[server {i}] {line}");
    }

    public Task DisposeAsync()
    {
        foreach (var s in servers) s.Dispose();
        foreach (var f in folders)
        {
            try { Directory.Delete(f, true); }
            catch (IOException) { }
        }
        return Task.CompletedTask;
    }

    /// <summary>A JSON value's text, for messages.</summary>
    internal static string Show(object? value) => JsonSerializer.Serialize(value);
}
