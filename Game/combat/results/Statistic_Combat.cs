namespace Game.combat.results;

/// <summary>The running sums of a battle, over the units that carry a listener: damage dealt and taken,
/// criticals, dodges, healing, what armour and shields took off, and kills.</summary>
public class Statistic_Combat
{
    public int kill;
    public long DamageDeal;
    public long CriticalDamage;
    public long DamageReceive;
    public long DamageDodged;
    public long Heal;
    public long DamageReduce;
    public float time_use;
}
