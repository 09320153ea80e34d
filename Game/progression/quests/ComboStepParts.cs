using Game.progression.ui;
using Platform.Engine;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.progression.quests;

/// <summary>One step of a combo row: its button, the badge with its motion, the claimed mark and the reward
/// cells (coins, diamonds, the item cells in their holder).</summary>
public sealed record ComboStepParts(Button Button, Image Badge, Animator BadgeMotion, SceneObject Claimed, RewardRowParts Rewards);
