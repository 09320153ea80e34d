using Platform.UI.Widgets;

namespace Game.combat.results;

/// <summary>What a cell of the result panel's dropped items holds, the template and each copy its own: the
/// item's icon.</summary>
public sealed record DropCellParts(Image Icon);
