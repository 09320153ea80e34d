using Game.items;

namespace Game.combat.content;

/// <summary>What kind of figure a unit is.</summary>
public enum UnitKind
{
    hero,
    monster,
    boss,
}

/// <summary>A fighting unit as the content writes it: its figure, its stats (the stored fields of its status
/// by name), the buffs its template carries, its custom triggers and its death reward.</summary>
public sealed class UnitRecord
{
    public string name = "";
    public UnitKind kind = UnitKind.monster;
    public WeaponClass weaponClass = WeaponClass.None;
    public string look = "slime";
    public string biome = "meadow";
    public List<string> looks = [];
    public Dictionary<string, double> stats = [];
    public List<string> buffs = [];
    public List<TriggerRecord> triggers = [];
    public bool canKnockBack = true;
    public int dropExp;
    public int dropCoin;
}
