using Game.player;

namespace Game.lobby.pets;

/// <summary>
/// A pet's stats: the full stat layers of a fighting unit, with a name, a level and EXP, and a power of its
/// own. <see cref="LEVEL"/> and <see cref="EXP"/> keep values of their own, apart from the plain fields.
/// </summary>
public class PetStatus : CharacterStatusBase
{
    public string characterName = "";
    public int level = 1;
    public int exp;

    public int LEVEL { get; set; } = 1;

    public int EXP { get; set; } = 1;

    /// <summary>The pet's power, worked out in single precision in a fixed order and rounded half to even.</summary>
    public override long GetCharacterPower()
    {
        float a = GetAttack(), r = GetAttackRange(), c = GetCriChance(), d = GetCriDamage(), s = GetAttackSpeed();
        float f = GetDefend(), g = GetHpRegen(), o = GetDodge(), q = GetCC_Resistance();
        var hp = _hp_p;
        var power = a * r / 100f + (a + c / 100f * a * (d / 100f)) * s / 100f + f + (float)(hp / 10) + g / 5f + o / 100f * (float)(GetDefend() + hp) + q / 100f * a;
        return (int)MathF.Round(power, MidpointRounding.ToEven);
    }
}
