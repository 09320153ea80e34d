namespace Game.guild.positions;

/// <summary>
/// Who may do what in a guild, by position: the master acts on every other member, the deputy on members,
/// bounty hunters and seniors; the master and the deputy upgrade the guild; the master alone writes the
/// notice and hands the guild over. Appointments keep one deputy, two bounty hunters and three seniors at
/// most; the master's position passes only by the hand-over. The window shows only what these allow, and the
/// server's guild operations refuse the rest.
/// </summary>
public static class GuildRights
{
    public const int MaxBountyHunters = 2;
    public const int MaxSeniors = 3;

    /// <summary>Whether a member of position <paramref name="actor"/> may kick or appoint one of position <paramref name="target"/>.</summary>
    public static bool MayActOn(int actor, int target) => actor switch
    {
        GuildMember.GUILD_MASTER => target != GuildMember.GUILD_MASTER,
        GuildMember.GUILD_DEPUTY => target is GuildMember.GUILD_MEMBER or GuildMember.GUILD_BOUNTY_HUNTER or GuildMember.GUILD_SENIOR,
        _ => false,
    };

    public static bool MayUpgrade(int actor) => actor is GuildMember.GUILD_MASTER or GuildMember.GUILD_DEPUTY;

    public static bool MayWriteNotice(int actor) => actor == GuildMember.GUILD_MASTER;

    /// <summary>
    /// The positions offered when a member of position <paramref name="actor"/> appoints someone in a guild whose
    /// members hold <paramref name="positions"/> (the one appointed counted among them), in the list's order:
    /// deputy while there is none and the appointer is not one, bounty hunter below two, senior below three, and
    /// member always.
    /// </summary>
    public static List<int> OfferedPositions(IEnumerable<int> positions, int actor)
    {
        var held = positions.ToList();
        var offered = new List<int>();
        if (!held.Contains(GuildMember.GUILD_DEPUTY) && actor != GuildMember.GUILD_DEPUTY) offered.Add(GuildMember.GUILD_DEPUTY);
        if (held.Count(p => p == GuildMember.GUILD_BOUNTY_HUNTER) < MaxBountyHunters) offered.Add(GuildMember.GUILD_BOUNTY_HUNTER);
        if (held.Count(p => p == GuildMember.GUILD_SENIOR) < MaxSeniors) offered.Add(GuildMember.GUILD_SENIOR);
        offered.Add(GuildMember.GUILD_MEMBER);
        return offered;
    }

    /// <summary>The option's text of a position in the appointment list.</summary>
    public static string OptionText(int position) => position switch
    {
        GuildMember.GUILD_DEPUTY => "Deputy",
        GuildMember.GUILD_BOUNTY_HUNTER => "Bounty Hunter",
        GuildMember.GUILD_SENIOR => "Senior",
        _ => "Member",
    };

    /// <summary>What the log's "Set" line says after the member's name for a new position.</summary>
    public static string Designation(int position) => position switch
    {
        GuildMember.GUILD_DEPUTY => " is designated as deputy",
        GuildMember.GUILD_SENIOR => " is designated as senior",
        GuildMember.GUILD_BOUNTY_HUNTER => " is designated as bounty hunter",
        _ => " is designated as nember",
    };
}
