using Platform.Cloud.Server;

namespace Game.guild.server;

/// <summary>Every guild operation of the database server: founding, joining, the check-in, the upgrade, the member actions, the notice and the day's upkeep.</summary>
public static class GuildOperations
{
    public static void Register(DatabaseHost host)
    {
        GuildCreateOperation.Register(host);
        GuildJoinOperation.Register(host);
        GuildCheckInOperation.Register(host);
        GuildUpgradeOperation.Register(host);
        GuildMemberOperations.Register(host);
        GuildNoticeOperation.Register(host);
        GuildUpkeepOperation.Register(host);
    }
}
