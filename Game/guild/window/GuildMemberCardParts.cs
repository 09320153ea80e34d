using Platform.UI.Widgets;

namespace Game.guild.window;

/// <summary>A member card: the picture (its button opens the profile) with the level on it, the name, the position, the total and week reputation, the last-seen line, and on a leader's card the kick and position buttons.</summary>
public sealed record GuildMemberCardParts(Image Icon, Button IconButton, Text Level, Text Name, Text Type, Text Total, Text Week, Text Online, Button? Kick, Button? SelectJob);
