using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.guild.window;

/// <summary>The manage tab: the guild coin, the level, member and cost lines of the upgrade, its button, and the leave button.</summary>
public sealed record GuildManageParts(SceneObject Page, Text Coin, Text Level, Text MaxMember, Text Cost, Button Upgrade, Button Leave);
