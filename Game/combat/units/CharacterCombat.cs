using System.Collections;
using System.Numerics;
using Game.combat.attacks;
using Game.combat.battle;
using Game.combat.buffs;
using Game.combat.numbers;
using Game.combat.skills;
using Game.combat.triggers;
using Game.items;
using Game.player;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.signin;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;

namespace Game.combat.units;

/// <summary>
/// The fighting side of a unit: the hero, a pet, a player-class figure, a monster or a boss. The battle's
/// controller calls <see cref="UpdateCombat"/> once a frame with the other side; the unit then finds its
/// nearest opponent, walks to it and starts its attack animation, whose events fire the unit's custom
/// triggers (which spawn the attack objects that hit). It also holds the damage pipeline: the attack a unit
/// makes, the hit it takes, damage, healing and knock-back. HP and damage are 64-bit throughout.
/// </summary>
public class CharacterCombat : Behaviour
{
    public enum PetType
    {
        None = 0,
        Front = 1,
        Back = 2,
    }

    public const string IdleState = "idle_move";
    public const string LobbyScene = "4_Lobby";

    /// <summary>A Team2 unit this far behind the camera has walked off the battle and counts as killed.</summary>
    public const float BehindCameraLimit = 12f;

    public const float RegenPeriod = 5f;
    public const int KnockbackSteps = 25;
    public const float KnockbackStepTime = 0.01f;

    /// <summary>Screen pixels at either edge inside which a knock-back no longer moves a unit.</summary>
    public const float KnockbackScreenMargin = 30f;

    public bool isAddToCombat;
    public bool isPlayer;
    public bool isDead;
    public bool CanKnockBack = true;
    public float localTimeScale = 1;
    public CharacterStatusBase? characterStatus;
    public Animator? animator;

    /// <summary>The animator of the unit's figure: the unit's own, else that of its first child, where the unit
    /// factory puts the figure's rig.</summary>
    public Animator? FigureAnimator => animator ?? (Owner.ChildCount > 0 ? Owner.GetChild(0).GetBehaviour<Animator>() : null);

    public EventTriggerManager? eventTriggerManager;
    public Team team = Team.Team1;
    public PetType petType;
    public CharacterCombat? nearingTarget;
    public List<CustomTrigger> customTriggers = [];
    public bool showHUD = true;
    public bool isCharacter;
    public float current_time;
    bool _CastingSpell;
    public float targetDistance = -1;
    public float waitAnimation;
    public List<int> lastUsedSkill = [];
    public bool isAutoSkill;
    public float timeout = -1;
    public AbilityActionData? currentSkill;
    public bool isKnockback;

    /// <summary>Skinned meshes: the engine's figures are sprite rigs, so this stays empty.</summary>
    public Renderer2D[] meshRenderList = [];
    public SpriteRenderer[] spriteRenderList = [];

    /// <summary>The other drawing components of the unit (its particles).</summary>
    public Renderer2D[] mRenderList = [];

    public bool CastingSpell
    {
        get => _CastingSpell;
        set => _CastingSpell = value;
    }

    Buff_HUD? buffHud;
    float shownAtkSpeed = float.NaN;
    Animator? atkSpeedOn;
    bool checkPending;
    EventTriggerManager.CustomEventTrigger? customTriggerHandler;
    EventTriggerManager.OnSkillTrigger? skillEventHandler;

    // The knock-back runs in steps of 0.01 s of game time, at most one step a frame.
    int knockStep;
    float knockDistance;
    float knockDirection;
    double knockNextAt;
    long knockNextFrame;

    /// <summary>The physics contact group of a side's bodies: an attack object only hears of its enemies.</summary>
    public static int ContactGroupOf(Team side) => side == Team.Team1 ? 1 : 2;

    /// <summary>The contact group of attack objects.</summary>
    public const int AttackContactGroup = 3;

    // ---- creation and set-up ----

    protected override void OnCreate()
    {
        animator = GetBehaviour<Animator>();
        eventTriggerManager = GetBehaviour<EventTriggerManager>() ?? GetBehaviourInChildren<EventTriggerManager>(includeInactive: true) ?? GetBehaviour<EventTriggerManager>();
    }

    protected override void OnStart()
    {
        StartRoutine(SetInit());
        if (Scenes.ActiveSceneName != LobbyScene && animator != null)
        {
            animator.SetFloat("MoveSpeed", 0);
            if (characterStatus?.GetType() == typeof(PlayerStatus)) PlayIdleMove();
        }
        if (!isPlayer && CombatManager.InCombatScene) StoreRenderer();
    }

