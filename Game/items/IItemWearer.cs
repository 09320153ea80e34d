namespace Game.items;

/// <summary>
/// What items need of the player status that wears them: the values that requirements test, and the item
/// layer that worn items add to. Item stats name their target field ("i_attack", "p_maxHp", "i_STR"), so the
/// status resolves those names through its own table of fields.
/// </summary>
public interface IItemWearer
{
    int GetLevel();

    /// <summary>Strength with its item bonus.</summary>
    int GetSTR();

    int GetAGI();

    int GetINT();

    /// <summary>The number type of the item-layer field with that name, or <see cref="ItemStatField.None"/>.</summary>
    ItemStatField GetItemStatField(string fieldName);

    /// <summary>Adds to an int field of the item layer.</summary>
    void AddItemStat(string fieldName, int amount);

    /// <summary>Adds to a float field of the item layer.</summary>
    void AddItemStat(string fieldName, float amount);

    /// <summary>A worn weapon sets the wearer's class and its item attack range (set, not added).</summary>
    void WearWeapon(WeaponClass weaponClass, float attackRange);
}
