namespace Game.guild.actions;

/// <summary>What an option of the position list or the successor list stands for: the position it gives, or the member it names.</summary>
public sealed record CustomOptionData(int memberType, GuildMember? member);
