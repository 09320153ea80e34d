using System.Globalization;
using System.Text;
using Game.combat.attacks;
using Game.combat.battle;
using Game.combat.units;
using Game.player;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;

namespace Game.combat.buffs;

/// <summary>
/// A buff or debuff: a template says when it fires (its trigger), by what chance, on whom it acts, when it
/// ends and how it stacks, and lists its actions. Every live buff is a copy of a template on its own object
/// under the unit it sits on (<see cref="Owner"/>), made by that unit's status; <see cref="Creator"/> is the
/// unit that applied it. Binding subscribes the buff to its owner's combat events; undoing it gives back
/// what its actions changed.
/// </summary>
public class Buff : Behaviour
{
    /// <summary>Buffs that fire buffs that fire buffs... stop here, whatever the data says.</summary>
    public const int MaxFiringDepth = 8;

    public Buff_Trigger_Type trigger = Buff_Trigger_Type.onBuffInit;
    public float trigger_time = 5;
    public Buff_Condition condition = Buff_Condition.None;
    public int condition_percent = 10;
    public Buff_Target target = Buff_Target.Self;
    public Buff_Expire expire = Buff_Expire.None;
    public bool isLoseStackInstead_Destroy;
    public float expire_time = 10;
    public float expire_time_count;
    public int stack;
    public int max_stack = 1;
    /// <summary>The unit the buff sits on (the buff's scene object is <c>base.Owner</c>).</summary>
    public new CharacterStatusBase? Owner;
    public CharacterStatusBase? Creator;
    public int triggered_times;
    public int remove_after_triggered_times = 1;
    public List<BuffAction> buffActions = [];
    public List<BuffAction> buffActions_on_destroy = [];
    public bool restore_value_when_expire = true;
    public bool showIcon = true;
    public Sprite? IconSprite;
    public int myBuff_ID;
    public bool showActionPanel = true;
    public SceneObject? VFX_In_Character_OnAddBuff;
    public List<SceneObject> spawnCallList = [];
    public Dictionary<SpriteRenderer, Color> colorList = [];
    public string description_string = "No Description";
    public string[] descriptions = new string[9];
    public List<CharacterStatusBase> targetToAction = [];
    public bool isChangedColor;
    public float _time;
    public bool waitToRemove;

    /// <summary>The buff's object name, which identifies it (a copy's is its template's + "(Clone)").</summary>
    public string BuffName => base.Owner.Name;

    // The spawn generation of each object in spawnCallList: a pooled effect handed to someone else since is not ours to end.
    readonly List<int> spawnGenerations = [];
    // Whether an action ends its effect on a timer (found on the first tick; a template's actions do not change).
    bool? timedActions;
    readonly List<CharacterStatusBase> snapshot = [];
    bool firing;
    static int firingDepth;
    static bool warnedLoop;

    // Handlers are made once per live buff, so binding makes no garbage and unbinding finds them again.
    EventTriggerManager? triggerHub;
    EventTriggerManager? expiryHub;
    Buff_Expire subscribedExpire;
    EventTriggerManager.BeforeAttack? onBeforeAttack;
    EventTriggerManager.BeforeTakeDamage? onBeforeTakeDamage;
    EventTriggerManager.OnHit? onHit;
    EventTriggerManager.AfterAttack? onAfterAttack;
    EventTriggerManager.AfterTakeAttack? onAfterTakeAttack;
    EventTriggerManager.OnKilled? onKilled;
    EventTriggerManager.OnDead? onDead;
    EventTriggerManager.OnMissAttack? onMiss;
    EventTriggerManager.OnDodge? onDodge;
    EventTriggerManager.OnCritical? onCritical;
    EventTriggerManager.OnCastSpell? onCast;
    EventTriggerManager.BeforeAttack? endBeforeAttack;
    EventTriggerManager.BeforeTakeDamage? endBeforeTakeDamage;
    EventTriggerManager.OnHit? endOnHit;
    EventTriggerManager.AfterAttack? endAfterAttack;
    EventTriggerManager.AfterTakeAttack? endAfterTakeAttack;
    EventTriggerManager.OnKilled? endKilled;
    EventTriggerManager.OnDead? endDead;
    EventTriggerManager.OnMissAttack? endMiss;
    EventTriggerManager.OnDodge? endDodge;
    EventTriggerManager.OnCritical? endCritical;
    EventTriggerManager.OnCastSpell? endCast;

