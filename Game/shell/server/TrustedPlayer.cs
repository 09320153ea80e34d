using System.Globalization;
using Game.shell.data;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Game.shell.server;

/// <summary>
/// The player a trusted operation works for, as the server itself knows them: the uid that its own session
/// check proved, a game server given as its number on which that uid has a character, and no ban, by the ban
/// list or by the flag on the record, which is the bar the access rules set for a player's own writes. Only
/// the server's number comes from the caller, and it is checked to be one.
/// </summary>
public sealed record TrustedPlayer(string Uid, string Server, string CharacterName)
{
    public const string BannedText = "This account is banned.";
    public const string NoServerText = "Choose a game server first.";
    public const string NoCharacterText = "There is no character on this server.";

    /// <summary>The caller with a character on <paramref name="server"/>; refuses anyone else.</summary>
    public static async Task<TrustedPlayer> Require(OperationCall call, string? server)
    {
        var uid = await RequireSignedIn(call).ConfigureAwait(false);
        if (!IsServerNumber(server)) throw new OperationRefusal(NoServerText);
        var status = await call.Host.OperatorClient.Reference(DatabasePaths.UserRecord(server!, uid, DatabasePaths.Status)).GetValueAsync().ConfigureAwait(false);
        var name = status.Child(StatusKeys.CharacterName).AsString();
        if (string.IsNullOrEmpty(name)) throw new OperationRefusal(NoCharacterText);
        if (status.Child(StatusKeys.IsBan).ReadsAsTrue) throw new OperationRefusal(BannedText);
        return new TrustedPlayer(uid, server!, name);
    }

    /// <summary>
    /// The caller on <paramref name="server"/> before a character exists there: a game server that exists (below
    /// the operators' count, as the access rules bound a player's own writes), and not banned by the list nor by
    /// the flag of its record there.
    /// </summary>
    public static async Task<string> RequireOnServer(OperationCall call, string? server)
    {
        var uid = await RequireSignedIn(call).ConfigureAwait(false);
        if (!IsServerNumber(server)) throw new OperationRefusal(NoServerText);
        // A world with no count has no server to choose, and the rules bound none there either.
        var count = await call.Host.OperatorClient.Reference(DatabasePaths.ServerCount).GetValueAsync().ConfigureAwait(false);
        if (count.Exists && !(count.Value is long or double && int.Parse(server!, CultureInfo.InvariantCulture) < count.AsDouble()))
            throw new OperationRefusal(NoServerText);
        var flag = await call.Host.OperatorClient.Reference(DatabasePaths.UserRecord(server!, uid, DatabasePaths.Status + "/isBan")).GetValueAsync().ConfigureAwait(false);
        if (flag.ReadsAsTrue) throw new OperationRefusal(BannedText);
        return uid;
    }

    /// <summary>The signed-in caller, when the ban list does not hold them (for what needs no character yet).</summary>
    public static async Task<string> RequireSignedIn(OperationCall call)
    {
        var uid = call.RequireUid();
        var listed = await call.Host.OperatorClient.Reference(DatabasePaths.BanList).ChildKey(uid).GetValueAsync().ConfigureAwait(false);
        if (listed.Exists) throw new OperationRefusal(BannedText);
        return uid;
    }

    /// <summary>A server as the game names it: its number, counted from 0, as plain decimal text.</summary>
    public static bool IsServerNumber(string? server) =>
        server is { Length: > 0 and <= 6 } && int.TryParse(server, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
        && n.ToString(CultureInfo.InvariantCulture) == server;

    /// <summary>The server's number, for the world-boss group of its server.</summary>
    public int ServerNumber => int.Parse(Server, CultureInfo.InvariantCulture);
}
