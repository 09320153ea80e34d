using System.Net;
using System.Net.Sockets;
using Platform.Core;

namespace Platform.Cloud.Database;

/// <summary>
/// The database engine served to other game processes on 127.0.0.1 (what `App --db-server` runs), so that
/// several clients share one database. The protocol is framed JSON (<see cref="WireMessage"/>): the server
/// greets with {"t":"hello","nonce"}, then each request {"id","t","token",...} gets a reply {"re":id} (with
/// "error" on failure), and listeners receive {"sub":id,"patch":[[path,value],...]} or {"sub":id,"error"}.
/// Every request is checked against the rules as the uid its token proves.
/// </summary>
public sealed class DatabaseServer : IDisposable
{
    public const int MaxConnections = 256;

    readonly DatabaseEngine engine;
    readonly bool ownsEngine;
    readonly TcpListener listener;
    readonly HashSet<ServerConnection> connections = [];
    Task? accepting;

    /// <summary>A server for an engine on 127.0.0.1 at a port (0 picks a free one; see <see cref="Port"/>).</summary>
    public DatabaseServer(DatabaseEngine engine, int port) : this(engine, port, false) { }

    DatabaseServer(DatabaseEngine engine, int port, bool ownsEngine)
    {
        this.engine = engine;
        this.ownsEngine = ownsEngine;
        listener = new TcpListener(IPAddress.Loopback, port);
    }

    /// <summary>Opens the game's database from the settings and serves it at the "db.port" setting.</summary>
    public static DatabaseServer StartFromSettings()
    {
        var engine = DatabaseEngine.OpenFromSettings();
        try
        {
            var server = new DatabaseServer(engine, Settings.GetInt("db.port", 7400), true);
            server.Start();
            return server;
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    /// <summary>The port listened on (valid after <see cref="Start"/>).</summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public void Start()
    {
        listener.Start();
        accepting = Task.Run(AcceptLoop);
        Log.Info($"Database server listening on 127.0.0.1:{Port}.");
    }

    async Task AcceptLoop()
    {
        while (true)
        {
            TcpClient socket;
            try { socket = await listener.AcceptTcpClientAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
            var connection = new ServerConnection(engine, socket);
            lock (connections)
            {
                if (connections.Count >= MaxConnections)
                {
                    Log.Warning($"Database server: more than {MaxConnections} clients; a new one was turned away.");
                    socket.Dispose();
                    continue;
                }
                connections.Add(connection);
            }
            _ = Task.Run(async () =>
            {
                await connection.Run().ConfigureAwait(false);
                lock (connections) connections.Remove(connection);
            });
        }
    }

    /// <summary>Stops listening, disconnects every client and (when it opened it) closes the engine.</summary>
    public void Dispose()
    {
        listener.Stop();
        accepting?.Wait();
        List<ServerConnection> open;
        lock (connections) open = [.. connections];
        foreach (var c in open) c.Close();
        if (ownsEngine) engine.Dispose();
    }
}