    /// <summary>Each copy of a unit template has its own triggers, aimed at its own figure.</summary>
    protected override void OnCloned(Behaviour original)
    {
        var from = (CharacterCombat)original;
        customTriggers = new List<CustomTrigger>(from.customTriggers.Count);
        foreach (var t in from.customTriggers)
            if (t != null) customTriggers.Add(t.CopyFor(from.Owner, Owner));
        lastUsedSkill = [.. from.lastUsedSkill];
        buffHud = null;
        customTriggerHandler = null;
        skillEventHandler = null;
    }

    public IEnumerator SetInit()
    {
        Init();
        yield return Wait.Seconds(0.1f);
        if (characterStatus == null) StartRoutine(SetInit());
        if (isPlayer && CharacterInventory.instance is { IsAlive: true } inventory)
        {
            inventory.FourceUpdateCostume();
            inventory.lastSceneName = "";
        }
        yield return Wait.Seconds(1f);
        if (CombatManager.InCombatScene) StoreRenderer();
    }

    /// <summary>Binds the status, fills the HP bars, gives the unit its buff row and its template's buffs,
    /// registers with the battle and listens to its own animation events (once, however often it runs).</summary>
    public virtual void Init()
    {
        characterStatus = isPlayer && PlayerStatus.instance != null ? PlayerStatus.instance : GetBehaviour<CharacterStatusBase>();
        if (characterStatus == null) return;
        characterStatus.combat = this;
        foreach (var body in Owner.GetBehaviours<Collider2D>())
            if (!body.IsTrigger) body.ContactGroup = ContactGroupOf(team);
        characterStatus._hp_p = characterStatus.GetMaxHp();
        characterStatus.__current_HP_Multiple = characterStatus.__max_HP_Multiple;
        if (showHUD)
        {
            if (buffHud is not { IsAlive: true })
            {
                buffHud = GetBehaviourInChildren<Buff_HUD>(includeInactive: true);
                if (buffHud == null && Buff_HUD.CreateFor(this) is { } made)
                {
                    buffHud = made;
                    buffHud.isPlayer = isPlayer;
                }
            }
            buffHud?.Init(characterStatus);
        }
        if (!isPlayer) characterStatus.AddBuffFromEditorMode();
        animator ??= FigureAnimator;
        if (animator != null && (isPlayer || isCharacter) && characterStatus is PlayerStatus player)
            animator.SetInteger("Class", player.classPlayer == WeaponClass.None ? 0 : (int)player.classPlayer);
        if (CombatManager.InCombatScene) CheckAddCharacterToCombat();
        if (eventTriggerManager != null)
        {
            customTriggerHandler ??= CustomTrigger;
            skillEventHandler ??= SkillEvent;
            eventTriggerManager.customEventTrigger -= customTriggerHandler;
            eventTriggerManager.customEventTrigger += customTriggerHandler;
            eventTriggerManager.onSkillTrigger -= skillEventHandler;
            eventTriggerManager.onSkillTrigger += skillEventHandler;
        }
    }

    /// <summary>Joins the battle's side list, or waits for the controller (one pending retry at a time).</summary>
    public void CheckAddCharacterToCombat()
    {
        if (isAddToCombat) return;
        if (CombatManager.instance is not { IsAlive: true } manager)
        {
            if (checkPending || !Owner.ActiveInHierarchy) return;
            checkPending = true;
            StartRoutine(Check());
            return;
        }
        manager.AddToTeam(this);
        if (isPlayer) CharacterInventory.instance?.FourceUpdateCostume();
        isAddToCombat = true;
    }

    IEnumerator Check()
    {
        yield return Wait.Seconds(0.25f);
        checkPending = false;
        CheckAddCharacterToCombat();
    }

    // ---- one frame of the fight ----

