using Platform.Cloud.Database;

namespace Game.guild.server;

/// <summary>
/// The guild window's requests to the database server, one per action; the server works on the caller's own
/// stored guild (joining names the guild to join) and answers with a <see cref="GuildAnswer"/> or refuses with
/// the reason the player reads. A member is named by its key: server number, "," and uid.
/// </summary>
public static class GuildCalls
{
    public const string Create = "guild.create";
    public const string Join = "guild.join";
    public const string CheckIn = "guild.checkin";
    public const string Upgrade = "guild.upgrade";
    public const string Kick = "guild.kick";
    public const string SetPosition = "guild.position";
    public const string Leave = "guild.leave";
    public const string HandOver = "guild.handover";
    public const string Notice = "guild.notice";
    public const string Upkeep = "guild.upkeep";

    public static Task<GuildAnswer> CreateAsync(DatabaseClient db, string server, string name) => db.CallAsync<GuildAnswer>(Create, new { server, name });

    public static Task<GuildAnswer> JoinAsync(DatabaseClient db, string server, string guildId) => db.CallAsync<GuildAnswer>(Join, new { server, guildId });

    public static Task<GuildAnswer> CheckInAsync(DatabaseClient db, string server) => db.CallAsync<GuildAnswer>(CheckIn, new { server });

    public static Task<GuildAnswer> UpgradeAsync(DatabaseClient db, string server) => db.CallAsync<GuildAnswer>(Upgrade, new { server });

    public static Task<GuildAnswer> KickAsync(DatabaseClient db, string server, string member) => db.CallAsync<GuildAnswer>(Kick, new { server, member });

    public static Task<GuildAnswer> SetPositionAsync(DatabaseClient db, string server, string member, int position) =>
        db.CallAsync<GuildAnswer>(SetPosition, new { server, member, position });

    public static Task<GuildAnswer> LeaveAsync(DatabaseClient db, string server) => db.CallAsync<GuildAnswer>(Leave, new { server });

    public static Task<GuildAnswer> HandOverAsync(DatabaseClient db, string server, string member) => db.CallAsync<GuildAnswer>(HandOver, new { server, member });

    public static Task<GuildAnswer> NoticeAsync(DatabaseClient db, string server, string text) => db.CallAsync<GuildAnswer>(Notice, new { server, text });

    public static Task<GuildAnswer> UpkeepAsync(DatabaseClient db, string server) => db.CallAsync<GuildAnswer>(Upkeep, new { server });
}