    protected override void OnCloned(Behaviour original)
    {
        var from = (Buff)original;
        buffActions = from.buffActions.ConvertAll(a => a.Copy());
        buffActions_on_destroy = from.buffActions_on_destroy.ConvertAll(a => a.Copy());
        spawnCallList = [];
        colorList = [];
        timedActions = null;
        targetToAction = [];
        descriptions = (string[])from.descriptions.Clone();
        triggerHub = expiryHub = null;
        onBeforeAttack = null;
        onBeforeTakeDamage = null;
        onHit = null;
        onAfterAttack = null;
        onAfterTakeAttack = null;
        onKilled = null;
        onDead = null;
        onMiss = null;
        onDodge = null;
        onCritical = null;
        onCast = null;
        endBeforeAttack = null;
        endBeforeTakeDamage = null;
        endOnHit = null;
        endAfterAttack = null;
        endAfterTakeAttack = null;
        endKilled = null;
        endDead = null;
        endMiss = null;
        endDodge = null;
        endCritical = null;
        endCast = null;
    }

    protected override void OnDestroyed() => UnbindAll();

    public void init()
    {
        expire_time_count = 0;
        stack = 0;
        waitToRemove = false;
    }

    // ---- binding ----

    /// <summary>Arms the buff on a unit: one stack more (up to the limit), counters afresh, its trigger and
    /// expiry subscribed on the unit's event hub (a binding replaces the one before), onBuffInit actions run.</summary>
    public virtual void SetTrigger(CharacterStatusBase statusBase)
    {
        Owner = statusBase;
        if (stack < max_stack) stack++;
        triggered_times = 0;
        expire_time_count = 0;
        waitToRemove = false;
        foreach (var a in buffActions) a.actionTargetList.Clear();
        statusBase.combat ??= statusBase.GetBehaviour<CharacterCombat>();
        if (statusBase.combat is not { } unit) return;
        if (unit.eventTriggerManager is not { } hub)
        {
            Log.Warning("ไม่พบ statusBase.combat.eventTriggerManager");
            return;
        }
        ClearTrigger(hub);
        if (trigger == Buff_Trigger_Type.onBuffInit) ActionWhenTrigged(0, 0);
        else SubscribeTrigger(hub);
        SubscribeExpiry(hub);
        if (VFX_In_Character_OnAddBuff != null) KeepSpawned(SpawnPool.Spawn(VFX_In_Character_OnAddBuff, unit.Transform.Position, unit.Owner));
    }

    /// <summary>Ends the trigger subscription (expiry subscriptions stay).</summary>
    public void ClearTrigger(EventTriggerManager eventTriggerManager)
    {
        var hub = eventTriggerManager;
        switch (trigger)
        {
            case Buff_Trigger_Type.BeforeAttack: hub.beforeAttack -= onBeforeAttack; break;
            case Buff_Trigger_Type.BeforeGetDamage: hub.beforeTakeDamage -= onBeforeTakeDamage; break;
            case Buff_Trigger_Type.OnHit: hub.onHit -= onHit; break;
            case Buff_Trigger_Type.AfterAttack: hub.afterAttack -= onAfterAttack; break;
            case Buff_Trigger_Type.AfterGetDamage: hub.afterTakeAttack -= onAfterTakeAttack; break;
            case Buff_Trigger_Type.AfterKilled: hub.onKilled -= onKilled; break;
            case Buff_Trigger_Type.onAttackMiss: hub.onMissAttack -= onMiss; break;
            case Buff_Trigger_Type.onDodge: hub.onDodge -= onDodge; break;
            case Buff_Trigger_Type.onCritical: hub.onCritical -= onCritical; break;
            case Buff_Trigger_Type.onCast: hub.onCastSpell -= onCast; break;
            case Buff_Trigger_Type.onDead: hub.onDead -= onDead; break;
            case Buff_Trigger_Type.OnTakeHit: hub.onTakeHit -= onHit; break;
        }
        if (ReferenceEquals(triggerHub, hub)) triggerHub = null;
    }

