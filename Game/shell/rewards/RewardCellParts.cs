using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.shell.rewards;

/// <summary>A cell of the reward popup: the cell, its icon and its amount.</summary>
public sealed record RewardCellParts(SceneObject Root, Image Icon, Text Amount);
