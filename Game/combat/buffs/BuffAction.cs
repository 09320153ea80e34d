using System.Globalization;
using System.Numerics;
using Game.combat.attacks;
using Game.combat.numbers;
using Game.player;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;

namespace Game.combat.buffs;

/// <summary>
/// One action of a buff: a stat change of each target (remembered, so that the buff can give it back), a
/// heal or damage, another buff put on each target, an effect spawned on the owner, a tint of the owner's
/// figure, or the removal of buffs. Every live buff has its own copies of its template's actions.
/// </summary>
[Serializable]
public class BuffAction
{
    public int order;
    public BuffActionType buffActionType = BuffActionType.PropertyModifier;
    public BuffActionParameter parametor = BuffActionParameter.hp;
    public int operation;
    public BuffActionParamatorType parametorType = BuffActionParamatorType.Constant;
    public BuffActionPercentOf percentOf = BuffActionPercentOf.PercentOfMaxHP;
    public int value;
    public List<ActionTarget> actionTargetList = [];
    public Buff? CallBuffData;
    public SceneObject? SpawnTemplate;
    public SceneObject? spawnObjectCall;
    public BuffSpawnRemoveType spawnRemoveType;
    public float timeout = 5;
    public float t;
    public Color color = Color.White;

    bool warnedNoField;

    /// <summary>Whether the operation turns the amount's sign (1 and 3).</summary>
    public bool Negates => operation is 1 or 3;

    /// <summary>Whether a new change replaces the earlier ones (2 and 3) instead of adding up.</summary>
    public bool Replaces => operation is 2 or 3;

    /// <summary>Whether the parameter names a stat field of the combat layer (or the HP).</summary>
    public bool HasField => parametor is not (BuffActionParameter.damageOutput or BuffActionParameter.damageMaking
        or BuffActionParameter.damageInput or BuffActionParameter.damageTaking);

    public BuffAction Copy()
    {
        var copy = (BuffAction)MemberwiseClone();
        copy.actionTargetList = [];
        copy.spawnObjectCall = null;
        copy.t = 0;
        copy.warnedNoField = false;
        return copy;
    }

    /// <summary>
    /// Changes the target's stat by <paramref name="v"/> (the amount times the stack, signed). A whole-number
    /// stat keeps the rounded sum, and exactly the change it took is remembered, so that giving it back leaves
    /// the stat as it was. HP is healed or damaged instead (and never given back); damage shows its number and
    /// may end the unit.
    /// </summary>
    public void PropertyModifier(CharacterStatusBase target, double v)
    {
        double remembered;
        if (parametor == BuffActionParameter.hp)
        {
            var unit = target.combat;
            remembered = 0;
            if (v > 0)
            {
                unit?.Heal(CombatMath.Round(v));
                remembered = v;
            }
            else if (v < 0 && unit != null)
            {
                var dealt = unit.TakeDamage(CombatMath.Round(-v), null);
                remembered = dealt;
                DamageCounterManager.CreateDamageNumber(DamageCounterType.normal, unit.team, target.Transform.Position + new Vector3(0, 1, 0), dealt, plus: false);
            }
        }
        else if (!HasField)
        {
            if (!warnedNoField) Log.Warning(parametor.ToString());
            warnedNoField = true;
            return;
        }
        else remembered = Change(target, v);
        Remember(target, remembered);
        if (parametor == BuffActionParameter.hp) target.combat?.CheckCharacterIsDead();
    }

    void Remember(CharacterStatusBase target, double amount)
    {
        for (var i = 0; i < actionTargetList.Count; i++)
        {
            var entry = actionTargetList[i];
            if (!ReferenceEquals(entry.targetStatus, target)) continue;
            entry.storeValue += amount;
            actionTargetList[i] = entry;
            return;
        }
        actionTargetList.Add(new ActionTarget { targetStatus = target, storeValue = amount });
    }

    /// <summary>Gives back every change this action has made, then forgets them; HP changes stay.</summary>
    public void RestoreProperty()
    {
        if (parametor != BuffActionParameter.hp && HasField)
            for (var i = 0; i < actionTargetList.Count; i++)
                if (actionTargetList[i].targetStatus is { IsAlive: true } s) Change(s, -actionTargetList[i].storeValue);
        actionTargetList.Clear();
    }

    /// <summary>Adds to the parameter's field; returns what the field actually moved by.</summary>
    double Change(CharacterStatusBase s, double v)
    {
        switch (parametor)
        {
            case BuffActionParameter.maxHp: return Whole(ref s.c_maxHp, v);
            case BuffActionParameter.shield: return Whole(ref s.c_shield, v);
            case BuffActionParameter.hpRegen: return Real(ref s.c_hpRegen, v);
            case BuffActionParameter.attack: return Whole(ref s.c_attack, v);
            case BuffActionParameter.spellPower: return Whole(ref s.c_spellPower, v);
            case BuffActionParameter.defend: return Whole(ref s.c_defend, v);
            case BuffActionParameter.attackSpeed: return Whole(ref s.c_attackSpeed, v);
            case BuffActionParameter.dodge: return Real(ref s.c_dodge, v);
            case BuffActionParameter.criChance: return Real(ref s.c_criChance, v);
            case BuffActionParameter.criDamage: return Real(ref s.c_criDamage, v);
            case BuffActionParameter.cooldown: return Real(ref s.c_cooldown, v);
            case BuffActionParameter.attackRange: return Real(ref s.c_attackRange, v);
            case BuffActionParameter.moveSpeed: return Real(ref s.c_moveSpeed, v);
            case BuffActionParameter.stun: return Whole(ref s.c_stun, v);
            case BuffActionParameter.ccResistance: return Real(ref s.c_ccResistance, v);
            case BuffActionParameter.atk_ignore_armor: return Whole(ref s.c_atk_ignore_armor, v);
            case BuffActionParameter.atk_ignore_dodge: return Whole(ref s.c_atk_ignore_dodge, v);
            default:
                Log.Error("ไม่พบตัวแปร Type Float or Int");
                return 0;
        }
    }

    static double Whole(ref int field, double v)
    {
        var before = field;
        var after = CombatMath.Round(field + v);
        field = (int)Math.Clamp(after, int.MinValue, int.MaxValue);
        return (double)field - before;
    }

    static double Real(ref float field, double v)
    {
        field += (float)v;
        return v;
    }

    /// <summary>The key and value the passive-skill tab reads: the parameter and the amount of a stat change.</summary>
    public string[] GetDictionaryData() => buffActionType != BuffActionType.PropertyModifier
        ? ["", ""]
        : ["M," + parametor, value.ToString(CultureInfo.InvariantCulture)];
}
