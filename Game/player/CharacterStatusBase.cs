/*
 * Works out a unit's stats on demand and runs the buffs that change them. Nothing is cached: a
 * getter adds up the layers at each call, so a write to a field shows in the next read. Buffs come
 * in through AddBuff or AddBuffByClone as copies owned by this unit, tick in OnUpdate, and leave
 * through RemoveBuff or the group removals, which undo the effect before the object is destroyed.
 * Names found in data reach fields and percent formulas only through the static tables. The resets
 * zero numbers and leave the buff list alone.
 */
using Game.combat.buffs;
using Game.combat.units;
using Platform.Core;
using Platform.Engine;

namespace Game.player;

/// <summary>
/// The stats of any fighting unit, in layers owned by different features: base (templates and the player's
/// record), combat <c>c_</c> (buffs), soul <c>s_</c>, item <c>i_</c> and percent <c>i_p_</c>/<c>p_</c>, plus the
/// HP of the current bar, the bar counts and the buffs on the unit. The getters are the one place where the
/// layers are summed.
/// </summary>
public class CharacterStatusBase : Behaviour
{
    /// <summary>
    /// May be null. AddBuff and RemoveEnemyBuff then cannot compare teams and treat no buff as an
    /// enemy's.
    /// </summary>
    [NonSerialized]
    public CharacterCombat? combat;
    /// <summary>
    /// Number of the bar in use, counting down to the last: at 1 no full bar is left behind the
    /// current one, as GetHpOverAllBars reckons it.
    /// </summary>
    [NonSerialized]
    public int __current_HP_Multiple = 1;
    public int maxHp = 100;
    public int __max_HP_Multiple = 1;
    public float hpRegen;
    public int attack;
    public int spellPower;
    public int defend;
    public int attackSpeed = 100;
    public float dodge;
    public int penetration;
    public float accuracy;
    /// <summary>
    /// Crit values are in percent points (5 means 5%), as GetDPS divides them by 100.
    /// </summary>
    public float criChance = 5;
    public float criDamage = 120;
    public float cooldown;
    public int shield;
    public float attackRange = 1;
    public float moveSpeed = 5;
    public int stun;
    /// <summary>
    /// A fraction and not percent points: 0.25 takes a quarter off the duration of an enemy's buff.
    /// </summary>
    public float ccResistance;

    [NonSerialized]
    public long _hp_p = 100;
    [NonSerialized]
    public int c_hp;
    [NonSerialized]
    public int c_maxHp;
    [NonSerialized]
    public float c_hpRegen;
    [NonSerialized]
    public int c_HealMultiplier_pos;
    [NonSerialized]
    public int c_HealMultiplier_neg;
    [NonSerialized]
    public float c_DamageMultiplier_pos;
    [NonSerialized]
    public float c_DamageMultiplier_neg;
    [NonSerialized]
    public float c_ccResistance;
    [NonSerialized]
    public int c_atk_ignore_dodge;
    [NonSerialized]
    public int c_atk_ignore_armor;
    [NonSerialized]
    public int c_attack;
    [NonSerialized]
    public int c_spellPower;
    [NonSerialized]
    public int c_defend;
    [NonSerialized]
    public int c_attackSpeed;
    [NonSerialized]
    public float c_dodge;
    [NonSerialized]
    public int c_penetration;
    [NonSerialized]
    public float c_accuracy;
    [NonSerialized]
    public float c_criChance;
    [NonSerialized]
    public float c_criDamage;
    [NonSerialized]
    public float c_cooldown;
    [NonSerialized]
    public int c_shield;
    [NonSerialized]
    public float c_attackRange;
    [NonSerialized]
    public float c_moveSpeed;
    [NonSerialized]
    public int c_stun;

    /// <summary>
    /// The soul layer is added after the percent scaling, so percent bonuses do not enlarge it.
    /// </summary>
    [NonSerialized]
    public int s_attack;
    [NonSerialized]
    public int s_spellPower;
    [NonSerialized]
    public int s_attackSpeed;
    [NonSerialized]
    public int s_penetration;
    [NonSerialized]
    public float s_accuracy;
    [NonSerialized]
    public int s_maxHp;
    [NonSerialized]
    public int s_defend;
    [NonSerialized]
    public float s_dodge;
    [NonSerialized]
    public float s_cooldown;
    [NonSerialized]
    public float s_hpRegen;
    [NonSerialized]
    public float s_expBonus;
    [NonSerialized]
    public float s_goldBonus;
    [NonSerialized]
    public int[] soul_used = new int[9];
    [NonSerialized]
    public int soul_tower_level = 1;