    void SubscribeTrigger(EventTriggerManager hub)
    {
        switch (trigger)
        {
            case Buff_Trigger_Type.BeforeAttack: hub.beforeAttack += onBeforeAttack ??= ActionWhen_BeforeAttack; break;
            case Buff_Trigger_Type.BeforeGetDamage: hub.beforeTakeDamage += onBeforeTakeDamage ??= ActionWhen_before_get_damage_Trigged; break;
            case Buff_Trigger_Type.OnHit: hub.onHit += onHit ??= Action_OnHit; break;
            case Buff_Trigger_Type.AfterAttack: hub.afterAttack += onAfterAttack ??= ActionWhenAfterAttackTrigged; break;
            case Buff_Trigger_Type.AfterGetDamage: hub.afterTakeAttack += onAfterTakeAttack ??= ActionWhen_AfterAttack_and_TakeDamage_Trigged; break;
            case Buff_Trigger_Type.AfterKilled: hub.onKilled += onKilled ??= Action_OnKill_OnDead; break;
            case Buff_Trigger_Type.onAttackMiss: hub.onMissAttack += onMiss ??= Action_OnDodge_OnMiss_On_Critical; break;
            case Buff_Trigger_Type.onDodge: hub.onDodge += onDodge ??= Action_OnDodge_OnMiss_On_Critical; break;
            case Buff_Trigger_Type.onCritical: hub.onCritical += onCritical ??= Action_OnDodge_OnMiss_On_Critical; break;
            case Buff_Trigger_Type.onCast: hub.onCastSpell += onCast ??= ActionWhenTrigged; break;
            case Buff_Trigger_Type.onDead: hub.onDead += onDead ??= Action_OnKill_OnDead; break;
            case Buff_Trigger_Type.OnTakeHit: hub.onTakeHit += onHit ??= Action_OnHit; break;
            default: return;
        }
        triggerHub = hub;
    }

    /// <summary>The end of the buff listens to one event; a buff bound again listens once, not once per binding.</summary>
    void SubscribeExpiry(EventTriggerManager hub)
    {
        // Already listening there for this end: a refresh keeps the one subscription it has.
        if (ReferenceEquals(expiryHub, hub) && subscribedExpire == expire) return;
        UnsubscribeExpiry();
        subscribedExpire = expire;
        switch (expire)
        {
            case Buff_Expire.None: return;
            case Buff_Expire.Immediately or Buff_Expire.Duration or Buff_Expire.Times: hub.onDead += endDead ??= _ => callDestroy(); break;
            case Buff_Expire.BeforeAttack: hub.beforeAttack += endBeforeAttack ??= (ref long _, long _) => callDestroy(); break;
            case Buff_Expire.BeforeGetDamage: hub.beforeTakeDamage += endBeforeTakeDamage ??= (ref long _, long _) => callDestroy(); break;
            case Buff_Expire.OnHit: hub.onHit += endOnHit ??= (_, _, _) => callDestroy(); break;
            case Buff_Expire.AfterAttack: hub.afterAttack += endAfterAttack ??= (_, _, _) => callDestroy(); break;
            case Buff_Expire.AfterGetDamage: hub.afterTakeAttack += endAfterTakeAttack ??= (_, _, _) => callDestroy(); break;
            case Buff_Expire.AfterKilled: hub.onKilled += endKilled ??= _ => callDestroy(); break;
            case Buff_Expire.onAttackMiss: hub.onMissAttack += endMiss ??= (_, _) => callDestroy(); break;
            case Buff_Expire.onDodge: hub.onDodge += endDodge ??= (_, _) => callDestroy(); break;
            case Buff_Expire.onCritical: hub.onCritical += endCritical ??= (_, _) => callDestroy(); break;
            case Buff_Expire.onCast: hub.onCastSpell += endCast ??= callDestroy; break;
            case Buff_Expire.OnTakeHit: hub.onTakeHit += endOnHit ??= (_, _, _) => callDestroy(); break;
        }
        expiryHub = hub;
    }

