using System.Globalization;
using Platform.Cloud.Database;

namespace Game.shell.data;

/// <summary>
/// Every database path the game reads or writes, in one place: a player's record on a game server and its
/// child records, the server-wide nodes and the shared nodes. The access rules (Content/database.rules.json)
/// guard exactly these paths. A segment that comes from outside the code (a uid, a server number, a typed
/// name, a date) is checked to be one plain key, so that no value can turn a path into another one; a
/// malformed segment throws <see cref="ArgumentException"/>, which is a fault of the caller.
/// Build a reference with <c>DatabaseClient.Default.Reference(DatabasePaths.User(server, uid))</c>, or use
/// the paths as the keys of one multi-path update.
/// </summary>
public static class DatabasePaths
{
    // ---- a player's record: GameServer/<server>/User/<uid>/<record> ----

    public const string Status = "status";
    public const string Counter = "counter";
    public const string Item = "item";
    public const string Quest = "quest";
    public const string Store = "store";
    public const string Friend = "friend";
    public const string Mail = "mail";
    public const string Tutorial = "toturial";
    public const string PrivateChats = "PMChat";
    public const string PurchaseLogs = "logsNew";

    /// <summary>The level ticket offers this player has started, by the offer's index.</summary>
    public const string Promotion = "promotion";

    /// <summary>The key of the character's name inside the "status" record.</summary>
    public const string CharacterName = Status + "/" + StatusKeys.CharacterName;

    /// <summary>The login code of the device that signed in last, inside the "counter" record.</summary>
    public const string LoginCode = Counter + "/" + CounterKeys.LastRandomCode;

    // ---- shared nodes ----

    public const string Time = "Time";
    public const string TimeStampProbe = "TimeStampTest/TimeStampValue";
    public const string Connected = DataPath.ConnectedPath;
    public const string RequiredVersion = "Version/Android";
    public const string ServerCount = "NumServer";
    public const string UserCount = "UserCount";
    public const string BanList = "GlobalData/BanList";
    public const string WorldBoss = "GlobalData/WorldBoss";
    public const string RewardCodes = "GlobalData/Code";

    /// <summary>The operators' server-wide mails, one child per mail by a key of their choosing.</summary>
    public const string MainMail = "MainMail";

    /// <summary>What only the database server keeps for itself (no rule lets a client read or write it).</summary>
    public const string ServerData = "ServerData";

    /// <summary>One game server's own nodes.</summary>
    public static string Server(string server) => "GameServer/" + Key(server);

    /// <summary>The records of all the players of a server.</summary>
    public static string Users(string server) => Server(server) + "/User";

    /// <summary>One player's whole record on a server.</summary>
    public static string User(string server, string uid) => Users(server) + "/" + Key(uid);

    /// <summary>A child record of a player's record (<see cref="Status"/>, <see cref="Item"/>, ...) or a path inside one.</summary>
    public static string UserRecord(string server, string uid, string record) => User(server, uid) + "/" + record;

    /// <summary>
    /// The keys of a player's "status" that other players may read (the rules grant exactly these): what a
    /// figure in the lobby or the village and a profile show of another player.
    /// </summary>
    public static readonly IReadOnlyList<string> PublicStatus =
        [StatusKeys.CharacterName, StatusKeys.Level, StatusKeys.ClassPlayer, StatusKeys.FaceIndex, StatusKeys.HairIndex, StatusKeys.HairColor];

    /// <summary>
    /// The further keys of a player's "status" that other players may read, for a duel against a stored copy
    /// of the player: the attributes, the soul bonuses that change a fight and the slotted abilities with their
    /// levels (the rules grant exactly these, and no write).
    /// </summary>
    public static readonly IReadOnlyList<string> DuelStatus =
    [
        StatusKeys.STR, StatusKeys.AGI, StatusKeys.INT,
        StatusKeys.SoulAttack, StatusKeys.SoulSpellPower, StatusKeys.SoulAttackSpeed, StatusKeys.SoulPenetration, StatusKeys.SoulAccuracy,
        StatusKeys.SoulMaxHp, StatusKeys.SoulDefend, StatusKeys.SoulDodge, StatusKeys.SoulCooldown, StatusKeys.SoulHpRegen,
        StatusKeys.UseSlotSkill(0), StatusKeys.UseSlotSkill(1), StatusKeys.UseSlotSkill(2), StatusKeys.UseSlotSkill(3),
        StatusKeys.AbilitySkillLevel(0), StatusKeys.AbilitySkillLevel(1), StatusKeys.AbilitySkillLevel(2), StatusKeys.AbilitySkillLevel(3),
    ];

