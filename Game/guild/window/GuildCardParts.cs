using Platform.UI.Widgets;

namespace Game.guild.window;

/// <summary>One card of the join list: the guild's name, level and members, its profile button, the level it asks for, and the join button.</summary>
public sealed record GuildCardParts(Text Name, Text Level, Text Member, Button Profile, Text RequestLevel, Button JoinButton, JointGuildButton Join);
