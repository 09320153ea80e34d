namespace Game.items;

/// <summary>How an item is worn. Values above <see cref="Pet_Bell"/> are fashion pieces.</summary>
public enum WearableType
{
    Earring,
    Ring,
    Necklace,
    Suit,
    Weapon,
    Sub_Weapon,
    Rune,
    Pet_Horn,
    Pet_Suit,
    Pet_Bell,
    Fashion_Hat,
    Fashion_Mask,
    Fashion_Weapon,
    Fashion_Sub_Weapon,
    Fashion_Suit,
    Fashion_Wing,
    Fashion_Hair,
    Fashion_Face,
    Fashion_Rune,
}
