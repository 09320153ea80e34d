using Game.progression.quests;
using Platform.Engine;

namespace Game.progression.ui;

/// <summary>A row of reward cells (a quest card's, a combo step's): coins, diamonds, battle-pass EXP where the
/// row shows it, and the item cells in their holder.</summary>
public sealed record RewardRowParts(AmountCellParts Coin, AmountCellParts Diamond, AmountCellParts? Exp, SceneObject Items,
    IReadOnlyList<ItemCellParts> ItemCells)
{
    /// <summary>Hides every cell.</summary>
    public void Hide()
    {
        foreach (var cell in (SceneObject?[])[Coin.Root, Diamond.Root, Items, Exp?.Root]) cell?.SetActive(false);
        foreach (var cell in ItemCells) cell.Root.SetActive(false);
    }

    /// <summary>Shows the cell of each reward line with its amount, items in the next free item cell with
    /// "x" before the count; lines with no cell (EXP where there is none, items past the cells) show nothing.
    /// Cells are only switched on.</summary>
    public void Show(IEnumerable<Reward> rewards)
    {
        var nextItem = 0;
        foreach (var reward in rewards)
        {
            var amount = reward.AMOUNT.ToString(System.Globalization.CultureInfo.InvariantCulture);
            switch (reward.optionIndex)
            {
                case Reward.Gold:
                    Coin.Show(amount);
                    break;
                case Reward.Diamond:
                    Diamond.Show(amount);
                    break;
                case Reward.BattlePassExp:
                    Exp?.Show(amount);
                    break;
                case Reward.Item when nextItem < ItemCells.Count:
                    Items.SetActive(true);
                    ItemCells[nextItem++].Show(reward.itemData, "x" + amount);
                    break;
            }
        }
    }
}