    /// <summary>
    /// The further keys of a player's "status" that another player's profile shows (the rules grant exactly
    /// these, and no write): the portrait, the guild, the banned mark and the passive skills' levels.
    /// </summary>
    public static readonly IReadOnlyList<string> ProfileStatus =
        [StatusKeys.Avatar, StatusKeys.GuildID, StatusKeys.GuildName, StatusKeys.IsBan, StatusKeys.PassiveSkill];

    /// <summary>The keys of a player's "counter" that another player's profile shows: the last time the player
    /// was seen playing (the online mark) and the VIP level (the badge). The rules grant exactly these, and no write.</summary>
    public static readonly IReadOnlyList<string> ProfileCounter = [CounterKeys.LastExitTime, CounterKeys.CurrentVipLevel];

    /// <summary>One public key of another player's "status" (<see cref="PublicStatus"/>, <see cref="DuelStatus"/>
    /// or <see cref="ProfileStatus"/>); any other key is a fault of the caller.</summary>
    public static string PublicStatusKey(string server, string uid, string key) =>
        PublicStatus.Contains(key) || DuelStatus.Contains(key) || ProfileStatus.Contains(key)
            ? UserRecord(server, uid, Status + "/" + key)
            : throw new ArgumentException($"\"{key}\" is not a public key of a player's status.", nameof(key));

    /// <summary>One public key of another player's "counter" (<see cref="ProfileCounter"/>); any other key is a fault of the caller.</summary>
    public static string PublicCounterKey(string server, string uid, string key) =>
        ProfileCounter.Contains(key)
            ? UserRecord(server, uid, Counter + "/" + key)
            : throw new ArgumentException($"\"{key}\" is not a public key of a player's counter.", nameof(key));

    /// <summary>One mail of a player's box, by its key (a push key, or a server-wide mail's key).</summary>
    public static string UserMail(string server, string uid, string mailKey) => UserRecord(server, uid, Mail) + "/" + Key(mailKey);

    /// <summary>One server-wide mail of the operators.</summary>
    public static string MainMailEntry(string key) => MainMail + "/" + Key(key);

    /// <summary>The key another player goes by in a player's friend lists: their server, "," and their uid.</summary>
    public static string PlayerKey(string server, string uid) => Key(server) + "," + Key(uid);

    /// <summary>A player's entry for a friend (keyed by <see cref="PlayerKey"/>) in their friend list.</summary>
    public static string FriendEntry(string server, string uid, string friendKey) =>
        UserRecord(server, uid, Friend + "/" + FriendKeys.List) + "/" + Key(friendKey);

    /// <summary>A request made to a player by the player of <paramref name="requesterKey"/> (<see cref="PlayerKey"/>).</summary>
    public static string FriendRequestEntry(string server, string uid, string requesterKey) =>
        UserRecord(server, uid, Friend + "/" + FriendKeys.Request) + "/" + Key(requesterKey);

    /// <summary>The count of the characters created on a server.</summary>
    public static string ServerUserCount(string server) => Server(server) + "/UserCount";

    /// <summary>The ranking rows of a server, keyed under "User" by uid.</summary>
    public static string Ranking(string server) => Server(server) + "/Ranking";

    /// <summary>The players' rows of a server's ranking, one child per uid, read ordered by one of <see cref="RankingKeys"/>.</summary>
    public static string RankingRows(string server) => Ranking(server) + "/" + RankingUser;

    public static string RankingRow(string server, string uid) => RankingRows(server) + "/" + Key(uid);

    /// <summary>The child of <see cref="Ranking"/> that holds the players' rows.</summary>
    public const string RankingUser = "User";

    /// <summary>The values the players' rows are ranked by (the rules index each): combat power, level, adventure progress.</summary>
    public static readonly IReadOnlyList<string> RankingKeys = ["power", "level", "chapter"];

    /// <summary>
    /// Where a report about a player goes: the day it was made (year-month-day, see <see cref="LogDay"/>), then
    /// one node per reported player named by the server, the uid and the name, then one text per report under a
    /// push key. The game masters read them; the server files each one for a player (<c>report.player</c>).
    /// </summary>
    public static string ReportsAbout(DateTimeOffset utc, int server, string uid, string plainName) =>
        Reports + "/" + LogDay(utc) + "/" + Key(string.Create(CultureInfo.InvariantCulture, $"SV{server} - {Key(uid)} - {plainName}"));

