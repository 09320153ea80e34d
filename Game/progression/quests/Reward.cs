using Game.items;

namespace Game.progression.quests;

/// <summary>One reward line of a quest goal; also an entry of a weighted reward table.</summary>
public class Reward
{
    /// <summary>The labels of <see cref="optionIndex"/>, in its order.</summary>
    public static readonly string[] option = ["Gold", "Diamond", "Item", "battlePass_exp"];

    public const int Gold = 0;
    public const int Diamond = 1;
    public const int Item = 2;
    public const int BattlePassExp = 3;

    /// <summary>0 coins, 1 diamonds, 2 item, 3 battle-pass EXP.</summary>
    public int optionIndex;

    /// <summary>The catalogue item of an item line.</summary>
    public ItemData? itemData;

    public int amount = 1;

    /// <summary>The entry's weight in a draw; quests do not read it.</summary>
    public int randomValue;

    public int AMOUNT
    {
        get => amount;
        set => amount = value;
    }
}
