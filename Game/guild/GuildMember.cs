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

    [NonSerialized] public string userId = "";

    public int memberType = GUILD_MEMBER;
}
