using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.guild.window;

/// <summary>A confirmation panel: its question and its confirm and cancel buttons.</summary>
public sealed record GuildConfirmParts(SceneObject Panel, Text Text, Button Confirm, Button Cancel);