    public const string Reports = "Reports";

    /// <summary>The server's running total of purchase prices.</summary>
    public static string PurchaseTotal(string server) => Server(server) + "/Total_Money_Get";

    /// <summary>The names taken on a server, keyed by name.</summary>
    public static string Names(string server) => "Names/" + Key(server);

    /// <summary>The public chat of a server's region: servers 0-29 share one tree, the later ones another.</summary>
    public static string Chat(int serverNumber) => serverNumber <= 29 ? "GlobalData/Chat" : "GlobalData/ChatSv30";

    /// <summary>A public region channel (<see cref="ChatKeys.Regions"/>) of a server's chat tree; its messages
    /// are its children under push keys.</summary>
    public static string PublicChannel(int serverNumber, string region) => Chat(serverNumber) + "/" + ChatKeys.PublicFolder + "/" + Key(region);

    /// <summary>
    /// The private rooms, one tree for every game server, so that players of servers up to 29 and from 30 on
    /// reach each other; each room is a header naming its two players and their messages under push keys.
    /// </summary>
    public const string PrivateRooms = "GlobalData/Chat/Private";

    /// <summary>One private room (<see cref="PrivateChatKeys.User1"/>, <see cref="PrivateChatKeys.User2"/> and
    /// its messages under <see cref="PrivateChatKeys.Messages"/>).</summary>
    public static string PrivateRoom(string roomKey) => PrivateRooms + "/" + Key(roomKey);

    /// <summary>The messages of a private room.</summary>
    public static string PrivateRoomMessages(string roomKey) => PrivateRoom(roomKey) + "/" + PrivateChatKeys.Messages;

    /// <summary>A player's private conversations, one entry per partner.</summary>
    public static string PrivateChatEntries(string server, string uid) => UserRecord(server, uid, PrivateChats);

    /// <summary>One entry of a player's private conversations, keyed as <see cref="PrivateChatKeys"/> says.</summary>
    public static string PrivateChatEntry(string server, string uid, string entryKey) => PrivateChatEntries(server, uid) + "/" + Key(entryKey);

    /// <summary>Another player's portrait number, which any signed-in player reads (the rules grant it, no write).</summary>
    public static string PublicAvatar(string server, string uid) => UserRecord(server, uid, Status + "/" + StatusKeys.Avatar);

    /// <summary>When another player last played, which any signed-in player reads (whether they are online).</summary>
    public static string PublicLastExitTime(string server, string uid) => UserRecord(server, uid, Counter + "/" + CounterKeys.LastExitTime);

    /// <summary>
    /// The items two players of a server hold in a trade, kept by the server alone: the pair's node (its key the
    /// two uids in order, joined by ","), with each player's pieces in flight under their uid as an offer text.
    /// </summary>
    public static string TradeEscrow(string server, string uid, string partnerUid)
    {
        var (a, b) = string.CompareOrdinal(uid, partnerUid) <= 0 ? (uid, partnerUid) : (partnerUid, uid);
        return "ServerData/Trades/" + Key(server) + "/" + Key(a) + "," + Key(b);
    }

    /// <summary>The guilds of a realm ("RuinTower", "HopeLand").</summary>
    public static string Guilds(string realm) => "GlobalData/Guild/" + Key(realm);

    /// <summary>One guild's record node.</summary>
    public static string GuildRecord(string realm, string guildId) => Guilds(realm) + "/" + GuildKeys.GuildList + "/" + Key(guildId);

    /// <summary>A realm's guild ranking: one entry per guild, keyed by its id.</summary>
    public static string GuildRanks(string realm) => Guilds(realm) + "/" + GuildKeys.Rank;

    /// <summary>One guild's entry in its realm's ranking.</summary>
    public static string GuildRank(string realm, string guildId) => GuildRanks(realm) + "/" + Key(guildId);

    /// <summary>The members of a guild, keyed by server number, "," and uid.</summary>
    public static string GuildMembers(string realm, string guildId) => GuildRecord(realm, guildId) + "/" + GuildKeys.MemberList;

    /// <summary>A guild's chat channel inside its record node.</summary>
    public static string GuildChat(string realm, string guildId) => GuildRecord(realm, guildId) + "/" + GuildKeys.Chat;