    /// <summary>
    /// The item layer joins the base before the percent scaling, so in the percent-scaled stats an
    /// item's flat bonus grows with the percents too.
    /// </summary>
    [NonSerialized]
    public int i_hp;
    [NonSerialized]
    public int i_maxHp;
    [NonSerialized]
    public float i_hpRegen;
    [NonSerialized]
    public int i_attack;
    [NonSerialized]
    public int i_spellPower;
    [NonSerialized]
    public int i_defend;
    [NonSerialized]
    public int i_attackSpeed;
    [NonSerialized]
    public float i_dodge;
    [NonSerialized]
    public int i_penetration;
    [NonSerialized]
    public float i_accuracy;
    [NonSerialized]
    public float i_criChance;
    [NonSerialized]
    public float i_criDamage;
    [NonSerialized]
    public float i_cooldown;
    [NonSerialized]
    public int i_shield;
    [NonSerialized]
    public float i_attackRange;
    [NonSerialized]
    public float i_moveSpeed;
    [NonSerialized]
    public int i_stun;
    [NonSerialized]
    public float i_ccResistance;
    /// <summary>
    /// Percent points. Where a getter reads both an i_p_ and a p_ field, the two are added first
    /// and applied once, so 10 and 5 give 15% and do not compound.
    /// </summary>
    [NonSerialized]
    public int i_p_maxHp;
    [NonSerialized]
    public int i_p_attack;
    [NonSerialized]
    public int i_p_spellPower;
    [NonSerialized]
    public int i_p_defend;
    [NonSerialized]
    public int i_p_hpRegen;
    [NonSerialized]
    public int i_p_accuracy;
    [NonSerialized]
    public int i_p_penetration;
    [NonSerialized]
    public int p_maxHp;
    [NonSerialized]
    public int p_attack;
    [NonSerialized]
    public int p_spellPower;
    [NonSerialized]
    public int p_defend;
    [NonSerialized]
    public int p_hpRegen;
    [NonSerialized]
    public int p_accuracy;
    [NonSerialized]
    public int p_penetration;

    /// <summary>
    /// May hold nulls and buffs whose object is already destroyed, so each walk checks for both;
    /// TickBuffs drops such entries as it meets them.
    /// </summary>
    public List<Buff?> buffList = [];

    /// <summary>
    /// Raised for a new instance only, once it is in the list and armed if it is to be; a refresh
    /// of a listed buff does not raise it.
    /// </summary>
    public event Action<Buff>? onAddBuff;
    /// <summary>
    /// Raised after the effect is undone and before the buff is disposed of, so a handler reads
    /// stats without the buff but can still read the buff itself.
    /// </summary>
    public event Action<Buff>? onRemoveBuff;

    /// <summary>HP left in the current bar.</summary>
    public long _HP
    {
        // Plain access with no clamping: keeping the value between 0 and GetMaxHp is up to whoever
        // writes it.
        get => _hp_p;
        set => _hp_p = value;
    }

    // ---- stat getters: base plus layers ----

    /// <summary>B + ceil(B × percent / 100) in single precision, the shape of the percent-scaled stats.</summary>
    protected static long WithPercent(long b, float percent) => b + (long)MathF.Ceiling(b * percent / 100f);

    /// <summary>
    /// The added part is rounded up to a whole number here as well, which shows on small values:
    /// 2.5 with 10 percent adds ceil(0.25) = 1 and gives 3.5.
    /// </summary>
    protected static float WithPercent(float b, float percent) => b + MathF.Ceiling(b * percent / 100f);

    /// <summary>
    /// Base 100 and item 50 with p_maxHp 10 give 150 + 15 = 165, then the buff and soul amounts are
    /// added. The floor matters when a buff's negative c_maxHp outweighs the rest: callers that
    /// divide by the result must expect 0.
    /// </summary>
    public virtual long GetMaxHp() => Math.Max(0, WithPercent(maxHp + i_maxHp, p_maxHp) + c_maxHp + s_maxHp);

    public virtual float GetHpRegen() => WithPercent(hpRegen + i_hpRegen, i_p_hpRegen + p_hpRegen) + c_hpRegen + s_hpRegen;

