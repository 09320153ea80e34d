using Game.items;
using Game.player;
using Game.shell.data;

namespace Game.combat.skills;

/// <summary>
/// The skill class index k of the store's lists "class" + k and of the player's arrays "abilitySkillLevel_"
/// + k and "UseSlot_Skill_" + k: 0 Sword, 1 Mage, 2 Archer, 3 Knight (an order of its own, not that of
/// <see cref="WeaponClass"/>). The arrays are reached through this fixed table, never by name at run time.
/// </summary>
public static class SkillClass
{
    public const int Count = 4;
    public const int SlotCount = 4;

    /// <summary>The skill class of a weapon class; -1 for None.</summary>
    public static int Of(WeaponClass weaponClass) => weaponClass switch
    {
        WeaponClass.Sword => 0,
        WeaponClass.Mage => 1,
        WeaponClass.Archer => 2,
        WeaponClass.Knight => 3,
        _ => -1,
    };

    /// <summary>The weapon class of a skill class.</summary>
    public static WeaponClass WeaponOf(int k) => k switch
    {
        0 => WeaponClass.Sword,
        1 => WeaponClass.Mage,
        2 => WeaponClass.Archer,
        3 => WeaponClass.Knight,
        _ => WeaponClass.None,
    };

    /// <summary>The status key of the ability levels of class k.</summary>
    public static string LevelKey(int k) => StatusKeys.AbilitySkillLevel(k);

    /// <summary>The status key of the four use slots of class k.</summary>
    public static string SlotKey(int k) => StatusKeys.UseSlotSkill(k);

    /// <summary>The player's ability levels of class k, by ability index.</summary>
    public static int[] Levels(PlayerStatus p, int k) => k switch
    {
        0 => p.abilitySkillLevel_0,
        1 => p.abilitySkillLevel_1,
        2 => p.abilitySkillLevel_2,
        3 => p.abilitySkillLevel_3,
        _ => [],
    };

    /// <summary>The player's four use slots of class k (ability indices, -1 for empty).</summary>
    public static int[] Slots(PlayerStatus p, int k) => k switch
    {
        0 => p.UseSlot_Skill_0,
        1 => p.UseSlot_Skill_1,
        2 => p.UseSlot_Skill_2,
        3 => p.UseSlot_Skill_3,
        _ => [-1, -1, -1, -1],
    };

    public static void SetLevels(PlayerStatus p, int k, int[] levels)
    {
        switch (k)
        {
            case 0: p.abilitySkillLevel_0 = levels; break;
            case 1: p.abilitySkillLevel_1 = levels; break;
            case 2: p.abilitySkillLevel_2 = levels; break;
            case 3: p.abilitySkillLevel_3 = levels; break;
        }
    }

    public static void SetSlots(PlayerStatus p, int k, int[] slots)
    {
        switch (k)
        {
            case 0: p.UseSlot_Skill_0 = slots; break;
            case 1: p.UseSlot_Skill_1 = slots; break;
            case 2: p.UseSlot_Skill_2 = slots; break;
            case 3: p.UseSlot_Skill_3 = slots; break;
        }
    }

    /// <summary>Entry <paramref name="i"/> of an array, or <paramref name="otherwise"/> outside it (a record stored shorter).</summary>
    public static int At(int[] values, int i, int otherwise = 0) => i >= 0 && i < values.Length ? values[i] : otherwise;

    /// <summary>The player's level of the ability in use slot <paramref name="slot"/> of the player's own class; 0
    /// for class None, an empty slot or an unlearnt ability.</summary>
    public static int LevelInSlot(PlayerStatus p, int slot)
    {
        var k = Of(p.classPlayer);
        if (k < 0) return 0;
        return At(Levels(p, k), At(Slots(p, k), slot, -1));
    }
}
