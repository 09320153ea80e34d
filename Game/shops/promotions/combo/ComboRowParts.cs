using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.promotions.combo;

/// <summary>One goal's row of the combo panel: its progress text, its claim button and its reward cells.</summary>
public sealed record ComboRowParts(SceneObject Row, Text Progress, Button Claim, IReadOnlyList<ComboCellParts> Cells);
