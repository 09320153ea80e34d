using System.Net;
using System.Net.Sockets;
using Platform.Cloud.Server;
using Platform.Core;

namespace Platform.Cloud.Database;

/// <summary>
/// The database served to other game processes (what `App --db-server` runs), so that several players share
/// one database, on one machine or (listening beyond loopback, with TLS when a certificate is configured)
/// between machines. The protocol is framed JSON (<see cref="WireMessage"/>): the server greets with
/// {"t":"hello","nonce"}; a client proves who it is with {"id","t":"auth","token"} (a token this server
/// issued) or {"id","t":"operator","proof"}; each request {"id","t",...} ("get", "write", "cas", "listen",
/// "call" for a named server operation) gets a reply {"re":id} (with "error" on failure); listeners receive
/// {"sub":id,"patch":[[path,value],...]} or {"sub":id,"error"}. A client that breaks the protocol or a limit
/// gets {"t":"error","error"} (or its request's error reply) naming what was wrong, and is disconnected.
/// Connections nobody signed in on hold at most half of the places: one that stays silent for the idle time
/// is let go (its farewell carries "idle":true, and the game reconnects when it next needs to), and when that
/// half is full a newcomer takes the place of the one silent longest. Once a connection's token expires
/// without a newer one, its listeners end as on a sign-out.
/// </summary>
public sealed class DatabaseServer : IDisposable
{
    readonly DatabaseHost host;
    readonly bool ownsHost;
    readonly TcpListener listener;
    readonly HashSet<ServerConnection> connections = [];
    readonly Dictionary<IPAddress, int> perAddress = [];
    readonly Dictionary<string, int> perUid = new(StringComparer.Ordinal);
    ITimer? sweeping;
    int unsigned;
    int leaving;
    Task? accepting;

    /// <summary>A server for an engine on 127.0.0.1 at a port (0 picks a free one; see <see cref="Port"/>).</summary>
    public DatabaseServer(DatabaseEngine engine, int port) : this(DatabaseHost.For(engine), new DatabaseServerOptions { Port = port }) { }

    public DatabaseServer(DatabaseHost host, DatabaseServerOptions options) : this(host, options, false) { }

    DatabaseServer(DatabaseHost host, DatabaseServerOptions options, bool ownsHost)
    {
        this.host = host;
        this.ownsHost = ownsHost;
        Options = options;
        listener = new TcpListener(options.Address, options.Port);
        if (options.Address.Equals(IPAddress.IPv6Any)) listener.Server.DualMode = true;
    }

