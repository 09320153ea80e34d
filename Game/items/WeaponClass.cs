namespace Game.items;

/// <summary>The class of a weapon, and so of the player who wields it.</summary>
public enum WeaponClass
{
    Sword = 0,
    Archer = 1,
    Knight = 2,
    Mage = 3,
    None = 4,
}