    void UnsubscribeExpiry()
    {
        if (expiryHub is not { } hub) return;
        expiryHub = null;
        hub.onDead -= endDead;
        hub.beforeAttack -= endBeforeAttack;
        hub.beforeTakeDamage -= endBeforeTakeDamage;
        hub.onHit -= endOnHit;
        hub.onTakeHit -= endOnHit;
        hub.afterAttack -= endAfterAttack;
        hub.afterTakeAttack -= endAfterTakeAttack;
        hub.onKilled -= endKilled;
        hub.onMissAttack -= endMiss;
        hub.onDodge -= endDodge;
        hub.onCritical -= endCritical;
        hub.onCastSpell -= endCast;
    }

    /// <summary>Ends every subscription of the buff, its expiry's included: a buff taken off its unit hears nothing more.</summary>
    public void UnbindAll()
    {
        if (triggerHub is { } hub) ClearTrigger(hub);
        UnsubscribeExpiry();
    }

    // ---- firing ----

    /// <summary>The targets by <see cref="target"/>: the owner, or the living units of its side or of the other
    /// side in the running battle. The unit an event names is added by the handler.</summary>
    public void GetActionTargetOfBuff()
    {
        switch (target)
        {
            case Buff_Target.Self:
                if (Owner != null && !targetToAction.Contains(Owner)) targetToAction.Add(Owner);
                break;
            case Buff_Target.Friends:
                if (Owner?.combat is { } unit) AddLiving(BattleSides.Friends(unit.team));
                break;
            case Buff_Target.Enemys:
                if (Owner?.combat is { } own) AddLiving(BattleSides.Enemies(own.team));
                break;
        }
    }

    void AddLiving(List<CharacterCombat>? side)
    {
        if (side == null) return;
        for (var i = 0; i < side.Count; i++)
            if (side[i] is { IsAlive: true, isDead: false, characterStatus: { } s }) targetToAction.Add(s);
    }

    /// <summary>The chance roll: a Percent buff fires on exactly <see cref="condition_percent"/> rolls in a hundred.</summary>
    public bool ChanceToTick() => condition != Buff_Condition.Percent || CombatRandom.Chance(condition_percent);

    /// <summary>Keeps a firing from re-entering itself (a template whose actions call it back) or going too deep.</summary>
    bool EnterFiring()
    {
        if (firing || firingDepth >= MaxFiringDepth)
        {
            if (!warnedLoop) Log.Warning($"Buff '{BuffName}' fired again while it was firing; the buffs it calls form a loop, which stops here.");
            warnedLoop = true;
            return false;
        }
        firing = true;
        firingDepth++;
        return true;
    }

    void LeaveFiring()
    {
        firing = false;
        firingDepth--;
    }

    public void ActionWhenTrigged() => ActionWhenTrigged(0, 0);

    /// <summary>The common firing: targets, chance, every action in order, the count, and the end of an
    /// Immediately or Times buff (which ends even when the chance missed).</summary>
    public void ActionWhenTrigged(long inputValue1, long inputValue2)
    {
        if (!EnterFiring())
        {
            targetToAction.Clear();
            return;
        }
        try
        {
            GetActionTargetOfBuff();
            if (ChanceToTick())
            {
                foreach (var action in buffActions)
                {
                    if (action.buffActionType == BuffActionType.PropertyModifier) ChangeEveryTarget(action, inputValue1);
                    else RunOther(action);
                }
                triggered_times++;
            }
            targetToAction.Clear();
            if (expire == Buff_Expire.Immediately || (expire == Buff_Expire.Times && triggered_times >= remove_after_triggered_times)) waitToRemove = true;
        }
        finally
        {
            LeaveFiring();
        }
    }

    /// <summary>While the owner's attack is made: a damage-output change moves the outgoing damage (once
    /// per attack); other stat changes act on the targets. Every attack counts, the chance missed or not.</summary>
    public void ActionWhen_BeforeAttack(ref long DamageOutput, long originalDamage) =>
        FireOnDamage(ref DamageOutput, BuffActionParameter.damageOutput, setsOnReplace: false);

