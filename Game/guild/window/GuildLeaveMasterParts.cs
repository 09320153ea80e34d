using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.guild.window;

/// <summary>The master's leave panel: the successor's list and its confirm and cancel buttons.</summary>
public sealed record GuildLeaveMasterParts(SceneObject Panel, Dropdown Dropdown, Button Confirm, Button Cancel);
