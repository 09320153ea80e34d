using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shell.ui;

/// <summary>One panel of the message box: the panel, its message and the label of its closing or confirming button.</summary>
public sealed record MessagePanelParts(SceneObject Panel, Text Message, Text Button);
