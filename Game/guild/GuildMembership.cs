using Game.shell.data;
using Game.shell.signin;
using Platform.Cloud.Database;

namespace Game.guild;

/// <summary>
/// Who belongs to a guild, as trusted code reads and writes it: a member is listed under the guild's
/// "memberList" by server number and uid, and under "memberUid" by uid alone (with the server number), which
/// is what the access rules check a reader of the guild's chat against. Only the operator connection (the
/// server's own operations, seeding, tools) writes members, always in both places in one change.
/// </summary>
public static class GuildMembership
{
    /// <summary>The guild realm of a game server ("RuinTower", "HopeLand").</summary>
    public static string Realm(int serverNumber) => Online_Login.GetServerForGuild(serverNumber);

    /// <summary>Whether the player of <paramref name="uid"/> on <paramref name="server"/> is a member of the guild.</summary>
    public static async Task<bool> IsMember(DatabaseClient trusted, string server, string uid, string guildId)
    {
        if (!DataPath.IsValidKey(guildId) || !int.TryParse(server, out var number)) return false;
        var member = await trusted.Reference(DatabasePaths.GuildMember(Realm(number), guildId, server, uid)).GetValueAsync().ConfigureAwait(false);
        return member.Exists;
    }

    /// <summary>Adds a member (or changes its position), in both of the guild's member lists at once.</summary>
    public static Task Add(DatabaseClient trusted, string server, string uid, string guildId, int memberType = GuildMember.GUILD_MEMBER)
    {
        var realm = Realm(int.Parse(server, System.Globalization.CultureInfo.InvariantCulture));
        return trusted.Root.UpdateChildren(new Dictionary<string, object?>
        {
            [DatabasePaths.GuildMember(realm, guildId, server, uid) + "/" + GuildKeys.MemberType] = memberType,
            [DatabasePaths.GuildMemberUid(realm, guildId, uid)] = server,
        });
    }

    /// <summary>Takes a member out of both lists at once.</summary>
    public static Task Remove(DatabaseClient trusted, string server, string uid, string guildId)
    {
        var realm = Realm(int.Parse(server, System.Globalization.CultureInfo.InvariantCulture));
        return trusted.Root.UpdateChildren(new Dictionary<string, object?>
        {
            [DatabasePaths.GuildMember(realm, guildId, server, uid)] = null,
            [DatabasePaths.GuildMemberUid(realm, guildId, uid)] = null,
        });
    }
}
