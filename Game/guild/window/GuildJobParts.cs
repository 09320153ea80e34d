using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.guild.window;

/// <summary>The position panel "JobSelect": the member's name, the positions' list and its confirm and cancel buttons.</summary>
public sealed record GuildJobParts(SceneObject Panel, Text Name, Dropdown Dropdown, Button Confirm, Button Cancel);