    /// <summary>
    /// Attack 100 with 20 from items and percents of 10 and 5 gives 120 + 18 = 138 before c_attack
    /// and s_attack, which stay unscaled.
    /// </summary>
    public virtual long GetAttack() => Math.Max(0, WithPercent(attack + i_attack, i_p_attack + p_attack) + c_attack + s_attack);

    public virtual float GetAttackRange() => MathF.Max(0, attackRange + c_attackRange + i_attackRange);

    /// <summary>
    /// Has no floor at zero, unlike attack and defend, so a large negative c_spellPower gives a
    /// negative result.
    /// </summary>
    public virtual int GetSpellPower() => (int)(WithPercent(spellPower + i_spellPower, i_p_spellPower + p_spellPower) + c_spellPower + s_spellPower);

    public virtual int GetDefend() => (int)Math.Max(0, WithPercent(defend + i_defend, i_p_defend + p_defend) + c_defend + s_defend);

    public virtual int GetPenetration() =>
        (int)Math.Max(0, WithPercent(penetration + i_penetration, i_p_penetration + p_penetration) + c_penetration + s_penetration);

    public virtual float GetAccuracy() => MathF.Max(0, WithPercent(accuracy + i_accuracy, i_p_accuracy + p_accuracy) + c_accuracy + s_accuracy);

    /// <summary>
    /// Flat layers only, no percent field. 100 stands for a factor of 1 in GetDPS.
    /// </summary>
    public virtual int GetAttackSpeed() => Math.Max(0, attackSpeed + c_attackSpeed + i_attackSpeed + s_attackSpeed);

    public virtual float GetDodge() => MathF.Max(0, dodge + c_dodge + i_dodge + s_dodge);

    public virtual float GetCooldown() => cooldown + c_cooldown + i_cooldown + s_cooldown;

    /// <summary>
    /// The cap of 0.9 means an enemy's buff keeps at least a tenth of its duration. There is no
    /// lower bound, so a negative sum makes such buffs last longer.
    /// </summary>
    public virtual float GetCC_Resistance() => MathF.Min(0.9f, ccResistance + c_ccResistance + i_ccResistance);

    public virtual long GetCharacterPower() => 0;

    public long GetHp() => _hp_p;

    public int GetShield() => shield + c_shield + i_shield;

    public float GetMoveSpeed() => MathF.Max(0, moveSpeed + c_moveSpeed + i_moveSpeed);

    public float GetCriChance() => MathF.Max(0, criChance + c_criChance + i_criChance);

    public float GetCriDamage() => criDamage + c_criDamage + i_criDamage;

    /// <summary>
    /// Average damage: the hit, plus the chance of a crit times criDamage percent of the hit, times
    /// the attack speed factor. Attack 100, chance 5, crit damage 120 and speed 100 give 1 × (100 +
    /// 6) = 106.
    /// </summary>
    public float GetDPS()
    {
        float a = GetAttack();
        return GetAttackSpeed() / 100f * (a + GetCriChance() / 100f * a * GetCriDamage() / 100f);
    }

    /// <summary>HP left over all bars, and the total when full.</summary>
    public (long Left, long Total) GetHpOverAllBars()
    {
        var m = GetMaxHp();
        // Bars behind the current one count as full. With a maximum of 100, 40 HP left and bar 3
        // of 3 in use, this gives 40 + 200 = 240 out of 300.
        return (_hp_p + m * (__current_HP_Multiple - 1), m * __max_HP_Multiple);
    }

    // ---- percent bases named by buff actions ----

    public int PercentOfHP(int percent) => (int)MathF.Ceiling(percent * _hp_p / 100f);

    /// <summary>
    /// Divides by 100 / percent in floating point and cuts the fraction: 25 percent of 250 is 250 /
    /// 4 = 62.5, so 62. A percent of 0 makes the divisor infinite and the result 0, with no
    /// exception.
    /// </summary>
    public int PercentOfMaxHP(int percent) => (int)(GetMaxHp() / (100f / percent));

    /// <summary>
    /// Whole-number arithmetic, so the multiplication must come before the division: (200 - 50) ×
    /// 25 / 100 gives 37. HP above the maximum makes the result negative.
    /// </summary>
    public long PercentOfMissingHealth(int percent) => (GetMaxHp() - _hp_p) * percent / 100;

