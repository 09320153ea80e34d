using Game.combat.results;
using Platform.UI.Events;

namespace Game.player;

/// <summary>The stats of a monster or boss: its template's numbers plus its name and death reward.</summary>
public class MonsterStatus : CharacterStatusBase, IPointerDownHandler
{
    public string characterName = "";
    public int dropCoin;
    public int dropExp;
    public bool dropValuesSet;
    public int dropCoin_p;
    public int dropExp_p;

    /// <summary>Prepares the death reward on a template, once per template for the whole run.</summary>
    public void SetupDropValues()
    {
        if (dropValuesSet) return;
        dropCoin_p = dropCoin;
        dropExp_p = dropExp;
        dropValuesSet = true;
    }

    /// <summary>A press on the monster shows its stat sheet while the press lasts.</summary>
    public void OnPointerDown(PointerEventData pointer) => Canvas_Monster_Status.instance?.Show(this);

    public override long GetCharacterPower()
    {
        float a = GetAttack();
        var r = GetAttackRange();
        float s = GetAttackSpeed();
        var c = GetCriChance();
        var d = GetCriDamage();
        float f = GetDefend();
        var h = _hp_p;
        var g = GetHpRegen();
        var v = GetDodge();
        var q = GetCC_Resistance();
        var power = r * a / 100f
            + (a + c / 100f * a * d / 100f) * s / 100f
            + f
            + h / 10
            + g / 5f
            + v / 100f * (GetDefend() + h)
            + q / 100f * a;
        return (long)MathF.Round(power, MidpointRounding.ToEven);
    }
}