    /// <summary>One frame against the opposing side: regeneration, stun, the end of a cast, the nearest
    /// target, walking or starting an attack, and the death check.</summary>
    public void UpdateCombat(List<CharacterCombat> targetList)
    {
        if (!Enabled) return;
        if (isPlayer && PlayerStatus.instance != null) characterStatus = PlayerStatus.instance;
        targetDistance = -1;
        if (characterStatus is not { } status) return;
        CheckAddCharacterToCombat();
        if (isDead) return;
        HP_REGEN();
        if (animator != null)
        {
            // Written only when it changes: animator parameters are looked up by name.
            var atkSpeed = status.GetAttackSpeed() / 100f;
            if (atkSpeed != shownAtkSpeed || !ReferenceEquals(animator, atkSpeedOn)) animator.SetFloat("AtkSpeed", atkSpeed);
            (shownAtkSpeed, atkSpeedOn) = (atkSpeed, animator);
        }

        if (status.c_stun > 0)
        {
            if (!CastingSpell && animator != null)
            {
                animator.SetBool("IsAttack", false);
                animator.SetFloat("MoveSpeed", 0);
                PlayIdleMove();
            }
        }
        else if (CastingSpell) EndCastWhenDone();
        else
        {
            FindTarget(targetList);
            if (animator != null)
            {
                if (nearingTarget != null) WalkOrAttack(status, nearingTarget);
                else StandWithoutTarget(status);
            }
        }

        if (!isDead && isPlayer && CombatManager.isAutoSkill) UpdateAutoSkill();
        if (animator != null)
        {
            animator.Speed = localTimeScale;
            // Every way to die tells the battle, so a monster finished here is paid for like any other.
            if (CheckDead()) DeathSequence(raiseOnDead: true);
        }
    }

    void EndCastWhenDone()
    {
        if (currentSkill == null)
        {
            CastingSpell = false;
            Log.Warning("EndCasting: currentSkill == null");
            return;
        }
        if (animator == null || isPlaying(animator, currentSkill.animationName)) return;
        CastingSpell = false;
        var manager = CombatManager.instance is { IsAlive: true } m ? m : null;
        if (manager != null && !manager.isSaverMode && BlackScreenOnCast.instance is { IsAlive: true } overlay) overlay.ShowOut();
        if (isPlayer && manager != null) manager.can_slideMap = true;
    }

    /// <summary>The nearest living opponent by x (the later one on a tie); the triggers aimed at the enemy
    /// are pointed at it.</summary>
    void FindTarget(List<CharacterCombat> targetList)
    {
        nearingTarget = null;
        var x = Transform.Position.X;
        var best = 0f;
        for (var i = 0; i < targetList.Count; i++)
        {
            var u = targetList[i];
            if (u is not { IsAlive: true } || u.isDead) continue;
            var d = MathF.Abs(u.Transform.Position.X - x);
            if (nearingTarget == null || d <= best)
            {
                nearingTarget = u;
                best = d;
            }
        }
        if (nearingTarget == null) return;
        for (var i = 0; i < customTriggers.Count; i++)
        {
            if (customTriggers[i] is not { } t) continue;
            t.targetToAction.Clear();
            if (t.target == Target.AttackingEnemy && nearingTarget.characterStatus != null) t.targetToAction.Add(nearingTarget.characterStatus);
        }
    }

    void WalkOrAttack(CharacterStatusBase status, CharacterCombat target)
    {
        var animator = this.animator!;
        var position = Transform.Position;
        targetDistance = MathF.Abs(position.X - target.Transform.Position.X);
        if (targetDistance > status.GetAttackRange() + 0.5f && !animator.GetBool("IsAttack"))
        {
            if (isKnockback) return;
            animator.SetBool("IsAttack", false);
            var speed = status.GetMoveSpeed();
            animator.SetFloat("MoveSpeed", speed);
            var step = speed * localTimeScale * Clock.DeltaTime;
            Transform.Position = position with { X = position.X + (team == Team.Team1 ? step : -step) };
            if (team == Team.Team2 && Camera.Main is { } camera && Transform.Position.X < camera.Transform.Position.X - BehindCameraLimit)
                WalkedOffBehindCamera(status);
            return;
        }
        animator.SetFloat("MoveSpeed", 0);
        if (animator.GetBool("IsAttack"))
        {
            if (!isPlaying(animator, IdleState) && animator.CurrentNormalizedTime >= 0.75f) animator.SetBool("IsAttack", false);
            return;
        }
        var roll = CombatRandom.Roll();
        var chance = status.GetCriChance();
        animator.SetInteger("rand", CombatRandom.Range(0, 100));
        animator.SetBool("IsCritical", roll < chance);
        animator.SetBool("IsAttack", true);
    }

    void WalkedOffBehindCamera(CharacterStatusBase status)
    {
        status._hp_p = 0;
        isDead = true;
        if (CombatManager.instance is { IsAlive: true } manager) manager.InvokeTeam2Dead(this);
        DeathSequence(raiseOnDead: false);
    }

