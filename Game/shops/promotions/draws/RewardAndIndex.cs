using Game.progression.quests;

namespace Game.shops.promotions.draws;

/// <summary>A candidate of a draw: the reward line and its cell or card position in the table.</summary>
public sealed record RewardAndIndex(Reward reward, int index);
