namespace Game.items;

/// <summary>The class that a weapon serves; also the player's class, which the worn weapon sets.</summary>
public enum WeaponClass
{
    Sword,
    Archer,
    Knight,
    Mage,
    None,
}
