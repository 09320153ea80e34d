namespace Game.shell.data;

/// <summary>
/// The children of a guild's record node (<see cref="DatabasePaths.GuildRecord"/>) that the chat and the
/// rankings read: the guild's chat channel and its members, and the keys of a realm's guild ranking. "memberList" keys a member by server number, "," and uid;
/// "memberUid" keys the same members by uid alone (holding the server number), so that the access rules can
/// tell a member from the reader's uid. Only trusted code (the operators, the guild's server operations)
/// writes either, and always both together.
/// </summary>
public static class GuildKeys
{
    public const string GuildList = "GuildList";

    /// <summary>The realm's guild ranking: one entry per guild, keyed by its id (name, level, reputation, members).</summary>
    public const string Rank = "rank";
    public const string Name = "name";
    public const string Level = "level";
    public const string Reputation = "reputation";
    public const string MemberCount = "memberCount";
    public const string Chat = "Chat";
    public const string MemberList = "memberList";
    public const string MemberUid = "memberUid";
    public const string MemberType = "memberType";

    // ---- the guild record's own values (and the rank entry's, which share their names) ----

    public const string Coin = "coin";
    public const string KickQuota = "kickQuota";
    public const string LastDayTime = "lastDayTime";
    public const string BossRaids = "bossRaids";
    public const string Info = "info";
    public const string RegOpen = "reg_open";
    public const string ReqLevel = "req_level";
    public const string ReqPower = "req_power";
    public const string ObjsList = "objsList";
    public const string LastWeekUpdate = "lastWeekUpdate";
    public const string GuildLogs = "guildLogs";
    public const string NeedMember = "needMember";

    /// <summary>The stored values of a guild's record, each a child of its node (the members and log lines are children too).</summary>
    public static readonly IReadOnlyList<string> RecordValues =
        [Name, Level, Coin, KickQuota, LastDayTime, Reputation, BossRaids, Info, RegOpen, ReqLevel, ReqPower, ObjsList, LastWeekUpdate];

    // ---- a member's entry ----

    public const string Image = "image";
    public const string UserName = "userName";
    public const string UserLevel = "userLevel";
    public const string Server = "server";
    public const string ReputationTotal = "reputation_total";
    public const string ReputationWeek = "reputation_week";
    public const string LastLogin = "lastLogin";

    // ---- a log line ----

    public const string LogType = "type";
    public const string LogData = "data";
    public const string LogPlayer = "player";
    public const string LogTime = "time";

    /// <summary>The key of another player: the server number, "," and the uid.</summary>
    public static string MemberKey(string server, string uid) => server + "," + uid;
}
