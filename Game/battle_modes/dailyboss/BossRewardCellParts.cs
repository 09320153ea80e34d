using Game.items;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.battle_modes.dailyboss;

/// <summary>A reward cell of a boss card: the cell (with the item's details on a long press), its picture and
/// count, and the level badge with its number.</summary>
public sealed record BossRewardCellParts(SceneObject Cell, ItemDetailsButton Details, Image Icon, Text Count, SceneObject Level, Text LevelText);
