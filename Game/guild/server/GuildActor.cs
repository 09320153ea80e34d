using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Database;
using Platform.Cloud.Server;

namespace Game.guild.server;

/// <summary>
/// The player a guild operation works for and the guild they belong to, as the server's records say: the
/// guild is always the one their stored "guildID" names, never one the caller chooses.
/// </summary>
public sealed record GuildActor(TrustedPlayer Player, string Realm, string GuildId)
{
    /// <summary>The caller's own member key (server number, "," and uid).</summary>
    public string MemberKey => GuildKeys.MemberKey(Player.Server, Player.Uid);

    public string RecordPath => DatabasePaths.GuildRecord(Realm, GuildId);

    public string RankPath => DatabasePaths.GuildRank(Realm, GuildId);

    /// <summary>The caller's stored guild id.</summary>
    public string GuildIdPath => StatusPath(Player.Server, Player.Uid);

    /// <summary>A player's stored guild id.</summary>
    public static string StatusPath(string server, string uid) => DatabasePaths.UserRecord(server, uid, DatabasePaths.Status) + "/" + StatusKeys.GuildID;

    /// <summary>The caller with the guild of their stored "guildID"; refuses a caller without one.</summary>
    public static async Task<GuildActor> Require(OperationCall call, string? server)
    {
        var player = await TrustedPlayer.Require(call, server).ConfigureAwait(false);
        var id = (await call.Host.OperatorClient.Reference(StatusPath(player.Server, player.Uid)).GetValueAsync().ConfigureAwait(false)).AsString();
        if (!DataPath.IsValidKey(id)) throw new OperationRefusal(GuildTexts.NotMember);
        return new GuildActor(player, GuildMembership.Realm(player.ServerNumber), id!);
    }
}