    /// <summary>While an attack on the owner is taken: a damage-input change moves the incoming damage (once
    /// per hit, or sets it for a replacing operation); other stat changes act on the targets.</summary>
    public void ActionWhen_before_get_damage_Trigged(ref long inputDamage, long OriginalDamage) =>
        FireOnDamage(ref inputDamage, BuffActionParameter.damageInput, setsOnReplace: true);

    /// <summary>The firing of the two handlers that see a damage on its way: the actions on
    /// <paramref name="damageStat"/> change that damage itself, once per event and without the stack.</summary>
    void FireOnDamage(ref long damage, BuffActionParameter damageStat, bool setsOnReplace)
    {
        if (!EnterFiring()) return;
        try
        {
            GetActionTargetOfBuff();
            if (ChanceToTick())
                foreach (var action in buffActions)
                {
                    if (action.buffActionType != BuffActionType.PropertyModifier) RunOther(action);
                    else if (action.parametor != damageStat) ChangeEveryTarget(action, damage);
                    else if (FirstTarget() is { } first)
                    {
                        var v = Amount(action, first, damage);
                        var change = CombatMath.Round(action.Negates ? -v : v);
                        damage = setsOnReplace && action.Replaces ? change : damage + change;
                    }
                }
            CountEventFiring();
        }
        finally
        {
            LeaveFiring();
        }
    }

    /// <summary>A stat change on every current target (on a snapshot: a change may add or drop buffs).</summary>
    void ChangeEveryTarget(BuffAction action, long amount)
    {
        TakeSnapshot();
        foreach (var t in snapshot)
        {
            if (!t.IsAlive) continue;
            var v = Amount(action, t, amount);
            if (action.Negates) v = -v;
            if (action.Replaces) action.RestoreProperty();
            action.PropertyModifier(t, v * stack);
        }
    }

    void CountEventFiring()
    {
        targetToAction.Clear();
        triggered_times++;
        if (expire == Buff_Expire.Times && triggered_times >= remove_after_triggered_times) callDestroy();
        if (expire == Buff_Expire.Immediately) callDestroy();
    }

    CharacterStatusBase? FirstTarget()
    {
        for (var i = 0; i < targetToAction.Count; i++)
            if (targetToAction[i] is { IsAlive: true } t) return t;
        return null;
    }

    void TakeSnapshot()
    {
        snapshot.Clear();
        snapshot.AddRange(targetToAction);
    }

    /// <summary>The amount of a stat change for one target: the constant, or its percentage.</summary>
    double Amount(BuffAction action, CharacterStatusBase t, long amount) =>
        action.parametorType == BuffActionParamatorType.Constant ? action.value : ReturnPercent(action, t, amount);

    /// <summary>The actions other than stat changes.</summary>
    void RunOther(BuffAction action)
    {
        switch (action.buffActionType)
        {
            case BuffActionType.CallBuff: CallBuff(action); break;
            case BuffActionType.CallSpawn: CallSpawn(action); break;
            case BuffActionType.ChangeColor: ChangeColor(action); break;
            case BuffActionType.Remove_Buff:
            case BuffActionType.Remove_All_DeBuff:
                RemoveBuffs(action);
                break;
        }
    }

    /// <summary>After the owner's attack went through: the unit it hit is the attacking enemy, the owner the attacker.</summary>
    public void ActionWhenAfterAttackTrigged(CharacterCombat takeHit, long damage, long finalDamage)
    {
        targetToAction.Clear();
        if (target == Buff_Target.AttackingEnemy && takeHit.characterStatus != null) targetToAction.Add(takeHit.characterStatus);
        if (target == Buff_Target.Attacker && Owner != null) targetToAction.Add(Owner);
        ActionWhenTrigged(finalDamage, 0);
    }

    public void ActionWhen_AfterAttack_and_TakeDamage_Trigged(CharacterCombat Character, long damage, long finalDamage)
    {
        if (target is Buff_Target.Attacker or Buff_Target.AttackingEnemy)
        {
            targetToAction.Clear();
            if (Character.characterStatus != null) targetToAction.Add(Character.characterStatus);
        }
        ActionWhenTrigged(damage, 0);
    }