    void StandWithoutTarget(CharacterStatusBase status)
    {
        var animator = this.animator!;
        if (!CombatManager.InCombatScene)
        {
            animator.SetBool("IsAttack", false);
            animator.SetFloat("MoveSpeed", 0);
            return;
        }
        if ((isPlayer || petType != PetType.None || isCharacter) && PlayerStatus.instance?.combat != null)
        {
            animator.SetBool("IsAttack", false);
            animator.SetFloat("MoveSpeed", status.GetMoveSpeed());
            PlayIdleMove();
        }
    }

    /// <summary>"idle_move" is the figure's stand-and-run family: standing, walking and running by "MoveSpeed".
    /// A figure already in it keeps its pace instead of starting over each frame.</summary>
    void PlayIdleMove()
    {
        if (animator == null || InIdleMove(animator)) return;
        animator.Play(IdleState);
    }

    static bool InIdleMove(Animator a) => a.CurrentStateName is IdleState or "walk" or "run";

    /// <summary>Whether a state of layer 0 is still playing; true throughout the grace time after a cast starts.</summary>
    public bool isPlaying(Animator anim, string stateName)
    {
        if (waitAnimation >= 0)
        {
            waitAnimation -= Clock.DeltaTime;
            return true;
        }
        var current = stateName == IdleState ? InIdleMove(anim) : anim.CurrentStateName == stateName;
        return current && anim.CurrentNormalizedTime < 1f;
    }

    public void HP_REGEN()
    {
        current_time += Clock.DeltaTime;
        if (current_time < RegenPeriod || characterStatus is not { } status) return;
        var regen = status.GetHpRegen();
        if (regen <= 0) return;
        Heal((long)regen);
        current_time = 0;
    }

    /// <summary>Uses up HP bars: damage beyond a bar carries into the next. True exactly when this call finished the unit.</summary>
    public bool CheckDead()
    {
        if (characterStatus is not { } s || s._hp_p > 0 || isDead) return false;
        while (s.__current_HP_Multiple > 1)
        {
            s.__current_HP_Multiple--;
            s._hp_p = s.GetMaxHp() + s._hp_p;
            if (s._hp_p > 0) return false;
        }
        isDead = true;
        return true;
    }

    /// <summary>A unit whose HP a buff used up dies here.</summary>
    public void CheckCharacterIsDead()
    {
        if (CheckDead()) DeathSequence(raiseOnDead: true);
    }

    /// <summary>Buffs go first (none of the dying unit's buffs reacts to its death), then the body falls,
    /// is reported and scrolls with the map until it is taken away.</summary>
    void DeathSequence(bool raiseOnDead)
    {
        characterStatus?.RemoveAllBuffs(eventTriggerManager);
        localTimeScale = 1;
        if (animator != null)
        {
            animator.Speed = 1;
            animator.SetBool("IsDead", isDead);
        }
        if (raiseOnDead) eventTriggerManager?.onDead?.Invoke(this);
        StartRoutine(DestroyCharacter());
        if (CombatManager.instance is { IsAlive: true } manager) manager.slideWithMapObject.Add(Owner);
    }

    /// <summary>Takes the body away 3 s after death in the adventure battle; the arenas keep it.</summary>
    public IEnumerator DestroyCharacter()
    {
        yield return Wait.Seconds(3f);
        if (CombatManager.InCombatScene) SceneObject.Destroy(Owner);
    }

    /// <summary>Runs the unit's custom triggers of a name (an animation event of its attack), each followed by its sound.</summary>
    public void CustomTrigger(string triggerName)
    {
        var found = false;
        for (var i = 0; i < customTriggers.Count; i++)
        {
            if (customTriggers[i] is not { } t || t.triggerName != triggerName) continue;
            found = true;
            if (t.target == Target.AttackingEnemy)
            {
                // Every opponent may have died during the swing: then there is no one to aim at.
                if (nearingTarget is not { IsAlive: true, characterStatus: { } aimed }) continue;
                t.targetToAction.Add(aimed);
                t.CallTrigger(this, nearingTarget, Vector3.Zero);
            }
            else t.CallTrigger(this);
            // A sound trigger has already played its clip.
            if (t.action is not (TriggerActionType.PlaySFX or TriggerActionType.PlaySFXListRandom)) t.PlaySound();
        }
        if (!found) Log.Warning(" ไม่พบ CustomTrigger ที่ชื่อ: " + triggerName + " ใน Animator: " + Owner);
    }