    /// <summary>A member of a guild, keyed by the member's server number, "," and uid.</summary>
    public static string GuildMember(string realm, string guildId, string server, string uid) =>
        GuildRecord(realm, guildId) + "/" + GuildKeys.MemberList + "/" + GuildKeys.MemberKey(Key(server), Key(uid));

    /// <summary>A member of a guild by uid alone: what the access rules tell a member by.</summary>
    public static string GuildMemberUid(string realm, string guildId, string uid) =>
        GuildRecord(realm, guildId) + "/" + GuildKeys.MemberUid + "/" + Key(uid);

    /// <summary>A guild's members by uid alone (each holding the member's server number).</summary>
    public static string GuildMemberUids(string realm, string guildId) => GuildRecord(realm, guildId) + "/" + GuildKeys.MemberUid;

    /// <summary>A member of a guild by the member key (server number, "," and uid), as the guild's list keys it.</summary>
    public static string GuildMemberByKey(string realm, string guildId, string memberKey) => GuildMembers(realm, guildId) + "/" + Key(memberKey);

    /// <summary>One stored value of a guild's record (<see cref="GuildKeys.RecordValues"/>).</summary>
    public static string GuildValue(string realm, string guildId, string key) =>
        GuildKeys.RecordValues.Contains(key) ? GuildRecord(realm, guildId) + "/" + key : throw new ArgumentException($"\"{key}\" is not a value of a guild's record.", nameof(key));

    /// <summary>A guild's log, one line per push key.</summary>
    public static string GuildLogs(string realm, string guildId) => GuildRecord(realm, guildId) + "/" + GuildKeys.GuildLogs;


    /// <summary>The server's claim of a guild name in a realm, holding the guild's id: names are told apart as typed
    /// (letter case included), and the name is kept as a key by <see cref="NameKey"/>.</summary>
    public static string GuildNameClaim(string realm, string name) => ServerData + "/GuildNames/" + Key(realm) + "/" + NameKey(name);

    /// <summary>The server's day of a player's last guild check-in (a day start in server seconds).</summary>
    public static string GuildCheckInDay(string server, string uid) => ServerData + "/GuildCheckIns/" + Key(server) + "/" + Key(uid);

    /// <summary>The server's note of a player's guild quests paid on a day: the day's start ("day") and, under
    /// "paid", each slot paid that day. Only the server writes it; a slot paid stays paid whatever the player's
    /// own record says until the next day.</summary>
    public static string GuildQuestsPaid(string server, string uid) => ServerData + "/GuildQuests/" + Key(server) + "/" + Key(uid);

    /// <summary>
    /// A typed name as one key, told apart exactly as typed: every character a key may not hold, and "%", is
    /// written as "%" and its UTF-16 code in four hex digits, so that no two names share a key.
    /// </summary>
    public static string NameKey(string name)
    {
        var key = new System.Text.StringBuilder(name.Length);
        foreach (var c in name)
        {
            if (c == '%' || !DataPath.IsValidKey(c.ToString())) key.Append('%').Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else key.Append(c);
        }
        return Key(key.ToString());
    }

    /// <summary>The world-boss ranking of a group of ten servers.</summary>
    public static string WorldBossRanking(string realmInTen) => "GlobalData/WorldBossRanking/" + Key(realmInTen);

    /// <summary>The ranking of a group of ten servers on one day (a day start in seconds).</summary>
    public static string WorldBossDay(string realmInTen, long day) => WorldBossRanking(realmInTen) + "/" + day.ToString(CultureInfo.InvariantCulture);

    /// <summary>A player's entry in a day's world-boss ranking, keyed by server and uid.</summary>
    public static string WorldBossEntry(string realmInTen, long day, string server, string uid) =>
        WorldBossDay(realmInTen, day) + "/List/" + Key(server) + "_" + Key(uid);

    /// <summary>The count of the players of a group who fought the world boss on a day.</summary>
    public static string WorldBossFighterCount(string realmInTen, long day) => WorldBossDay(realmInTen, day) + "/UserCount";

    /// <summary>One reward code the operators made, keyed by the code as the player types it.</summary>
    public static string RewardCode(string code) => RewardCodes + "/" + Key(code);

    /// <summary>The server's mark that a player of a server has been counted among the users (once).</summary>
    public static string CountedUser(string server, string uid) => ServerData + "/CountedUsers/" + Key(server) + "/" + Key(uid);

    /// <summary>
    /// The server's mark that a store order bought by a player was used, written in the same change as the
    /// order's grant (so a receipt is used exactly when its grant is stored).
    /// </summary>
    public static string StoreOrderUse(string uid, string order) => ServerData + "/StoreOrders/" + Key(uid) + "/" + Key(order);