    /// <summary>A hit by the owner (on its hub) or on the owner (OnTakeHit): Attacker is the unit that hit,
    /// AttackingEnemy the unit hit. Every target stands once in the list.</summary>
    public void Action_OnHit(CharacterCombat takeHit, CharacterCombat attacker, long Damage)
    {
        targetToAction.Clear();
        if (target == Buff_Target.Attacker && attacker.characterStatus != null) targetToAction.Add(attacker.characterStatus);
        if (target == Buff_Target.AttackingEnemy && takeHit.characterStatus != null) targetToAction.Add(takeHit.characterStatus);
        ActionWhenTrigged(Damage, 0);
    }

    public void Action_OnDodge_OnMiss_On_Critical(CharacterCombat attacker, long inputDamage)
    {
        if (target is Buff_Target.AttackingEnemy or Buff_Target.Attacker && attacker.characterStatus != null) targetToAction.Add(attacker.characterStatus);
        ActionWhenTrigged(inputDamage, 0);
    }

    public void Action_OnKill_OnDead(CharacterCombat Killer_or_Killed)
    {
        if (target is Buff_Target.AttackingEnemy or Buff_Target.Attacker && Killer_or_Killed.characterStatus != null) targetToAction.Add(Killer_or_Killed.characterStatus);
        ActionWhenTrigged(0, 0);
    }

    // ---- time ----

    /// <summary>Once a frame in scaled game time: timed effects and tints, the period of an Every_Seconds buff
    /// (only while a battle runs), and the end of a Duration or a used-up Times buff.</summary>
    public virtual void UpdateBuff()
    {
        var dt = Clock.DeltaTime;
        if (timedActions is null)
        {
            timedActions = false;
            foreach (var a in buffActions) timedActions |= a.spawnRemoveType == BuffSpawnRemoveType.Timeout;
        }
        for (var i = 0; timedActions == true && i < buffActions.Count; i++)
        {
            var a = buffActions[i];
            if (a.spawnRemoveType != BuffSpawnRemoveType.Timeout) continue;
            a.t -= dt;
            if (a.t > 0) continue;
            if (a.buffActionType == BuffActionType.CallSpawn && a.spawnObjectCall != null) EndSpawned(a.spawnObjectCall);
            if (a.buffActionType == BuffActionType.CallSpawn) a.spawnObjectCall = null;
            if (a.buffActionType == BuffActionType.ChangeColor) RestoreColors();
        }
        if (trigger == Buff_Trigger_Type.Every_Seconds && BattleRuns())
        {
            _time += dt;
            if (_time >= trigger_time)
            {
                ActionWhenTrigged(0, 0);
                _time = 0;
            }
        }
        if (expire == Buff_Expire.Duration && !waitToRemove)
        {
            expire_time_count += dt;
            if (expire_time_count >= expire_time) callDestroy();
        }
        if (expire == Buff_Expire.Times && !waitToRemove && triggered_times >= remove_after_triggered_times) callDestroy();
    }

    /// <summary>A battle's controller is running in the active scene (the adventure's, or an arena's); asked
    /// by every periodic buff, so found once a frame.</summary>
    static bool BattleRuns()
    {
        if (battleRunsFrame == Clock.FrameCount && ReferenceEquals(battleRunsRun, GameRuntime.Current)) return battleRuns;
        (battleRunsFrame, battleRunsRun) = (Clock.FrameCount, GameRuntime.Current);
        return battleRuns = BattleSides.Current is { } battle && (battle is not Behaviour b || b.Owner.ActiveInHierarchy);
    }

    static long battleRunsFrame = -1;
    static GameRuntime? battleRunsRun;
    static bool battleRuns;

    /// <summary>The end of the buff: it is dropped at its owner's next update, or, when it loses stacks
    /// instead, one stack goes and it carries on with the rest (its time starting again).</summary>
    public void callDestroy()
    {
        if (isLoseStackInstead_Destroy)
        {
            stack--;
            removeBuffEffect();
            if (stack > 0)
            {
                expire_time_count = 0;
                ActionWhenTrigged(0, 0);
                return;
            }
        }
        waitToRemove = true;
    }

