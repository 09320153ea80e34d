using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.character.forge;

/// <summary>A row of the upgrade tab's stat columns: the row, shown while the item has that stat, and its text.</summary>
public sealed record ValueRowParts(SceneObject Row, Text Text);
