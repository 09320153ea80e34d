/*
 * Keeps item stats in two dictionaries by field name, so a test can read back exactly what the
 * item code added. A caller asks GetItemStatField for the number type of a name and then uses the
 * matching AddItemStat overload.
 */
using Game.items;

namespace Tests.items;

/// <summary>A status with a handful of item-layer fields of both number types.</summary>
internal sealed class FakeWearer : IItemWearer
{
    public readonly Dictionary<string, int> Ints = new()
    {
        ["i_attack"] = 0,
        ["i_defend"] = 0,
        ["i_attackSpeed"] = 0,
        ["i_STR"] = 0,
        ["i_AGI"] = 0,
        ["i_INT"] = 0,
        ["p_attack"] = 0,
    };

    public readonly Dictionary<string, float> Floats = new()
    {
        ["i_criChance"] = 0,
        ["i_criDamage"] = 0,
        ["i_dodge"] = 0,
        ["i_cooldown"] = 0,
    };

    public int Level = 1;
    public int STR = 1;
    public int AGI = 1;
    public int INT = 1;
    public WeaponClass ClassPlayer = WeaponClass.None;
    public float AttackRange;

    public int GetLevel() => Level;
    public int GetSTR() => STR;
    public int GetAGI() => AGI;
    public int GetINT() => INT;

    public ItemStatField GetItemStatField(string fieldName) =>
        Ints.ContainsKey(fieldName) ? ItemStatField.Int : Floats.ContainsKey(fieldName) ? ItemStatField.Float : ItemStatField.None;

    /// <summary>
    /// Adding to a name that is not in the dictionary throws, so a wrong name or number type fails
    /// the test at once. A negative amount takes a stat off again.
    /// </summary>
    public void AddItemStat(string fieldName, int amount) => Ints[fieldName] += amount;
    public void AddItemStat(string fieldName, float amount) => Floats[fieldName] += amount;

    /// <summary>
    /// This replaces the class and range and does not add to them.
    /// </summary>
    public void WearWeapon(WeaponClass weaponClass, float attackRange)
    {
        ClassPlayer = weaponClass;
        AttackRange = attackRange;
    }
}
