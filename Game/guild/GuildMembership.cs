using System.Globalization;
using Game.guild.records;
using Game.lobby.figures;
using Game.shell.data;
using Game.shell.signin;
using Platform.Cloud.Database;
using Platform.Core;

namespace Game.guild;

/// <summary>
/// Who belongs to a guild, as trusted code reads and writes it: a member is listed under the guild's
/// "memberList" by server number and uid, and under "memberUid" by uid alone (with the server number), which
/// is what the access rules check a reader of the guild's chat against. Only the operator connection (the
/// server's own operations, seeding, tools) writes members, always in both places in one change. Every
/// signed-in player reads the realm's guild ranking and a guild's members (the rankings show them); what is
/// read is checked, as another player's game may have written it.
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

    /// <summary>The realm's best guilds by reputation, the best first, at most <paramref name="count"/>; an entry
    /// without a name is left out (logged). Faults with the database's error when the read fails.</summary>
    public static async Task<List<GuildRankData>> ReadRanks(DatabaseClient database, string realm, int count)
    {
        var rows = await database.Reference(DatabasePaths.GuildRanks(realm)).OrderByChild(GuildKeys.Reputation).LimitToLast(count).GetValueAsync().ConfigureAwait(false);
        return RanksFrom(rows);
    }

    /// <summary>The entries of a read of the guild ranking, the best first.</summary>
    public static List<GuildRankData> RanksFrom(DataSnapshot rows)
    {
        var list = new List<GuildRankData>();
        foreach (var entry in rows.Children)
            if (RankFrom(entry) is { } guild) list.Add(guild);
        list.Reverse();
        return list;
    }

    /// <summary>One guild's entry of its realm's ranking, or null when it has none (or the id is no key).
    /// Faults with the database's error when the read fails.</summary>
    public static async Task<GuildRankData?> ReadRank(DatabaseClient database, string realm, string guildId)
    {
        if (!DataPath.IsValidKey(guildId)) return null;
        var entry = await database.Reference(DatabasePaths.GuildRank(realm, guildId)).GetValueAsync().ConfigureAwait(false);
        return entry.Exists ? RankFrom(entry) : null;
    }

    /// <summary>A ranking entry as read, its numbers kept at 0 or more; null (logged) for one without a name.</summary>
    static GuildRankData? RankFrom(DataSnapshot entry)
    {
        if (entry.Child(GuildKeys.Name).Value is not string name)
        {
            Log.Info("Guild : " + entry.Key + " ไม่มีชื่อใน Rank");
            return null;
        }
        return new GuildRankData
        {
            id = entry.Key ?? "",
            name = PublicLook.PlainName(name),
            level = Math.Max(0, entry.Child(GuildKeys.Level).AsInt()),
            reputation = Math.Max(0, entry.Child(GuildKeys.Reputation).AsInt()),
            memberCount = Math.Max(0, entry.Child(GuildKeys.MemberCount).AsInt()),
            needMember = Math.Max(0, entry.Child(GuildKeys.NeedMember).AsInt()),
            reg_open = entry.Child(GuildKeys.RegOpen).AsBool(),
            req_level = Math.Max(0, entry.Child(GuildKeys.ReqLevel).AsInt()),
            req_power = Math.Max(0, entry.Child(GuildKeys.ReqPower).AsInt()),
        };
    }

    /// <summary>
    /// A guild's master, from its "memberList" (the last master met when there are several): the master's server
    /// and uid, or null when the guild has none or its key does not name a player ("server,uid"). Faults with
    /// the database's error when the read fails.
    /// </summary>
    public static async Task<(int Server, string Uid)?> ReadMaster(DatabaseClient database, string realm, string guildId)
    {
        if (!DataPath.IsValidKey(guildId)) return null;
        var members = await database.Reference(DatabasePaths.GuildMembers(realm, guildId)).GetValueAsync().ConfigureAwait(false);
        return MasterOf(members);
    }

    /// <summary>The master's server and uid among a guild's members, or null (see <see cref="ReadMaster"/>).</summary>
    public static (int Server, string Uid)? MasterOf(DataSnapshot members)
    {
        string? master = null;
        foreach (var member in members.Children)
            if (member.Child(GuildKeys.MemberType).Value is long or double && member.Child(GuildKeys.MemberType).AsInt(-1) == GuildMember.GUILD_MASTER) master = member.Key;
        return master == null ? null : PlayerOfKey(master);
    }

    /// <summary>The server and uid of another player's key ("server,uid"), or null when it names no player.</summary>
    public static (int Server, string Uid)? PlayerOfKey(string key)
    {
        var parts = key.Split(',');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var server) || !DataPath.IsValidKey(parts[1])) return null;
        return (server, parts[1]);
    }

    /// <summary>How many members a guild has. Faults with the database's error when the read fails.</summary>
    public static async Task<int> CountMembers(DatabaseClient database, string realm, string guildId)
    {
        if (!DataPath.IsValidKey(guildId)) return 0;
        var members = await database.Reference(DatabasePaths.GuildMembers(realm, guildId)).GetValueAsync().ConfigureAwait(false);
        return members.ChildrenCount;
    }
}