    /// <summary>With no maximum HP (floored at 0) the unit counts as unhurt.</summary>
    public float Ratio_MissingHealth(int value)
    {
        var max = GetMaxHp();
        // The missing share times the value, rounded up: 50 HP of 200 with value 10 is 0.75 × 10 =
        // 7.5, so 8. The cast to float keeps the division from being done in whole numbers.
        return max <= 0 ? 0 : MathF.Ceiling((1f - _hp_p / (float)max) * value);
    }

    /// <summary>The share of the current bar left, times the value (no base in the game's data names it yet).</summary>
    public float Ratio_CurrentHealth(int value)
    {
        var max = GetMaxHp();
        return max <= 0 ? 0 : MathF.Ceiling(_hp_p / (float)max * value);
    }

    /// <summary>
    /// Takes base and item attack only, not GetAttack, so attack already granted by buffs, souls or
    /// percents does not raise a buff computed from it.
    /// </summary>
    public int PercentOfAttack(int percent) => (int)((attack + i_attack) / (100f / percent));

    public int PercentOfAttackSpeed(int percent) => percent * GetAttackSpeed() / 100;

    public int PercentOfSpellPower(int percent) => (int)(GetSpellPower() / (100f / percent));

    public int PercentOfDefend(int percent) => (int)(GetDefend() / (100f / percent));

    public float PercentOfMoveSpeed(int percent) => GetMoveSpeed() * percent / 100f;

    /// <summary>
    /// The regeneration is cut to a whole number before the percent is taken: 2.9 counts as 2, so
    /// 50 percent gives 1, and a rate below 1 gives 0.
    /// </summary>
    public int PercentOfHPRegen(int percent) => percent * (int)GetHpRegen() / 100;

    public float PercentOfDodge(int percent) => GetDodge() * percent / 100f;

    // ---- buffs ----

    /// <summary>Adds a buff from <paramref name="Creator"/>; the same buff already on the unit is refreshed
    /// instead (and nothing is returned).</summary>
    public Buff? AddBuff(Buff? buff, CharacterStatusBase? Creator, bool setTrigger)
    {
        // Null comes back both for missing input and for a refresh further down, so a caller
        // cannot read it as a failure.
        if (Creator == null || buff == null) return null;
        var name = buff.BuffName;
        for (var i = buffList.Count - 1; i >= 0; i--)
        {
            var listed = buffList[i];
            // The match is by name only, whoever created the listed buff, so the same buff from
            // two creators shares one entry and keeps its first Creator.
            if (listed == null || !listed.IsAlive || !BuffNames.Same(listed.BuffName, name)) continue;
            // Restarts the elapsed time; expire_time stays as it was when the buff was added,
            // including any cut by resistance.
            listed.expire_time_count = 0;
            if (setTrigger)
            {
                // The old effect comes off before the buff is armed again, otherwise its stat
                // change would be applied on top of itself.
                listed.removeBuffEffect();
                listed.SetTrigger(this);
                TraceAp("Clone : ", listed);
            }
            else if (listed.stack < listed.max_stack)
            {
                // The stack of a refresh stays within the buff's own limit.
                listed.stack++;
            }
            return null;
        }

        // The unit gets its own copy because timer, stack, Creator and Owner are kept on the buff;
        // writing them to the one passed in would change the source for other users. Creator and
        // Owner are set before SetTrigger arms it.
        var instance = CloneBuff(buff);
        instance.init();
        instance.Creator = Creator;
        instance.Owner = this;
        // Resistance shortens only buffs from another team, and only when both sides have a combat
        // part. With a resistance of 0.25 an expire_time of 8 becomes 6.
        if (combat != null && Creator.combat != null && combat.team != Creator.combat.team)
            instance.expire_time *= 1f - GetCC_Resistance();
        buffList.Add(instance);
        if (setTrigger)
        {
            instance.SetTrigger(this);
            TraceAp("Add Buff : ", instance);
        }
        onAddBuff?.Invoke(instance);
        return instance;
    }

    /// <summary>Copies another unit's buff with its stack count (the status copy of another player).</summary>
    public Buff AddBuffByClone(Buff buff, CharacterStatusBase Creator)
    {
        // Unlike AddBuff this neither looks for a listed buff of the same name nor applies
        // resistance: the copy is added as it comes.
        var instance = CloneBuff(buff);
        instance.init();
        instance.Creator = Creator;
        instance.Owner = this;
        buffList.Add(instance);
        // Arms the copy once for each stack of the source, taking the previous effect off first,
        // so a stack of 3 makes three passes. A source with stack 0 is listed but not armed.
        for (var pass = 0; pass < buff.stack; pass++)
        {
            instance.expire_time_count = 0;
            instance.removeBuffEffect();
            instance.SetTrigger(this);
            if (instance.BuffName.Contains("AP")) Log.Info($"Copy : {pass} - {GetSpellPower()} / {instance.BuffName}");
        }
        onAddBuff?.Invoke(instance);
        return instance;
    }