    // ---- drawing components (the energy saver switches them) ----

    public void StoreRenderer()
    {
        meshRenderList = [];
        spriteRenderList = [.. Owner.GetBehavioursInChildren<SpriteRenderer>(includeInactive: true)];
        mRenderList = [.. Owner.GetBehavioursInChildren<Renderer2D>(includeInactive: true).Where(r => r is not SpriteRenderer)];
        if (CombatManager.instance is { IsAlive: true, isSaverMode: true }) DisableAllRenderer();
    }

    public void DisableAllRenderer() => SwitchRenderers(false);

    public void EnableAllRenderer() => SwitchRenderers(true);

    void SwitchRenderers(bool on)
    {
        foreach (var r in meshRenderList)
            if (r.IsAlive) r.Enabled = on;
        foreach (var r in spriteRenderList)
            if (r.IsAlive) r.Enabled = on;
        foreach (var r in mRenderList)
            if (r.IsAlive) r.Enabled = on;
    }

    // ---- casting ----

    /// <summary>The warning of a skill level the ability's data has no entry for.</summary>
    public const string MissingSkillLevel = "SkillLevel ของ AbilityActionData ไม่ตรงกับ level ของ Skill ที่ Up";

    /// <summary>Stunned by gear or by a buff: a stunned unit starts no cast.</summary>
    public bool IsStunned => characterStatus is { } s && s.c_stun + s.i_stun > 0;

    /// <summary>Whether <see cref="CastSpell"/> would start a cast of <paramref name="skill"/> now.</summary>
    public bool CanCast(AbilityActionData? skill) => !CastingSpell && skill is { animationName.Length: > 0 };

    /// <summary>Starts a cast of <see cref="currentSkill"/>: its animation state plays (the per-frame update ends
    /// the cast when it is over) and the cast overlay darkens the battle. Nothing while a cast runs.</summary>
    public void CastSpell()
    {
        if (!CanCast(currentSkill)) return;
        waitAnimation = 0.5f;
        CastingSpell = true;
        eventTriggerManager?.onCastSpell?.Invoke();
        if (animator != null)
        {
            animator.SetBool("IsAttack", false);
            animator.Play(currentSkill!.animationName);
        }
        if (BlackScreenOnCast.instance is { IsAlive: true } overlay) overlay.ShowIn();
    }

    /// <summary>
    /// A skill button of the battle: the hero, alive, not stunned and not casting, casts the ability of slot
    /// <paramref name="index"/> at the player's level of it when its cooldown has run out. The cooldown (the
    /// level's, shortened by the cooldown stat) is spent only by a cast that starts.
    /// </summary>
    public void OnSkill(int index)
    {
        if (!isPlayer || CastingSpell || IsStunned || characterStatus is not { _hp_p: > 0 } status) return;
        if (BattleSkills.Slots is not { } slots || index < 0 || index >= slots.Length || slots[index] is not { } slot) return;
        slot.skillLevel = status is PlayerStatus player ? SkillClass.LevelInSlot(player, index) : 0;
        if (slot.Level(slot.skillLevel) is not { } level)
        {
            Log.Warning(MissingSkillLevel);
            return;
        }
        if (slot.coolDownTimer > 0 || !CanCast(slot)) return;
        slot.coolDownTimer = SkillMath.Cooldown(level, status);
        currentSkill = slot;
        CastSpell();
        if (CombatManager.instance is { IsAlive: true } manager) manager.can_slideMap = false;
    }

