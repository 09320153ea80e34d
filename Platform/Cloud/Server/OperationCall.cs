using System.Net;
using Platform.Cloud.Database;

namespace Platform.Cloud.Server;

/// <summary>
/// One call of a server operation: who makes it, as the server itself verified it (from a token it issued
/// and a session that still stands, or from the operator's proof), never as the caller claims.
/// </summary>
public sealed class OperationCall
{
    internal OperationCall(DatabaseHost host, DatabaseIdentity identity, string peer, IPAddress? address = null)
    {
        Host = host;
        Identity = identity;
        Peer = peer;
        Address = address;
    }

    /// <summary>The database, the sign-in service and the store beside it (operations write through its operator client).</summary>
    public DatabaseHost Host { get; }

    /// <summary>The verified uid of the caller; null when not signed in (or for the operator).</summary>
    public string? Uid => Identity.Uid;

    /// <summary>The caller's role on the server ("gm" for game masters), null for players.</summary>
    public string? Role => Identity.Role;

    public bool IsOperator => Identity.IsOperator;

    /// <summary>Where the call came from (an address and port, or "in-process"), for the log.</summary>
    public string Peer { get; }

    /// <summary>The address the call came from over the network; null in process.</summary>
    public IPAddress? Address { get; }

    internal DatabaseIdentity Identity { get; }

    /// <summary>The verified uid; refuses the call when nobody is signed in.</summary>
    public string RequireUid() => Uid ?? throw new OperationRefusal("Sign in first.");
}