    /// <summary>The server's record of a player's world-boss fights on a server today: their count and the one last opened.</summary>
    public static string WorldBossFights(string server, string uid) => ServerData + "/WorldBossFights/" + Key(server) + "/" + Key(uid);

    /// <summary>The server's mark that an account passed a stage of the install funnel (counted once per account).</summary>
    public static string CountedInstall(string uid, string stage) => ServerData + "/CountedInstalls/" + Key(uid) + "/" + Key(stage);

    /// <summary>The server's mark of the one name a player holds in a server's name index (its key there).</summary>
    public static string NameClaim(string server, string uid) => ServerData + "/NameClaims/" + Key(server) + "/" + Key(uid);

    /// <summary>
    /// The name itself, as the player chose it, beside <see cref="NameClaim"/>: the one name the access rules let the
    /// player's own record take (the index's key escapes some characters, which a rule cannot do).
    /// </summary>
    public static string ClaimedName(string server, string uid) => ServerData + "/ClaimedNames/" + Key(server) + "/" + Key(uid);

    /// <summary>
    /// A player's chat spam counters for one kind of channel (public, guild, private, direct), on every game
    /// server: kept in the tree, so that they hold however the player's sends are spread over server processes.
    /// </summary>
    public static string ChatSpam(string uid, string channelKind) => ServerData + "/ChatSpam/" + Key(uid) + "/" + Key(channelKind);

    /// <summary>The server's day of the last energy gift a player of a server sent to one friend (<see cref="PlayerKey"/>).</summary>
    public static string FriendGiftDay(string server, string uid, string friendKey) =>
        ServerData + "/FriendGifts/" + Key(server) + "/" + Key(uid) + "/" + Key(friendKey);

    /// <summary>The install funnel's count of a stage on a UTC day; the year is part of the path, so the days
    /// of different years stay apart.</summary>
    public static string InstallStats(DateTimeOffset utc, string stage) =>
        "InstallStats/" + utc.UtcDateTime.ToString("yyyy'/'MM'/'dd", CultureInfo.InvariantCulture) + "/" + Key(stage);

    /// <summary>The server purchase logs, one child per UTC day (<see cref="LogDay"/>), each kept on disk until used.</summary>
    public const string Logs = "Logs";

    /// <summary>The server purchase logs of one day, by its key as the logs name it ("2024-9-30").</summary>
    public static string LogDayNode(string day) => Logs + "/" + Key(day);

    /// <summary>The game masters' audit: one child per UTC day, each line under a push key. Only game masters read it.</summary>
    public const string GmAudit = "GmAudit";

    /// <summary>One line of the game masters' audit on a UTC day.</summary>
    public static string GmAuditLine(DateTimeOffset utc, string key) => GmAudit + "/" + LogDay(utc) + "/" + Key(key);

    /// <summary>A player's record as it stood before a game master's copy replaced it, one per copy under a push key.</summary>
    public static string GmBackup(string server, string uid, string key) => ServerData + "/GmBackups/" + Key(server) + "/" + Key(uid) + "/" + Key(key);

    /// <summary>The server purchase logs of a UTC day, one folder per outcome ("complete" or "fail").</summary>
    public static string ServerPurchaseLogs(DateTimeOffset utc, string server, string outcome) =>
        Logs + "/" + LogDay(utc) + "/" + Key(server) + "/" + Key(outcome);

    /// <summary>The server's count of the reports a player filed on a UTC day.</summary>
    public static string ReportCount(DateTimeOffset utc, string uid) => ServerData + "/ReportCounts/" + LogDay(utc) + "/" + Key(uid);

    /// <summary>The server's count of the failed-purchase log lines a player wrote on a UTC day.</summary>
    public static string FailLogCount(DateTimeOffset utc, string uid) => ServerData + "/FailLogLines/" + LogDay(utc) + "/" + Key(uid);

    /// <summary>The day of a purchase log as its folder and its lines name it: year-month-day without leading zeros.</summary>
    public static string LogDay(DateTimeOffset utc) => string.Create(CultureInfo.InvariantCulture, $"{utc.Year}-{utc.Month}-{utc.Day}");

    /// <summary>A segment from outside the code, as one key.</summary>
    static string Key(string segment)
    {
        DataPath.CheckKey(segment);
        return segment;
    }
}
