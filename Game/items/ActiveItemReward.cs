namespace Game.items;

/// <summary>One item that using a box (<see cref="ActiveItemType.Item"/>) gives, with its count.</summary>
public sealed class ActiveItemReward
{
    public ItemData? itemData;
    public int count = 1;

    internal ActiveItemReward Copy() => new() { itemData = itemData, count = count };
}
