using Game.progression.ui;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.progression.quests;

/// <summary>
/// What <see cref="QuestCardLayout"/> puts in a quest card, for the quest it shows to fill: the description,
/// the reward row (coins, diamonds, the item cells in their holder, battle-pass EXP), the icon, the claim
/// button, the progress bar and its text, the finished mark and the lock cover of a battle-pass week ahead.
/// </summary>
public sealed record QuestCardParts(
    Text Detail,
    RewardRowParts Rewards,
    Image Icon,
    Button Claim,
    Image Bar,
    Text Progress,
    SceneObject Finished,
    SceneObject Lock);
