using Game.items;

namespace Game.progression;

/// <summary>One reward line of a quest goal; also an entry of a weighted reward table.</summary>
public class Reward
{
    /// <summary>0 coins, 1 diamonds, 2 item, 3 battle-pass EXP.</summary>
    public int optionIndex;

    /// <summary>The catalogue item of an item line.</summary>
    public ItemData? itemData;

    public int amount;

    /// <summary>The entry's weight in a draw.</summary>
    public int randomValue;

    public int AMOUNT
    {
        get => amount;
        set => amount = value;
    }
}
