using Game.items;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.battle_modes.soultower;

/// <summary>What <see cref="SoulTower_WindowLayout"/> made for the soul tower window: the page's seven floor
/// buttons (place i at i) and the selected floor's soul cell with its picture and the soul's details.</summary>
public sealed record SoulTowerParts(IReadOnlyList<TowerFloorParts> Floors, SceneObject Soul, Image SoulIcon, ItemDetailsButton SoulDetails);
