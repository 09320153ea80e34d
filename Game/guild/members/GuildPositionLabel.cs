using Platform.Rendering;

namespace Game.guild.members;

/// <summary>How a member card names each position: its text, colour and size. Any other value keeps the card's own text.</summary>
public sealed record GuildPositionLabel(string Text, Color Color, float Size)
{
    public static GuildPositionLabel? For(int position) => position switch
    {
        GuildMember.GUILD_MASTER => new("Guild Master", new Color(0, 1, 0, 1), 30),
        GuildMember.GUILD_DEPUTY => new("Guild Deputy", new Color(1, 235 / 255f, 4 / 255f, 1), 28),
        GuildMember.GUILD_BOUNTY_HUNTER => new("Bounty Hunter", new Color(1, 0, 0, 1), 26),
        GuildMember.GUILD_SENIOR => new("Guild Senior", new Color(1, 0.5f, 0.2f, 1), 24),
        GuildMember.GUILD_MEMBER => new("Member", new Color(1, 1, 1, 1), 22),
        _ => null,
    };
}
