using System.Globalization;
using Game.guild.records;
using Game.shell.data;
using Game.shell.server;
using Platform.Cloud.Database;
using Platform.Data;

namespace Game.guild.server;

/// <summary>
/// A guild's record node and its rank entry inside one of the server's transactions: the members as stored
/// (in key order), their positions, adding and removing a member in both member lists at once, a log line
/// under a new push key (the log keeping its last lines), and the rank entry's member numbers kept to the
/// members that remain.
/// </summary>
public sealed class GuildRecordEdit(MutableData record, MutableData? rank)
{
    public MutableData Record => record;

    /// <summary>The guild exists: it has a name (a removed or never-made guild has none).</summary>
    public bool Exists => record.Child(GuildKeys.Name).Exists;

    public int Level => record.Child(GuildKeys.Level).AsInt();

    /// <summary>The members' entries that hold a position, in key order.</summary>
    public List<MutableData> Members => [.. record.Child(GuildKeys.MemberList).Children.Where(m => m.Child(GuildKeys.MemberType).Exists)];

    /// <summary>The entry of a member key when it holds a position; null otherwise.</summary>
    public MutableData? Member(string memberKey)
    {
        if (!DataPath.IsValidKey(memberKey)) return null;
        var entry = record.Child(GuildKeys.MemberList).Child(memberKey);
        return entry.Child(GuildKeys.MemberType).Exists ? entry : null;
    }

    /// <summary>The position of a member's entry.</summary>
    public static int Position(MutableData member) => member.Child(GuildKeys.MemberType).AsInt(GuildMember.GUILD_MEMBER);

    /// <summary>The member's entry as written whole, in both member lists (the uid list holds the member's server number).</summary>
    public void Add(string server, string uid, GuildMember member)
    {
        record.Child(GuildKeys.MemberList).Child(GuildKeys.MemberKey(server, uid)).SetRawJson(RecordJson.ToJson(member));
        record.Child(GuildKeys.MemberUid).Child(uid).Value = server;
    }

    /// <summary>Takes a member key out of both member lists.</summary>
    public void Remove(string memberKey)
    {
        record.Child(GuildKeys.MemberList).Child(memberKey).Value = null;
        if (memberKey.Split(',') is [_, var uid] && DataPath.IsValidKey(uid)) record.Child(GuildKeys.MemberUid).Child(uid).Value = null;
    }

    /// <summary>The lines a guild's log keeps (the day's upkeep clears it): the last ones, however often the
    /// members' and officers' calls add one.</summary>
    public const int LogCap = 300;

    /// <summary>A log line {type, data, player, time} under a new push key (keys grow with time, so lines keep their order).</summary>
    public void Log(string type, string data, string player, long now) => AddLogLine(record.Child(GuildKeys.GuildLogs), LogLine(type, data, player, now));

    /// <summary>A log line added to the guild's "guildLogs" node, which keeps its last <see cref="LogCap"/> lines.</summary>
    public static void AddLogLine(MutableData logs, Dictionary<string, object> line)
    {
        logs.Child(PushKey.Next()).Value = line;
        KeptLines.KeepLast(logs, LogCap);
    }

    /// <summary>A log line's stored form: exactly its four keys.</summary>
    public static Dictionary<string, object> LogLine(string type, string data, string player, long now) => new()
    {
        [GuildKeys.LogType] = type,
        [GuildKeys.LogData] = data,
        [GuildKeys.LogPlayer] = player,
        [GuildKeys.LogTime] = now.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The rank entry's member count and free places, from the members as they now stand and the guild's level.</summary>
    public void CountMembers()
    {
        if (rank == null) return;
        var count = Members.Count;
        rank.Child(GuildKeys.MemberCount).Value = count;
        rank.Child(GuildKeys.NeedMember).Value = GuildLevels.MemberLimit(Level) - count;
    }

    /// <summary>A new member's entry: the stored name and level, the position, and nothing earned yet.</summary>
    public static GuildMember NewMember(string name, int level, int server, int position) => new()
    {
        userName = name,
        userLevel = level,
        server = server,
        memberType = position,
    };
}