    Buff CloneBuff(Buff buff)
    {
        // A buff's own Owner is the unit it sits on, so the cast to Behaviour is needed to reach
        // the scene object that carries it. That whole object is copied, with this unit's object
        // passed along.
        var copy = SceneObject.Instantiate(((Behaviour)buff).Owner, base.Owner);
        return copy.GetBehaviour<Buff>() ?? throw new InvalidOperationException($"'{buff.BuffName}' has no buff on it.");
    }

    void TraceAp(string prefix, Buff b)
    {
        // Called after SetTrigger, so the logged spell power already reflects what arming the buff
        // changed. The name test is case-sensitive.
        if (b.BuffName.Contains("AP")) Log.Info($"{prefix}{GetSpellPower()} / {b.BuffName}");
    }

    /// <summary>Takes one buff off and disposes of it.</summary>
    public void RemoveBuff(Buff? buff)
    {
        // A null or destroyed buff is ignored, so removing the same buff again after its object is
        // gone does nothing.
        if (buff == null || !buff.IsAlive) return;
        buff.removeBuffEffect();
        // The buff is still in buffList while handlers run here; in RemoveWhere it has already
        // left the list.
        onRemoveBuff?.Invoke(buff);
        buffList.Remove(buff);
        Dispose(buff);
    }

    public void RemoveBuff(object? eventTriggerManager, Buff_Trigger_Type trigger_type) =>
        RemoveWhere(b => b.trigger == trigger_type);

    public void RemoveOtherTrigger(object? eventTriggerManager, Buff_Trigger_Type trigger_type) =>
        RemoveWhere(b => b.trigger != trigger_type);

    /// <summary>
    /// Buffs whose creator has no combat part stay on, and nothing is removed when this unit has
    /// none itself.
    /// </summary>
    public void RemoveEnemyBuff() =>
        RemoveWhere(b => b.Creator?.combat != null && combat != null && b.Creator.combat.team != combat.team);

    public void RemoveAllBuffs(object? eventTriggerManager = null)
    {
        foreach (var b in buffList.ToArray())
        {
            if (b == null || !b.IsAlive) continue;
            b.removeBuffEffect();
            onRemoveBuff?.Invoke(b);
            Dispose(b);
        }
        // Comes after the loop, so handlers still see the full list, and also drops the null and
        // destroyed entries the loop skipped.
        buffList.Clear();
    }

    /// <summary>The group removals walk a snapshot, so a removal handler may change the list; the buffs
    /// taken off are disposed of rather than left behind as stray objects.</summary>
    void RemoveWhere(Func<Buff, bool> which)
    {
        foreach (var b in buffList.ToArray())
        {
            if (b == null || !b.IsAlive || !which(b)) continue;
            b.removeBuffEffect();
            buffList.Remove(b);
            onRemoveBuff?.Invoke(b);
            Dispose(b);
        }
    }

    /// <summary>A buff taken off hears no more events from now on, not only once its object is gone.</summary>
    static void Dispose(Buff b)
    {
        // Unbinding comes first, while the buff is still there to be unbound.
        b.UnbindAll();
        if (b.IsAlive) SceneObject.Destroy(((Behaviour)b).Owner);
    }

    /// <summary>
    /// A destroyed buff can still be a non-null reference, so the null test alone would leave it in
    /// the list.
    /// </summary>
    public void ClearEmptyBuffList() => buffList.RemoveAll(b => b == null || !b.IsAlive);

    /// <summary>Turns the buffs placed on the unit in its template into armed instances of its own.</summary>
    public void AddBuffFromEditorMode()
    {
        ClearEmptyBuffList();
        var placed = buffList.ToArray();
        // The list must be empty before the adding starts: AddBuff would otherwise find the placed
        // buff under its own name and refresh it, and no copy would be made. Two placed buffs of
        // one name end as a single copy, refreshed by the second.
        buffList.Clear();
        foreach (var b in placed) AddBuff(b, this, setTrigger: true);
    }

    protected override void OnUpdate() => TickBuffs();

