using Platform.UI.Widgets;

namespace Game.guild.window;

/// <summary>A log line: its text and its age line.</summary>
public sealed record GuildLogCardParts(Text Line, Text Age);
