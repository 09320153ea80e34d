using Game.progression.ui;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.progression.battlepass;

/// <summary>A reward slot of a level card: coins, diamonds or an item, one shown at a time (in the order of
/// the reward kinds); the item has a level badge with its number.</summary>
public sealed record RewardSlotParts(SceneObject Root, AmountCellParts Coin, AmountCellParts Diamond, ItemCellParts Item, SceneObject Badge,
    Text BadgeLevel)
{
    /// <summary>The coin, diamond and item parts, by reward kind.</summary>
    public SceneObject[] Kinds => [Coin.Root, Diamond.Root, Item.Root];
}
