using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.guild.furniture;

/// <summary>What the furniture board's layout made: the wood in the bag, the nine rows, and the amount dialog with its slider, its two amount texts and its buttons.</summary>
public sealed record FurnitureBoardParts(Text WoodCount, IReadOnlyList<FurnitureRowParts> Rows, SceneObject Dialog, Slider Slider, Text WoodSelect, Text GuildCoin, Button Confirm, Button Cancel, Button Close);
