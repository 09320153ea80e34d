using Game.player;

namespace Game.combat.skills;

/// <summary>
/// The status getters a spell attack may take its damage from, by the names the skill data uses. The names
/// map to getters through this fixed table, never by reflection on names that come from data; "GetCriChange"
/// is offered by the skill editor's list but names no getter, so an action naming it is refused when the
/// skills are read.
/// </summary>
public static class StatusOption
{
    public static readonly string[] option =
    [
        "GetHp", "GetMaxHp", "GetHpRegen", "GetAttack", "GetSpellPower", "GetDefend", "GetAttackSpeed", "GetDodge", "GetCriChange",
        "GetCriDamage", "GetCooldown", "GetShield", "GetAttackRange", "GetMoveSpeed", "GetSTR", "GetAGI", "GetINT",
    ];

    static readonly Dictionary<string, Func<CharacterStatusBase, double?>> getters = new(StringComparer.Ordinal)
    {
        ["GetHp"] = s => s.GetHp(),
        ["GetMaxHp"] = s => s.GetMaxHp(),
        ["GetHpRegen"] = s => s.GetHpRegen(),
        ["GetAttack"] = s => s.GetAttack(),
        ["GetSpellPower"] = s => s.GetSpellPower(),
        ["GetDefend"] = s => s.GetDefend(),
        ["GetAttackSpeed"] = s => s.GetAttackSpeed(),
        ["GetDodge"] = s => s.GetDodge(),
        ["GetCriDamage"] = s => s.GetCriDamage(),
        ["GetCooldown"] = s => s.GetCooldown(),
        ["GetShield"] = s => s.GetShield(),
        ["GetAttackRange"] = s => s.GetAttackRange(),
        ["GetMoveSpeed"] = s => s.GetMoveSpeed(),
        ["GetSTR"] = s => (s as PlayerStatus)?.GetSTR(),
        ["GetAGI"] = s => (s as PlayerStatus)?.GetAGI(),
        ["GetINT"] = s => (s as PlayerStatus)?.GetINT(),
    };

    /// <summary>Whether <paramref name="name"/> names a getter a spell attack can read.</summary>
    public static bool Names(string name) => getters.ContainsKey(name);

    /// <summary>The value of the getter <paramref name="name"/> on <paramref name="status"/>; false for a name
    /// that is no getter, or an attribute of a unit that has none (a monster's STR).</summary>
    public static bool TryRead(string name, CharacterStatusBase status, out double value)
    {
        value = 0;
        if (!getters.TryGetValue(name, out var getter) || getter(status) is not { } v) return false;
        value = v;
        return true;
    }
}