    /// <summary>Undoes the buff: its trigger unsubscribed, its stat changes given back, its effects ended and
    /// the owner's colours restored.</summary>
    public virtual void removeBuffEffect()
    {
        if (Owner?.combat is not { } unit) return;
        unit.eventTriggerManager ??= unit.GetBehaviour<EventTriggerManager>();
        if (unit.eventTriggerManager is { } hub) ClearTrigger(hub);
        if (restore_value_when_expire)
            foreach (var a in buffActions) a.RestoreProperty();
        for (var i = 0; i < spawnCallList.Count; i++)
            if (spawnCallList[i] is { IsAlive: true } o && SpawnPool.Generation(o) == spawnGenerations[i]) SpawnPool.Despawn(o);
        spawnCallList.Clear();
        spawnGenerations.Clear();
        RestoreColors();
    }

    void RestoreColors()
    {
        foreach (var (renderer, color) in colorList)
            if (renderer.IsAlive) renderer.Color = color;
    }

    void KeepSpawned(SceneObject spawned)
    {
        spawned.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        spawnCallList.Add(spawned);
        spawnGenerations.Add(SpawnPool.Generation(spawned));
    }

    void EndSpawned(SceneObject spawned)
    {
        var i = spawnCallList.IndexOf(spawned);
        if (i < 0) return;
        if (spawned.IsAlive && SpawnPool.Generation(spawned) == spawnGenerations[i]) SpawnPool.Despawn(spawned);
        spawnCallList.RemoveAt(i);
        spawnGenerations.RemoveAt(i);
    }

    // ---- the actions other than stat changes ----

    /// <summary>The amount of a percentage: of the damage of the firing, or of a stat of the creator, the
    /// owner or the target (0 without that unit).</summary>
    public double ReturnPercent(BuffAction buffAction, CharacterStatusBase? _target, long Amount_you_want_to_calulate)
    {
        if (buffAction.percentOf is BuffActionPercentOf.PercentOfTakingDamage or BuffActionPercentOf.PercentOfMakingDamage
            or BuffActionPercentOf.PercentOfDamageOutput or BuffActionPercentOf.PercentOfDamageInput)
            return CombatMath.MulDiv(Amount_you_want_to_calulate, buffAction.value, 100);
        var source = buffAction.parametorType switch
        {
            BuffActionParamatorType.PercentOfCreatorStatus => Creator,
            BuffActionParamatorType.PercentOfTargetStatus => _target,
            _ => Owner,
        };
        if (source is not { IsAlive: true } s) return 0;
        var v = buffAction.value;
        return buffAction.percentOf switch
        {
            BuffActionPercentOf.PercentOfHP => s.PercentOfHP(v),
            BuffActionPercentOf.PercentOfMaxHP => s.PercentOfMaxHP(v),
            BuffActionPercentOf.PercentOfMissingHealth => s.PercentOfMissingHealth(v),
            BuffActionPercentOf.Ratio_MissingHealth => s.Ratio_MissingHealth(v),
            BuffActionPercentOf.Ratio_CurrentHealth => s.Ratio_CurrentHealth(v),
            BuffActionPercentOf.PercentOfAttack => s.PercentOfAttack(v),
            BuffActionPercentOf.PercentOfAttackSpeed => s.PercentOfAttackSpeed(v),
            BuffActionPercentOf.PercentOfSpellPower => s.PercentOfSpellPower(v),
            BuffActionPercentOf.PercentOfDefend => s.PercentOfDefend(v),
            BuffActionPercentOf.PercentOfMoveSpeed => s.PercentOfMoveSpeed(v),
            BuffActionPercentOf.PercentOfDodge => s.PercentOfDodge(v),
            BuffActionPercentOf.PercentOfHPRegen => s.PercentOfHPRegen(v),
            _ => 0,
        };
    }

    /// <summary>Puts the called buff on every current target, with this buff's owner as its creator.</summary>
    public void CallBuff(BuffAction buffAction)
    {
        if (buffAction.CallBuffData == null || Owner == null) return;
        TakeSnapshot();
        foreach (var t in snapshot)
            if (t.IsAlive) t.AddBuff(buffAction.CallBuffData, Owner, setTrigger: true);
    }