    /// <summary>Runs every buff's timer and drops those that ran out.</summary>
    protected void TickBuffs()
    {
        var count = buffList.Count;
        if (count == 0) return;
        // The walk is over a copy of the list (buffs add and drop buffs as they tick), kept between frames
        // so that ticking makes no garbage.
        if (tickSnapshot.Length < count) tickSnapshot = new Buff?[Math.Max(count, tickSnapshot.Length * 2)];
        // Only the first count slots are filled and walked, so a buff added during the walk first
        // ticks in the next frame.
        buffList.CopyTo(tickSnapshot);
        for (var i = 0; i < count; i++)
        {
            var b = tickSnapshot[i];
            // The slot is emptied at once, so the kept array does not hold on to buffs that have
            // been removed.
            tickSnapshot[i] = null;
            if (b == null || !b.IsAlive)
            {
                buffList.Remove(b);
                continue;
            }
            b.UpdateBuff();
            // Checked right after the update, so a buff that marks itself finished leaves in the
            // same frame.
            if (b.waitToRemove) RemoveBuff(b);
        }
    }

    /// <summary>
    /// Grows and never shrinks. It at least doubles: 9 buffs take it from 8 to 16, while 20 take it
    /// straight to 20.
    /// </summary>
    Buff?[] tickSnapshot = new Buff?[8];

    // ---- members named by data ----

    /// <summary>The fields that buff actions name as "c_" + parameter (or "_hp_p" for "hp"), as an explicit
    /// table: a name outside it changes nothing.</summary>
    static readonly Dictionary<string, (Func<CharacterStatusBase, double> Get, Action<CharacterStatusBase, double> Set)> combatFields = new()
    {
        ["_hp_p"] = (u => u._hp_p, (u, v) => u._hp_p = (long)v),
        ["c_maxHp"] = (u => u.c_maxHp, (u, v) => u.c_maxHp = (int)v),
        ["c_shield"] = (u => u.c_shield, (u, v) => u.c_shield = (int)v),
        ["c_hpRegen"] = (u => u.c_hpRegen, (u, v) => u.c_hpRegen = (float)v),
        ["c_attack"] = (u => u.c_attack, (u, v) => u.c_attack = (int)v),
        ["c_spellPower"] = (u => u.c_spellPower, (u, v) => u.c_spellPower = (int)v),
        ["c_defend"] = (u => u.c_defend, (u, v) => u.c_defend = (int)v),
        ["c_attackSpeed"] = (u => u.c_attackSpeed, (u, v) => u.c_attackSpeed = (int)v),
        ["c_dodge"] = (u => u.c_dodge, (u, v) => u.c_dodge = (float)v),
        ["c_criChance"] = (u => u.c_criChance, (u, v) => u.c_criChance = (float)v),
        ["c_criDamage"] = (u => u.c_criDamage, (u, v) => u.c_criDamage = (float)v),
        ["c_cooldown"] = (u => u.c_cooldown, (u, v) => u.c_cooldown = (float)v),
        ["c_attackRange"] = (u => u.c_attackRange, (u, v) => u.c_attackRange = (float)v),
        ["c_moveSpeed"] = (u => u.c_moveSpeed, (u, v) => u.c_moveSpeed = (float)v),
        ["c_stun"] = (u => u.c_stun, (u, v) => u.c_stun = (int)v),
        ["c_ccResistance"] = (u => u.c_ccResistance, (u, v) => u.c_ccResistance = (float)v),
        ["c_atk_ignore_armor"] = (u => u.c_atk_ignore_armor, (u, v) => u.c_atk_ignore_armor = (int)v),
        ["c_atk_ignore_dodge"] = (u => u.c_atk_ignore_dodge, (u, v) => u.c_atk_ignore_dodge = (int)v),
        ["c_penetration"] = (u => u.c_penetration, (u, v) => u.c_penetration = (int)v),
        ["c_accuracy"] = (u => u.c_accuracy, (u, v) => u.c_accuracy = (float)v),
    };

    /// <summary>
    /// "attack" becomes "c_attack", while "hp" goes to the current HP itself and not to c_hp.
    /// </summary>
    static string CombatFieldName(string parameter) => parameter == "hp" ? "_hp_p" : "c_" + parameter;

    /// <summary>Reads the combat-layer field a buff parameter names; false (and a warning) for an unknown one.</summary>
    public bool TryGetCombatValue(string parameter, out double value)
    {
        value = 0;
        if (!combatFields.TryGetValue(CombatFieldName(parameter), out var f))
        {
            Log.Warning($"No combat stat is named '{parameter}'.");
            return false;
        }
        value = f.Get(this);
        return true;
    }

