using Platform.UI.Widgets;

namespace Game.gm.tools;

/// <summary>The record copy's buttons and the line that says how the last copy or check went.</summary>
public sealed record CopyToolParts(Button Copy, Button Check, Text Report);
