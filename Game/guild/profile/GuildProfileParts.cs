using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.guild.profile;

/// <summary>What the guild profile's layout made: the id, the loading sign, the name, level and master, the five status values and the notice.</summary>
public sealed record GuildProfileParts(Text GuildId, SceneObject Loading, Text Name, Text Level, Text Master, IReadOnlyList<Text> Status, Text Notice);