    /// <summary>Writes the combat-layer field a buff parameter names; an unknown name changes nothing.</summary>
    public bool SetCombatValue(string parameter, double value)
    {
        if (!combatFields.TryGetValue(CombatFieldName(parameter), out var f))
        {
            Log.Warning($"No combat stat is named '{parameter}'.");
            return false;
        }
        // Replaces the value, so a caller that wants to add must read it with TryGetCombatValue
        // first. Whole-number fields cut the fraction (2.9 is stored as 2), and HP is written
        // without a clamp to the maximum.
        f.Set(this, value);
        return true;
    }

    /// <summary>The percent bases buff actions name, as an explicit table.</summary>
    static readonly Dictionary<string, Func<CharacterStatusBase, int, double>> percentBases = new()
    {
        [nameof(PercentOfHP)] = (u, p) => u.PercentOfHP(p),
        [nameof(PercentOfMaxHP)] = (u, p) => u.PercentOfMaxHP(p),
        [nameof(PercentOfMissingHealth)] = (u, p) => u.PercentOfMissingHealth(p),
        [nameof(Ratio_MissingHealth)] = (u, p) => u.Ratio_MissingHealth(p),
        [nameof(Ratio_CurrentHealth)] = (u, p) => u.Ratio_CurrentHealth(p),
        [nameof(PercentOfAttack)] = (u, p) => u.PercentOfAttack(p),
        [nameof(PercentOfAttackSpeed)] = (u, p) => u.PercentOfAttackSpeed(p),
        [nameof(PercentOfSpellPower)] = (u, p) => u.PercentOfSpellPower(p),
        [nameof(PercentOfDefend)] = (u, p) => u.PercentOfDefend(p),
        [nameof(PercentOfMoveSpeed)] = (u, p) => u.PercentOfMoveSpeed(p),
        [nameof(PercentOfHPRegen)] = (u, p) => u.PercentOfHPRegen(p),
        [nameof(PercentOfDodge)] = (u, p) => u.PercentOfDodge(p),
    };

    /// <summary>Calls the percent base a buff action names; 0 (and a warning) for an unknown name.</summary>
    public double CallPercentBase(string name, int percent)
    {
        // "PercentOfMaxHP" with 10 on a unit of 500 maximum HP gives 50. The names come from
        // nameof, so renaming a method also renames its key, and data using the old name would no
        // longer match.
        if (percentBases.TryGetValue(name, out var f)) return f(this, percent);
        Log.Warning($"No percent base is named '{name}'.");
        return 0;
    }

    /// <summary>The item-layer fields that item stats name ("i_" + stat id, the percent fields).</summary>
    protected static readonly Dictionary<string, (bool IsFloat, Action<CharacterStatusBase, float> Add)> itemFields = new()
    {
        ["i_hp"] = (false, (u, v) => u.i_hp += (int)v),
        ["i_maxHp"] = (false, (u, v) => u.i_maxHp += (int)v),
        ["i_hpRegen"] = (true, (u, v) => u.i_hpRegen += v),
        ["i_attack"] = (false, (u, v) => u.i_attack += (int)v),
        ["i_spellPower"] = (false, (u, v) => u.i_spellPower += (int)v),
        ["i_defend"] = (false, (u, v) => u.i_defend += (int)v),
        ["i_attackSpeed"] = (false, (u, v) => u.i_attackSpeed += (int)v),
        ["i_dodge"] = (true, (u, v) => u.i_dodge += v),
        ["i_penetration"] = (false, (u, v) => u.i_penetration += (int)v),
        ["i_accuracy"] = (true, (u, v) => u.i_accuracy += v),
        ["i_criChance"] = (true, (u, v) => u.i_criChance += v),
        ["i_criDamage"] = (true, (u, v) => u.i_criDamage += v),
        ["i_cooldown"] = (true, (u, v) => u.i_cooldown += v),
        ["i_shield"] = (false, (u, v) => u.i_shield += (int)v),
        ["i_attackRange"] = (true, (u, v) => u.i_attackRange += v),
        ["i_moveSpeed"] = (true, (u, v) => u.i_moveSpeed += v),
        ["i_stun"] = (false, (u, v) => u.i_stun += (int)v),
        ["i_ccResistance"] = (true, (u, v) => u.i_ccResistance += v),
        ["i_p_maxHp"] = (false, (u, v) => u.i_p_maxHp += (int)v),
        ["i_p_attack"] = (false, (u, v) => u.i_p_attack += (int)v),
        ["i_p_spellPower"] = (false, (u, v) => u.i_p_spellPower += (int)v),
        ["i_p_defend"] = (false, (u, v) => u.i_p_defend += (int)v),
        ["i_p_hpRegen"] = (false, (u, v) => u.i_p_hpRegen += (int)v),
        ["i_p_accuracy"] = (false, (u, v) => u.i_p_accuracy += (int)v),
        ["i_p_penetration"] = (false, (u, v) => u.i_p_penetration += (int)v),
        ["p_maxHp"] = (false, (u, v) => u.p_maxHp += (int)v),
        ["p_attack"] = (false, (u, v) => u.p_attack += (int)v),
        ["p_spellPower"] = (false, (u, v) => u.p_spellPower += (int)v),
        ["p_defend"] = (false, (u, v) => u.p_defend += (int)v),
        ["p_hpRegen"] = (false, (u, v) => u.p_hpRegen += (int)v),
        ["p_accuracy"] = (false, (u, v) => u.p_accuracy += (int)v),
        ["p_penetration"] = (false, (u, v) => u.p_penetration += (int)v),
    };

