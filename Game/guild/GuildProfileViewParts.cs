using Platform.UI.Widgets;

namespace Game.guild;

/// <summary>What the guild profile (<see cref="GuildProfileView"/>) fills: the guild's name, level and members, and
/// the line that says the guild is loading or could not be read.</summary>
public sealed record GuildProfileViewParts(Text Name, Text Level, Text Members, Text Status);
