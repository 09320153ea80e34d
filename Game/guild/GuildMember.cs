namespace Game.guild;

/// <summary>
/// A member of a guild, stored under the guild's "memberList" keyed by the member's server number, "," and
/// uid (the key is <see cref="userId"/>, not stored). <see cref="memberType"/> is the member's position.
/// </summary>
[Serializable]
public sealed class GuildMember
{
    public const int GUILD_MASTER = 0;
    public const int GUILD_MEMBER = 1;
    public const int GUILD_DEPUTY = 2;
    public const int GUILD_BOUNTY_HUNTER = 3;
    public const int GUILD_SENIOR = 4;

    /// <summary>The avatar number; -1 for the member's uploaded photo.</summary>
    public int image;

    /// <summary>The member key: server number, "," and uid (the node's key, filled when read).</summary>
    [NonSerialized] public string userId = "";

    public string userName = "";
    public int userLevel;

    /// <summary>The member's own game server (members of every server of a realm share a guild).</summary>
    public int server;

    public int memberType = GUILD_MEMBER;

    /// <summary>Reputation the member earned for the guild; the week's count rises with it.</summary>
    public int reputation_total;
    public int reputation_week;

    /// <summary>The member's last report in the guild room: when (server seconds) and where.</summary>
    public long in_last;
    public float in_x;
    public float in_y;

    /// <summary>Server seconds when the member's own guild window last loaded the guild; 0 for never.</summary>
    public long lastLogin;

    /// <summary>The member's sort key: the reputation plus the position's bonus, so positions group from the master down.</summary>
    public int GetPower() => unchecked(reputation_total + memberType switch
    {
        GUILD_MASTER => 10_000_000,
        GUILD_DEPUTY => 8_000_000,
        GUILD_BOUNTY_HUNTER => 6_000_000,
        GUILD_SENIOR => 4_000_000,
        _ => 0,
    });

    /// <summary>The cloud uid part of <see cref="userId"/>; empty when the key is not "server,uid".</summary>
    public string Uid => userId.Split(',') is [_, var uid] ? uid : "";
}
