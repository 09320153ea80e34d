namespace Game.items;

/// <summary>What using an item from the bag does.</summary>
public enum ActiveItemType
{
    Properties,
    Item,
    HairStyle,
    HairColor,
}