    /// <summary>
    /// The hero's own choice of a skill, once a second: the first slot that is ready and whose range class
    /// reaches the current target, skipping once a ready slot cast before (the oldest of those is forgotten
    /// then), so that the slots take turns.
    /// </summary>
    public virtual void UpdateAutoSkill()
    {
        timeout += Clock.DeltaTime;
        if (timeout < 1) return;
        timeout = 0;
        if (BattleSkills.Slots is not { } slots || characterStatus is not { } status) return;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not { } slot || CastingSpell || IsStunned) continue;
            if (slot.coolDownTimer <= 0 && lastUsedSkill.Contains(i))
            {
                lastUsedSkill.RemoveAt(0);
                continue;
            }
            if (slot.coolDownTimer > 0 || !AutoSkillRange.Reaches(slot.PVP_SkillRange, targetDistance)) continue;
            // An ability slotted before it was learnt has no level to cast.
            if (slot.Level(slot.skillLevel) is not { } level || !CanCast(slot)) continue;
            currentSkill = slot;
            slot.coolDownTimer = SkillMath.Cooldown(level, status);
            CastSpell();
            if (CombatManager.instance is { IsAlive: true } manager) manager.can_slideMap = false;
            lastUsedSkill.Add(i);
            return;
        }
    }

    /// <summary>A skill event of the cast animation: the actions of the cast's level that the event names run in order.</summary>
    public virtual void SkillEvent(string triggerName)
    {
        if (currentSkill is not { } skill || characterStatus is not { } status) return;
        if (skill.Level(skill.skillLevel) is not { } level)
        {
            Log.Warning(MissingSkillLevel);
            return;
        }
        foreach (var action in level.skillActions)
        {
            if (action.eventName != triggerName) continue;
            switch (action.ActionType)
            {
                case SkillActionType.CreateOFA:
                    if (!SkillMath.TrySpellDamage(action, status, out var damage))
                    {
                        Log.Warning($"The skill {skill.name} takes its damage from \"{action.modifly_status}\", which {Name} has not.");
                        continue;
                    }
                    var attack = new Attack { Attacker = this, IsSpell = true, OutputDamage = damage };
                    StartRoutine(SpawnSpellObjects(action, attack));
                    break;
                case SkillActionType.CreateObject:
                    if (CombatManager.instance is not { IsAlive: true, isSaverMode: false } manager) break;
                    if (action.obj == null)
                    {
                        Log.Warning($"The skill {skill.name} has no object to create.");
                        break;
                    }
                    var made = SpawnPool.Spawn(action.obj, SpawnPoint(action.spawn_path));
                    if (team == Team.Team2) made.Transform.LocalScale = made.Transform.LocalScale with { X = -made.Transform.LocalScale.X };
                    if (CombatManager.InCombatScene) manager.slideWithMapObject.Add(made);
                    break;
                case SkillActionType.CallBuff:
                    GiveSkillBuff(action, status);
                    break;
                case SkillActionType.PlaySFX:
                    if (action.audio != null && AudioManager.instance is { IsAlive: true }) AudioManager.PlaySFX(action.audio, 1);
                    break;
            }
        }
    }

    void GiveSkillBuff(SkillAction action, CharacterStatusBase status)
    {
        if (action.buff == null) return;
        if (action.buffTargetIndex == CallBuffTarget.Self)
        {
            status.AddBuff(action.buff, status, setTrigger: true);
            return;
        }
        var side = action.buffTargetIndex == CallBuffTarget.Friends ? BattleSides.Friends(team) : BattleSides.Enemies(team);
        if (side == null) return;
        // The buff may end a unit's life and take it off the list: walk a copy.
        foreach (var unit in side.ToArray())
            if (unit is { IsAlive: true, isDead: false, characterStatus: { } s }) s.AddBuff(action.buff, status, setTrigger: true);
    }

    /// <summary>Where a skill's object appears: the caster's child at the path, else the caster itself.</summary>
    Vector3 SpawnPoint(string path)
    {
        var trimmed = path.Trim('/');
        return (trimmed.Length > 0 ? Owner.Find(trimmed) : null)?.Transform.Position ?? Transform.Position;
    }

    /// <summary>The attack objects of one firing, <see cref="SkillAction.amount"/> of them one
    /// <see cref="SkillAction.frequency"/> apart, all carrying the same attack.</summary>
    IEnumerator SpawnSpellObjects(SkillAction action, Attack attack)
    {
        for (var i = 0; i < action.amount; i++)
        {
            if (action.obj != null)
            {
                var made = SpawnPool.Spawn(action.obj, SpawnPoint(action.spawn_path));
                made.Transform.LocalRotation = action.obj.Transform.LocalRotation;
                var ofa = made.GetBehaviour<ObjectForAttack>() ?? made.AddBehaviour<ObjectForAttack>();
                ofa.ignoreArmor = characterStatus?.c_atk_ignore_armor == 1;
                ofa.ignoreDodge = characterStatus?.c_atk_ignore_dodge == 1;
                attack.OFA = ofa;
                ofa.myAttack = attack;
                ofa.team = team;
                ofa.ListenToEnemies();
                if (action.isPlayAudio && action.audio != null) AudioManager.PlaySFX(action.audio, 1);
                if (team == Team.Team2) made.Transform.LocalScale = made.Transform.LocalScale with { X = -MathF.Abs(made.Transform.LocalScale.X) };
                if (CombatManager.InCombatScene && CombatManager.instance is { IsAlive: true } manager) manager.slideWithMapObject.Add(made);
            }
            yield return Wait.Seconds(action.frequency);
        }
    }

    // ---- attacks and damage ----

    /// <summary>The attack of a basic blow: the unit's attack, as its before-attack handlers leave it.</summary>
    public Attack MakeAttack(bool IsCritical)
    {
        long damage = characterStatus?.GetAttack() ?? 0;
        eventTriggerManager?.beforeAttack?.Invoke(ref damage, damage);
        var attack = Attack.Rent();
        attack.Attacker = this;
        attack.OutputDamage = damage;
        attack.IsTrueClick = true;
        attack.IsSpell = false;
        attack.IsCritical = IsCritical;
        return attack;
    }

    /// <summary>
    /// Resolves a hit on this unit: the hit roll against dodge, the critical multiplier, the before-damage
    /// handlers, armour, the damage itself and its number, the after-hit events and a death (which an on-dead
    /// handler may still cancel by giving HP back).
    /// </summary>
    public Attack? TakeAttack(Attack? coming_attack, float multipyValue, bool IgnoreArmor, bool IgnoreDodge)
    {
        if (coming_attack == null || isDead || characterStatus is not { } status) return coming_attack;
        var attacker = coming_attack.Attacker ?? this;
        var attackerHub = attacker.eventTriggerManager;
        var hub = eventTriggerManager;
        var attackerStatus = attacker.characterStatus ?? status;
        attackerHub?.onHit?.Invoke(this, attacker, coming_attack.OutputDamage);
        hub?.onTakeHit?.Invoke(this, attacker, coming_attack.OutputDamage);

        var damage = coming_attack.OutputDamage;
        var margin = MathF.Max(0, status.GetDodge() - attackerStatus.GetAccuracy());
        if (!IgnoreDodge && CombatRandom.Roll() < margin)
        {
            attackerHub?.onMissAttack?.Invoke(this, damage);
            hub?.onDodge?.Invoke(attacker, damage);
            DamageCounterManager.CreateDamageCounter(DamageCounterType.miss, team, AttackPoint(coming_attack), isPlayer ? "Dodge!" : "Miss!");
            coming_attack.IsSuccess = false;
            return coming_attack;
        }

        if (coming_attack.IsCritical)
        {
            damage = CombatMath.Truncate(damage * (attackerStatus.GetCriDamage() / 100.0));
            attackerHub?.onCritical?.Invoke(this, damage);
        }
        hub?.beforeTakeDamage?.Invoke(ref damage, damage);
        if (!IgnoreArmor)
        {
            double d = damage;
            var armour = Math.Max(0.0, status.GetDefend() - (double)attackerStatus.GetPenetration());
            damage = d + armour > 0 ? CombatMath.Truncate(d / (d + armour) * d) : 0;
        }
        if (damage < 0) damage = 0;
        var dealt = TakeDamage(CombatMath.Truncate(damage * (double)multipyValue), coming_attack);
        coming_attack.HittedTarget = this;
        coming_attack.finalDamage = dealt;

        if (damage == 0) DamageCounterManager.CreateDamageCounter(DamageCounterType.shield, team, AttackPoint(coming_attack), "BLOCK!");
        else
        {
            var kind = coming_attack.IsCritical ? DamageCounterType.critical : DamageCounterType.normal;
            DamageCounterManager.CreateDamageNumber(kind, team, NumberPoint(coming_attack), dealt, plus: false);
        }
        hub?.afterTakeAttack?.Invoke(attacker, coming_attack.OutputDamage, dealt);
        attackerHub?.afterAttack?.Invoke(this, coming_attack.OutputDamage, dealt);
        coming_attack.IsSuccess = true;

        if (!CheckDead()) return coming_attack;
        coming_attack.IsFatal = true;
        hub?.onDead?.Invoke(this);
        if (status._hp_p > 0)
        {
            isDead = false;
            animator?.SetBool("IsDead", false);
            return coming_attack;
        }
        attackerHub?.onKilled?.Invoke(this);
        status.RemoveAllBuffs(hub);
        localTimeScale = 1;
        if (animator != null)
        {
            animator.Speed = 1;
            animator.SetBool("IsDead", isDead);
        }
        StartRoutine(DestroyCharacter());
        if (CombatManager.instance is { IsAlive: true } manager) manager.slideWithMapObject.Add(Owner);
        return coming_attack;
    }

    /// <summary>Where a miss or a block shows: at the attack object, else at the unit.</summary>
    Vector3 AttackPoint(Attack attack) => attack.OFA is { IsAlive: true } ofa ? ofa.Transform.Position : Transform.Position;

    /// <summary>Where a damage number shows: somewhere on the unit's body when an object hit it.</summary>
    Vector3 NumberPoint(Attack attack)
    {
        if (attack.OFA is not { IsAlive: true } || GetBehaviour<Collider2D>() is not { } body) return Transform.Position;
        var b = body.Bounds;
        return new Vector3(CombatRandom.Range(b.X, b.X + b.Width), CombatRandom.Range(b.Y, b.Y + b.Height), Transform.Position.Z);
    }

    /// <summary>Takes HP from the current bar after the unit's damage multipliers (it may go below 0);
    /// returns the damage after them. The player's biggest hit is kept in the counter record.</summary>
    public long TakeDamage(long Damagevalue, Attack? attacter)
    {
        if (characterStatus is not { } status) return 0;
        var s = Damagevalue * (1 - status.c_DamageMultiplier_pos / 100.0);
        var total = s + s * (status.c_DamageMultiplier_neg / 100.0);
        var dealt = CombatMath.Truncate(total);
        if (total > 0)
        {
            if (attacter?.Attacker?.characterStatus is PlayerStatus player && ReferenceEquals(player, PlayerStatus.instance)
                && GameCounter.instance is { IsAlive: true } counter && total > counter.maximumDamageMake)
            {
                counter.maximumDamageMake = (float)total;
                counter.SaveValueToDatabase("maximumDamageMake", dealt, true);
            }
            status._hp_p -= dealt;
            eventTriggerManager?.onTakeDamage?.Invoke(dealt);
        }
        if (Damagevalue < 0) Log.Error("Input Damage Can be minus");
        return dealt;
    }

    /// <summary>Gives HP back to the current bar, never above a full bar (a lost bar stays lost); the heal
    /// multipliers count in whole percent. Returns (and shows) the amount before the cap.</summary>
    public long Heal(long Healvalue)
    {
        if (characterStatus is not { } status) return 0;
        var more = Math.Max(-100, status.c_HealMultiplier_pos);
        var less = Math.Clamp(status.c_HealMultiplier_neg, 0, 100);
        var heal = CombatMath.MulDiv(Healvalue, (100L + more) * (100L - less), 10_000);
        status._hp_p += heal;
        DamageCounterManager.CreateDamageNumber(DamageCounterType.heal, team, Transform.Position + new Vector3(0, 1, 0), heal, plus: true);
        var max = status.GetMaxHp();
        if (status._hp_p > max) status._hp_p = max;
        eventTriggerManager?.onHeal?.Invoke(heal);
        return heal;
    }

    /// <summary>Pushes the unit back against its walking direction over 25 steps, fast at first; while it
    /// moves the unit does not walk. A new push replaces one still under way.</summary>
    public void Knockback(float KnockBack)
    {
        knockDirection = team == Team.Team2 ? 1 : -1;
        isKnockback = true;
        knockDistance = KnockBack * (1 - (characterStatus?.GetCC_Resistance() ?? 0));
        knockStep = 0;
        KnockbackStep();
    }

    void KnockbackStep()
    {
        knockStep++;
        var position = Transform.Position;
        var screenX = Camera.Main is { } camera ? camera.WorldToScreen(position).X : Screen.Width / 2f;
        if (screenX > KnockbackScreenMargin && screenX < Screen.Width - KnockbackScreenMargin)
            Transform.Position = position with { X = position.X + (2 - 0.08f * knockStep) * knockDistance / KnockbackSteps * knockDirection };
        knockNextAt = Clock.Time + KnockbackStepTime;
        knockNextFrame = Clock.FrameCount + 1;
    }

    protected override void OnUpdate()
    {
        if (knockStep == 0 || Clock.FrameCount < knockNextFrame || Clock.Time < knockNextAt - 1e-9) return;
        if (knockStep < KnockbackSteps) KnockbackStep();
        else
        {
            knockStep = 0;
            isKnockback = false;
        }
    }

    protected override void OnDestroyed()
    {
        if (eventTriggerManager == null) return;
        if (customTriggerHandler != null) eventTriggerManager.customEventTrigger -= customTriggerHandler;
        if (skillEventHandler != null) eventTriggerManager.onSkillTrigger -= skillEventHandler;
    }
}