    /// <summary>
    /// Serves a host (by default the game's database, opened from the settings) as the "db.*" settings say; the
    /// server closes the host when it is disposed, or when it cannot start.
    /// </summary>
    public static DatabaseServer StartFromSettings(DatabaseHost? opened = null)
    {
        var host = opened ?? DatabaseHost.OpenFromSettings();
        DatabaseServerOptions options;
        try { options = DatabaseServerOptions.FromSettings(); }
        catch
        {
            host.Dispose();
            throw;
        }
        try
        {
            var server = new DatabaseServer(host, options, true);
            server.Start();
            return server;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    public DatabaseServerOptions Options { get; }

    /// <summary>The line in which the connections' writes reach the engine.</summary>
    internal EngineTurns Turns { get; } = new();

    public DatabaseHost Host => host;

    /// <summary>The port listened on (valid after <see cref="Start"/>).</summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>The address and port listened on, as clients would name it.</summary>
    public string Endpoint => listener.LocalEndpoint.ToString() ?? "";

    /// <summary>Connections open now (those on their way out included until they are gone).</summary>
    internal int ConnectionCount
    {
        get { lock (connections) return connections.Count; }
    }

    /// <summary>The most connections nobody is signed in on: half of all.</summary>
    public int MaxUnsignedConnections => Math.Max(1, Options.MaxConnections / 2);

    public void Start()
    {
        listener.Start();
        sweeping = host.Clock.CreateTimer(_ => Sweep(), null, SweepPeriod, SweepPeriod);
        accepting = Task.Run(AcceptLoop);
        Log.Info($"Database server listening on {Endpoint}{(Options.Certificate != null ? " with TLS" : "")}.");
    }

    async Task AcceptLoop()
    {
        while (true)
        {
            TcpClient socket;
            try { socket = await listener.AcceptTcpClientAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
            var address = (socket.Client.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
            if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
            string? refusal;
            ServerConnection? connection = null;
            lock (connections)
            {
                perAddress.TryGetValue(address, out var fromThere);
                // Those already let go for a newcomer are on their way out and hold no place.
                refusal = connections.Count - leaving >= Options.MaxConnections ? Full
                    : fromThere >= Options.MaxConnectionsPerAddress ? $"Too many connections from {address} (at most {Options.MaxConnectionsPerAddress})."
                    : unsigned >= MaxUnsignedConnections && !MakeUnsignedRoom() ? Full
                    : null;
                if (refusal == null)
                {
                    connection = new ServerConnection(this, host, socket, address) { CountedUnsigned = true };
                    connections.Add(connection);
                    perAddress[address] = fromThere + 1;
                    unsigned++;
                }
            }
            if (connection == null)
            {
                Log.Warning($"Database server: a connection from {address} was turned away: {refusal}");
                _ = ServerConnection.Refuse(socket, refusal!, Options);
                continue;
            }
            _ = Task.Run(async () =>
            {
                // However the connection's handler ends, its place is given back.
                try { await connection.Run().ConfigureAwait(false); }
                catch (Exception e) when (e is not OutOfMemoryException) { Log.Error($"Database server: a connection from {address} ended with {e.GetType().Name}: {e.Message}"); }
                finally { Forget(connection); }
            });
        }
    }

    string Full => $"The server is full ({Options.MaxConnections} connections); please try again later.";

    static readonly TimeSpan SweepPeriod = TimeSpan.FromSeconds(1);

    /// <summary>Lets the connection nobody signed in on that has been silent longest go; false when each is busy.</summary>
    bool MakeUnsignedRoom()
    {
        foreach (var c in connections.Where(c => c.CountedUnsigned && !c.IsWorking).OrderBy(c => c.LastHeardMs).ToList())
        {
            if (!c.LetGoIfIdle(0, "The server needed this connection's place for another player; a game connects again when it needs to.")) continue;
            c.CountedUnsigned = false;
            c.MadeRoom = true;
            unsigned--;
            leaving++;
            return true;
        }
        return false;
    }

    /// <summary>Once a second: tokens that expired end their listeners, and silent connections nobody signed in on are let go.</summary>
    void Sweep()
    {
        List<ServerConnection> open;
        lock (connections) open = [.. connections];
        var idleMs = (long)Options.IdleTimeout.TotalMilliseconds;
        var reason = $"Nobody signed in on this connection and it sent nothing for {Options.IdleTimeout.TotalSeconds:0.#} s; a game connects again when it needs to.";
        foreach (var c in open)
        {
            try
            {
                c.ExpireIfDue();
                if (c.CountedUnsigned) c.LetGoIfIdle(idleMs, reason);
            }
            catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException) { }
        }
    }

    void Forget(ServerConnection connection)
    {
        lock (connections)
        {
            if (!connections.Remove(connection)) return;
            if (--perAddress[connection.Address] == 0) perAddress.Remove(connection.Address);
            if (connection.MadeRoom) leaving--;
            if (connection.CountedUnsigned)
            {
                connection.CountedUnsigned = false;
                unsigned--;
            }
        }
        Account(connection, null);
    }

    /// <summary>
    /// Moves a connection's place in the per-account count to another uid (null: none). False, and nothing
    /// moved, when the new account has no room left.
    /// </summary>
    internal bool Account(ServerConnection connection, string? uid)
    {
        lock (connections)
        {
            var old = connection.CountedUid;
            if (old == uid) return true;
            if (uid != null)
            {
                perUid.TryGetValue(uid, out var open);
                if (open >= Options.MaxConnectionsPerUid) return false;
                perUid[uid] = open + 1;
            }
            if (old != null && --perUid[old] == 0) perUid.Remove(old);
            connection.CountedUid = uid;
            // Signing in (or proving to be the operator) leaves the share of those nobody signed in on; signing
            // out, or a token's expiry, returns to it while the connection is still open.
            var signed = uid != null || connection.IsOperator;
            if (signed && connection.CountedUnsigned)
            {
                connection.CountedUnsigned = false;
                unsigned--;
            }
            else if (!signed && !connection.CountedUnsigned && connections.Contains(connection))
            {
                connection.CountedUnsigned = true;
                unsigned++;
            }
            return true;
        }
    }

    /// <summary>Stops listening, disconnects every client and (when it opened it) closes the database.</summary>
    public void Dispose()
    {
        sweeping?.Dispose();
        listener.Stop();
        accepting?.Wait();
        List<ServerConnection> open;
        lock (connections) open = [.. connections];
        foreach (var c in open) c.Close();
        if (ownsHost) host.Dispose();
    }
}