    /// <summary>Spawns the action's effect on the owner's figure (not while the adventure battle saves energy).</summary>
    public void CallSpawn(BuffAction buffAction)
    {
        if (CombatManager.InCombatScene && CombatManager.instance is { IsAlive: true, isSaverMode: true }) return;
        if (buffAction.SpawnTemplate == null || Owner?.combat is not { } unit) return;
        buffAction.t = buffAction.timeout;
        var spawned = SpawnPool.Spawn(buffAction.SpawnTemplate, unit.Transform.Position, unit.Owner);
        KeepSpawned(spawned);
        buffAction.spawnObjectCall = spawned;
    }

    /// <summary>Tints the owner's figure; the colours from before the buff's first tint are kept to give back.</summary>
    public void ChangeColor(BuffAction buffAction)
    {
        if (Owner?.combat is not { } unit) return;
        if (!isChangedColor)
        {
            foreach (var r in unit.Owner.GetBehavioursInChildren<SpriteRenderer>(includeInactive: true)) colorList[r] = r.Color;
            isChangedColor = true;
        }
        foreach (var (renderer, _) in colorList)
            if (renderer.IsAlive) renderer.Color = buffAction.color;
        if (buffAction.spawnRemoveType == BuffSpawnRemoveType.Timeout) buffAction.t = buffAction.timeout;
    }

    /// <summary>Takes the named buff (its copy on the unit) or every buff from the other side off each target.</summary>
    void RemoveBuffs(BuffAction action)
    {
        TakeSnapshot();
        foreach (var t in snapshot)
        {
            if (!t.IsAlive) continue;
            if (action.buffActionType == BuffActionType.Remove_All_DeBuff)
            {
                t.RemoveEnemyBuff();
                continue;
            }
            if (action.CallBuffData is not { } named) continue;
            for (var i = t.buffList.Count - 1; i >= 0; i--)
                if (t.buffList[i] is { IsAlive: true } b && BuffNames.Same(b.BuffName, named.BuffName))
                {
                    t.RemoveBuff(b);
                    break;
                }
        }
    }

    // ---- texts ----

    /// <summary>The key and value the passive-skill tab reads: the chance of a Percent buff.</summary>
    public string[] GetDictionaryData() => condition != Buff_Condition.Percent ? ["", ""] : ["M,Change", condition_percent.ToString(CultureInfo.InvariantCulture)];

    /// <summary>The English description written from the buff's settings (a called buff's own, when asked).</summary>
    public string GenerateDescription(bool getSubBuff)
    {
        var s = new StringBuilder();
        s.Append(BuffTexts.Trigger(trigger, trigger_time));
        if (condition == Buff_Condition.Percent) s.Append("have ").Append(BuffTexts.Number(condition_percent)).Append("% chance to ");
        for (var i = 0; i < buffActions.Count; i++)
        {
            var a = buffActions[i];
            if (a.buffActionType == BuffActionType.PropertyModifier) BuffTexts.StatChange(s, a, i == 0 ? BuffTexts.Target(target) : "");
            else if (a.buffActionType == BuffActionType.CallBuff && a.CallBuffData is { } called)
            {
                if (getSubBuff) s.Append(called.GenerateDescription(true));
                else s.Append(BuffTexts.Target(target)).Append(" <color=blue>").Append(called.BuffName).Append("</color> ");
            }
            if (i + 1 < buffActions.Count && buffActions[i + 1].buffActionType is BuffActionType.PropertyModifier or BuffActionType.CallBuff) s.Append("and \n");
        }
        if (expire == Buff_Expire.Duration) s.Append(" for ").Append(BuffTexts.Number(expire_time)).Append(" sec.");
        else if (expire == Buff_Expire.Times) s.Append(" for ").Append(BuffTexts.Number(remove_after_triggered_times)).Append(" times.");
        if (trigger == Buff_Trigger_Type.StartCombat) s.Append("<i>(Efficient Only In Combat)</i>");
        if (max_stack >= 2) s.Append(" (can stack ").Append(BuffTexts.Number(max_stack)).Append(" times.)");
        if (isLoseStackInstead_Destroy) s.Append("lose 1 stack ").Append(expire.ToString());
        return s.ToString();
    }
}
