namespace Game.guild.records;

/// <summary>
/// One reading of a guild: the record (a fresh one), whether it exists at all, and the keys of the member
/// entries left out because they hold no name or no position.
/// </summary>
public sealed record GuildRead(GuildData Guild, bool Exists, IReadOnlyList<string> BrokenMembers);
