using Game.combat.units;

namespace Game.combat.attacks;

/// <summary>
/// One attack on its way from an attacker to the units it hits: made by a unit's custom trigger or a skill,
/// carried by an attack object and resolved by each unit hit. The per-hit fields always hold the latest hit.
/// </summary>
public class Attack
{
    public bool IsSuccess;
    public bool IsCritical;
    public bool IsTrueClick;
    public bool IsSpell;
    public bool IsFatal;
    public long OutputDamage;
    public long finalDamage;
    public ObjectForAttack? OFA;
    public CharacterCombat? Attacker;
    public CharacterCombat? HittedTarget;

    // Basic attacks are made many times a second in a big fight; the record of one that only its own
    // attack object held goes back here when that object ends.
    static readonly Stack<Attack> free = new();
    bool rented;

    /// <summary>A blank record for an attack whose only holder will be its attack object.</summary>
    internal static Attack Rent()
    {
        var a = free.Count > 0 ? free.Pop() : new Attack();
        a.rented = true;
        return a;
    }

    /// <summary>Gives back a rented record once <paramref name="holder"/>, its attack object, is done with it.</summary>
    internal void ReleaseFrom(ObjectForAttack holder)
    {
        if (!rented || !ReferenceEquals(OFA, holder)) return;
        rented = false;
        IsSuccess = IsCritical = IsTrueClick = IsSpell = IsFatal = false;
        OutputDamage = finalDamage = 0;
        OFA = null;
        Attacker = HittedTarget = null;
        free.Push(this);
    }
}
