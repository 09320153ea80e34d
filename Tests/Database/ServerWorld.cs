using Platform.Cloud.Auth;
using Platform.Cloud.Database;
using Platform.Cloud.Server;
using Platform.Core;
using Tests.Services;

namespace Tests.Database;

/// <summary>
/// A database server started in the test, as `App --db-server` runs it (the game's rules, a sign-in service
/// whose clock the test moves), and games that play against it, each with a data folder of its own.
/// Its accounts, sessions and keys are in memory, or in a PostgreSQL database (<c>sharedAccounts</c>, a
/// connection string), shared with every other world on it as server processes share them; such worlds
/// are given one sign-in clock. Restores the statics it touches when disposed.
/// </summary>
internal sealed class ServerWorld : IDisposable
{
    readonly List<IDisposable> owned = [];
    readonly List<string> logLines = [];
    DatabaseClient? operatorClient;

    public ServerWorld(DatabaseServerOptions? options = null, string? rulesJson = null, SignInLimits? signIn = null, string? sharedAccounts = null,
        ManualTime? authClock = null)
    {
        Directory.CreateDirectory(Folder);
        DataPaths.UseFolder(Path.Combine(Folder, "server"));
        Log.EchoToConsole = false;
        Log.LineWritten += Keep;
        MainThread.Clear();
        AuthClock = authClock ?? new ManualTime(DateTimeOffset.UtcNow);
        Host = DatabaseHost.InMemory(rulesJson == null ? TestDatabase.GameRules() : AccessRules.Parse(rulesJson), authClock: AuthClock, signInLimits: signIn,
            sharedAccounts: sharedAccounts, dataFolder: Path.Combine(Folder, "server"));
        Server = new DatabaseServer(Host, options ?? new DatabaseServerOptions());
        Server.Start();
        Security = Server.Options.Certificate is { } certificate ? new RemoteSecurity(true, DatabaseServerOptions.Fingerprint(certificate)) : RemoteSecurity.Plain;
    }

    /// <summary>How this world's own clients connect (pinned to the server's certificate when it has one).</summary>
    public RemoteSecurity Security { get; }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "server-world-" + Guid.NewGuid().ToString("N"));

    public ManualTime AuthClock { get; }

    /// <summary>Where a world's accounts are kept on a kind of store: in memory for SQLite, or a new database of the test cluster.</summary>
    public static string? AccountsOn(StoreKind store) => store == StoreKind.Postgres ? PostgresCluster.NewDatabase() : null;

    /// <summary>A world whose accounts are in a store of that kind.</summary>
    public static ServerWorld On(StoreKind store, SignInLimits? signIn = null) => new(signIn: signIn, sharedAccounts: AccountsOn(store));

    public DatabaseHost Host { get; }

    public DatabaseServer Server { get; }

    public string Address => "127.0.0.1:" + Server.Port;

    public IReadOnlyList<string> LogLines
    {
        get { lock (logLines) return [.. logLines]; }
    }

    /// <summary>The operator, connected as a tool with the server's operator key.</summary>
    public DatabaseClient Operator => operatorClient ??= Own(DatabaseClient.ConnectAsOperator(Address, Host.Keys.Operator, Security));

    /// <summary>
    /// A game on this machine or another: its own data folder and its own connection (to this world's server,
    /// or to the servers <paramref name="address"/> names); nobody signed in yet.
    /// </summary>
    public Game NewGame(string name, string? address = null)
    {
        var folder = Path.Combine(Folder, name);
        Directory.CreateDirectory(folder);
        return Own(new Game(folder, address ?? Address, Security));
    }

    /// <summary>A game with a new account of its own, signed in.</summary>
    public async Task<Game> NewPlayer(string name, string? address = null)
    {
        var game = NewGame(name, address);
        await game.SignIn.CreateUserWithEmailAsync(name + "@example.com", "password-of-" + name);
        return game;
    }

    T Own<T>(T d) where T : IDisposable
    {
        owned.Add(d);
        return d;
    }

    void Keep(LogLevel level, string line)
    {
        lock (logLines) logLines.Add(line);
    }

    public void Dispose()
    {
        foreach (var d in Enumerable.Reverse(owned)) d.Dispose();
        Server.Dispose();
        Host.Dispose();
        Log.LineWritten -= Keep;
        Log.Close();
        Log.EchoToConsole = true;
        DataPaths.UseFolder(null);
        MainThread.Clear();
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }

    /// <summary>One player's game: a data folder, a connection to the server and the sign-in service on it.</summary>
    internal sealed class Game : IDisposable
    {
        public Game(string folder, string address, RemoteSecurity security)
        {
            Folder = folder;
            Client = DatabaseClient.Connect(address, security);
            SignIn = Open();
        }

        public string Folder { get; }

        public DatabaseClient Client { get; }

        public ServerSignInService SignIn { get; private set; }

        public string Uid => SignIn.Uid!;

        public string SessionFile => Path.Combine(Folder, "auth", "session.json");

        /// <summary>The game closed and started again: a new sign-in service that finds what this folder kept.</summary>
        public ServerSignInService Restart() => SignIn = Open();

        ServerSignInService Open()
        {
            DataPaths.UseFolder(Folder);
            var service = new ServerSignInService(() => Client);
            Client.TokenSource = () => service.DatabaseToken;
            return service;
        }

        public DatabaseReference Record(string path = "") => Client.Reference("GameServer/1/User/" + Uid + (path.Length == 0 ? "" : "/" + path));

        public void Dispose() => Client.Dispose();
    }
}