    // ---- resets ----

    public virtual void ResetAll()
    {
        // These starting values differ in places from the field initialisers: attack is 5 here and
        // 0 on a new object, attackSpeed 70 against 100. The bar counts and soul_tower_level keep
        // their values.
        _hp_p = 100;
        maxHp = 100;
        hpRegen = 0;
        attack = 5;
        spellPower = 0;
        defend = 0;
        attackSpeed = 70;
        dodge = 0;
        penetration = 0;
        accuracy = 0;
        criChance = 5;
        criDamage = 120;
        cooldown = 0;
        shield = 0;
        attackRange = 1;
        moveSpeed = 5;
        // Reset_Combat_variable leaves these three combat fields alone, so the full reset clears
        // them itself.
        c_hp = 0;
        c_atk_ignore_dodge = 0;
        c_atk_ignore_armor = 0;
        Reset_Combat_variable();
        s_attack = s_spellPower = s_attackSpeed = s_penetration = s_maxHp = s_defend = 0;
        s_accuracy = s_dodge = s_cooldown = s_hpRegen = s_expBonus = s_goldBonus = 0;
        // A new array, not a cleared one: code still holding the old array keeps the old counts.
        soul_used = new int[9];
        ClearItemLayer();
    }

    /// <summary>
    /// Zeroes the numbers buffs have written but does not touch the buffs, which stay listed and go
    /// on ticking. Current HP is left as it is, even if it is now above the lower maximum.
    /// </summary>
    public void Reset_Combat_variable()
    {
        c_maxHp = 0;
        c_hpRegen = 0;
        c_HealMultiplier_pos = 0;
        c_HealMultiplier_neg = 0;
        c_DamageMultiplier_pos = 0;
        c_DamageMultiplier_neg = 0;
        c_ccResistance = 0;
        c_attack = 0;
        c_spellPower = 0;
        c_defend = 0;
        c_attackSpeed = 0;
        c_dodge = 0;
        c_penetration = 0;
        c_accuracy = 0;
        c_criChance = 0;
        c_criDamage = 0;
        c_cooldown = 0;
        c_shield = 0;
        c_attackRange = 0;
        c_moveSpeed = 0;
        c_stun = 0;
    }

    /// <summary>Clears the item and percent layers.</summary>
    protected void ClearItemLayer()
    {
        // Whole-number and float fields are in separate chains because a chained assignment passes
        // on the type of the field to its right, and a float does not convert to int implicitly.
        i_hp = i_maxHp = i_attack = i_spellPower = i_defend = i_attackSpeed = i_penetration = i_shield = i_stun = 0;
        i_hpRegen = i_dodge = i_accuracy = i_criChance = i_criDamage = i_cooldown = i_attackRange = i_moveSpeed = i_ccResistance = 0;
        i_p_maxHp = i_p_attack = i_p_spellPower = i_p_defend = i_p_hpRegen = i_p_accuracy = i_p_penetration = 0;
        p_maxHp = p_attack = p_spellPower = p_defend = p_hpRegen = p_accuracy = p_penetration = 0;
    }
}
