using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shops.promotions.combo;

/// <summary>A reward cell of a combo goal: its icon, its amount and the mark shown once the goal is claimed.</summary>
public sealed record ComboCellParts(SceneObject Cell, Image Icon, Text Amount, SceneObject Claimed);
