/*
 * Drives one attack from its first update to its return to the pool. OnUpdate is the hub: it runs
 * Begin once, reopens the hit window when due, moves the object, lets TickAttack deal the hits,
 * then counts down to End. The trigger callbacks fill trigTargetList between updates, and
 * TickAttack filters and sorts that list before passing units to HitSingle or HitMulti, which both
 * go through Strike. Two flags tie the steps together: canMakeDamage says whether a hit window is
 * open, and CanMove says whether movement may shift the object. OnRespawn must reset this state
 * before a pooled copy flies again.
 */
using System.Collections;
using System.Numerics;
using Game.combat.battle;
using Game.combat.triggers;
using Game.combat.units;
using Platform.Core;
using Platform.Engine;
using Platform.World2D;

namespace Game.combat.attacks;

/// <summary>
/// An attack object: a blow, a projectile or an area with a trigger collider, carrying one attack. It may fly
/// (straight, along its facing or homing on an enemy), keeps track of the enemies it touches and hands its
/// attack to each one it hits, at most once per hit window; then it fires its on-hit triggers, pauses a
/// moment and pushes the unit hit back. It ends 0.1 s after its hit or when its lifetime runs out, firing
/// its on-destroy triggers, and goes back to the pool for the next blow.
/// </summary>
public class ObjectForAttack : Behaviour, ITriggerHandler2D, IPoolable
{
    public enum OFAHitType
    {
        /// <summary>
        /// Locks onto the first enemy it strikes at: hitedTarget then holds that unit alone, and
        /// later windows hit no other.
        /// </summary>
        SingleTarget = 0,
        MultiTarget = 1,
    }

    public enum MovementType
    {
        None = 0,
        MoveByDirection = 1,
        MoveForward = 2,
        MoveToAiming = 3,
    }

    public enum AimingtType
    {
        /// <summary>
        /// Homing picks no enemy itself and keeps whatever Aiming_Target already holds.
        /// </summary>
        None = 0,
        Nearest = 1,
        Random = 2,
    }

    public const float EndDelay = 0.1f;
    public const float HitPause = 0.03f;

    public Team team = Team.Team1;
    public OFAType attackType;
    public OFAHitType targetType;
    public MovementType movementType;
    public Vector3 Direction;
    public float speed;
    public bool StopMoveWhenHit = true;
    public float damageMultiply = 1;
    public bool FreezeRotation;
    public AimingtType aimingType;
    public float KnockBack;
    public bool destroyAfterHit = true;
    /// <summary>
    /// Seconds left, counted down in OnUpdate. Exactly -1 means no time limit, but Move runs only
    /// above 0, so such an object also stays where it is.
    /// </summary>
    public float lifeTime = 3;
    public bool ignoreArmor;
    public bool ignoreDodge;
    public float frequency = 0.5f;
    public float frequencyCount;
    /// <summary>
    /// Takes effect only with destroyAfterHit off: both conditions are needed for OnUpdate to
    /// reopen the hit window.
    /// </summary>
    public bool hitMultipleTime;
    public bool canMakeDamage = true;
    public Attack? myAttack;
    public List<CharacterCombat> hitedTarget = [];
    public List<CustomTrigger> onHitTriggerList = [];
    public List<CustomTrigger> onDestroyTriggerList = [];
    public CharacterCombat? Aiming_Target;
    public bool CanMove = true;
    public IEnumerator? IE_SpawnOFA;
    /// <summary>
    /// Living units entered and not yet left, friend or foe as the collider reports them;
    /// TickAttack does the sorting out.
    /// </summary>
    public List<CharacterCombat> trigTargetList = [];
    public Action? actionOnAfterHit;

    bool begun;
    bool ended;
    /// <summary>
    /// Clock time at which the object ends after a hit; -1 while no end is set.
    /// </summary>
    double endAt = -1;
    double moveAgainAt = -1;
    /// <summary>
    /// Scratch list of TickAttack, refilled at each call so that no new list is made per frame.
    /// </summary>
    readonly List<CharacterCombat> inReach = [];

    // ---- the engine's moments ----

    protected override void OnCloned(Behaviour original)
    {
        // Hits rewrite a trigger's targetToAction, so the clone needs triggers of its own; with
        // shared ones, one object's hit would re-aim another's.
        var from = (ObjectForAttack)original;
        onHitTriggerList = CopyTriggers(from.onHitTriggerList);
        onDestroyTriggerList = CopyTriggers(from.onDestroyTriggerList);
    }

    static List<CustomTrigger> CopyTriggers(List<CustomTrigger> triggers)
    {
        var copy = new List<CustomTrigger>(triggers.Count);
        // Null entries are dropped here, which lets the loops over a clone's trigger lists go
        // without null checks.
        foreach (var t in triggers)
            if (t != null) copy.Add(t.Copy());
        return copy;
    }

    /// <summary>A copy taken from the pool starts as a fresh one of its template.</summary>
    void IPoolable.OnRespawn(Behaviour template)
    {
        var t = (ObjectForAttack)template;
        // Settings come back from the template because a flight changes some of them: lifeTime
        // counts down and Home may switch movementType. A new field that changes in flight needs
        // its reset here as well.
        team = t.team;
        attackType = t.attackType;
        targetType = t.targetType;
        movementType = t.movementType;
        Direction = t.Direction;
        speed = t.speed;
        StopMoveWhenHit = t.StopMoveWhenHit;
        damageMultiply = t.damageMultiply;
        FreezeRotation = t.FreezeRotation;
        aimingType = t.aimingType;
        KnockBack = t.KnockBack;
        destroyAfterHit = t.destroyAfterHit;
        lifeTime = t.lifeTime;
        ignoreArmor = t.ignoreArmor;
        ignoreDodge = t.ignoreDodge;
        frequency = t.frequency;
        frequencyCount = 0;
        hitMultipleTime = t.hitMultipleTime;
        canMakeDamage = true;
        myAttack = null;
        hitedTarget.Clear();
        // The trigger copies made at cloning are kept; only the targets left from the last flight
        // are emptied.
        foreach (var trigger in onHitTriggerList) trigger.targetToAction.Clear();
        foreach (var trigger in onDestroyTriggerList) trigger.targetToAction.Clear();
        Aiming_Target = null;
        CanMove = true;
        trigTargetList.Clear();
        // With begun false again, the next update runs Begin, which links the new attack and puts
        // the object back on the sliding map.
        begun = ended = false;
        endAt = moveAgainAt = -1;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Owner.GetBehaviour<CharacterCombat>() is not { } unit || unit.isDead) return;
        trigTargetList.Add(unit);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        // No isDead test here, unlike on entry: a unit that died while touching must still leave
        // the list.
        if (other.Owner.GetBehaviour<CharacterCombat>() is { } unit) trigTargetList.Remove(unit);
    }

    protected override void OnUpdate()
    {
        if (ended) return;
        if (!begun) Begin();
        if (moveAgainAt >= 0 && Clock.Time >= moveAgainAt)
        {
            moveAgainAt = -1;
            CanMove = true;
        }
        var dt = Clock.DeltaTime;
        if (!destroyAfterHit && hitMultipleTime)
        {
            // The count runs whether or not anything was hit, and the excess is dropped at the
            // reset. With frequency 0.5 and frames of 0.2 s it reaches 0.2, 0.4, 0.6, so a window
            // opens every 0.6 s.
            frequencyCount += dt;
            if (frequencyCount >= frequency)
            {
                frequencyCount = 0;
                canMakeDamage = true;
            }
        }
        if (lifeTime > 0) Move(dt);
        TickAttack();
        // Once the hit is spent, the lifetime stops counting and EndDelay alone decides the end.
        // The test on endAt keeps later frames from pushing that moment back.
        if (destroyAfterHit && !canMakeDamage)
        {
            if (endAt < 0) endAt = Clock.Time + EndDelay;
        }
        else if (lifeTime != -1)
        {
            lifeTime -= dt;
            if (lifeTime <= 0) End();
        }
        if (endAt >= 0 && Clock.Time >= endAt - 1e-9) End();
    }

    /// <summary>The first frame: the attack knows its object, and the object scrolls with the battle map.</summary>
    void Begin()
    {
        // Done at the first update rather than at creation, so the team and myAttack assigned in
        // between are the ones used. ReleaseFrom compares OFA with this object, so without the
        // link the record would not be recycled.
        begun = true;
        ListenToEnemies();
        if (myAttack != null) myAttack.OFA = this;
        if (CombatManager.InCombatScene && CombatManager.instance is { IsAlive: true } manager) manager.slideWithMapObject.Add(Owner);
    }

    /// <summary>The object's collider reports only the bodies of the side it attacks.</summary>
    public void ListenToEnemies()
    {
        if (GetBehaviour<Collider2D>() is not { } trigger) return;
        trigger.ContactGroup = CharacterCombat.AttackContactGroup;
        // ContactsWith is a bit mask with one bit per contact group: group 3 gives 1 << 3 = 8.
        trigger.ContactsWith = 1 << CharacterCombat.ContactGroupOf(team == Team.Team1 ? Team.Team2 : Team.Team1);
    }

    /// <summary>The object's end, whichever way it comes: its on-destroy triggers fire, then it goes back to the pool.</summary>
    void End()
    {
        if (ended) return;
        // Set before the triggers fire, so that a second call, from them or from the other end
        // condition in the same update, returns at once.
        ended = true;
        // Read before ReleaseFrom, which clears the record's Attacker.
        var attacker = myAttack?.Attacker;
        var point = Transform.Position;
        for (var i = 0; i < onDestroyTriggerList.Count; i++) onDestroyTriggerList[i].CallTrigger(attacker, point);
        if (CombatManager.instance is { IsAlive: true } manager) manager.slideWithMapObject.Remove(Owner);
        myAttack?.ReleaseFrom(this);
        // The released record may soon serve another attack object, so this one must let go of it.
        myAttack = null;
        SpawnPool.Despawn(Owner);
    }

    // ---- movement ----

    void Move(float dt)
    {
        switch (movementType)
        {
            case MovementType.MoveByDirection:
                // Direction is the full velocity here, in units per second; speed plays no part.
                if (CanMove) Transform.Position += Direction * dt;
                break;
            case MovementType.MoveForward:
                Direction = Facing();
                if (CanMove) Transform.Position += Direction * speed * dt;
                break;
            case MovementType.MoveToAiming:
                Home(dt);
                break;
        }
    }

    /// <summary>The object's right axis, scaled by its own scale (a mirrored object faces left).</summary>
    Vector3 Facing()
    {
        var (sin, cos) = MathF.SinCos(Transform.Rotation * MathF.PI / 180f);
        var s = Transform.LocalScale;
        // Rotation 0 with scale X -1 gives (-1, 0), flight to the left. The length follows the
        // scale too, so at scale 2 MoveForward covers twice the distance.
        return new Vector3(cos * s.X, sin * s.Y, 0);
    }

    void Home(float dt)
    {
        // The target is chosen anew at each update: Nearest may change over as units move, and
        // Random draws again each time.
        var enemies = getEnemiesList();
        var position = Transform.Position;
        if (enemies != null && enemies.Count > 0)
        {
            if (aimingType == AimingtType.Nearest)
            {
                var best = float.MaxValue;
                for (var i = 0; i < enemies.Count; i++)
                {
                    if (enemies[i] is not { IsAlive: true } e) continue;
                    var d = MathF.Abs(e.Transform.Position.X - position.X);
                    // Only the distance in x counts, and on a tie the later unit in the list wins.
                    if (d <= best)
                    {
                        best = d;
                        Aiming_Target = e;
                    }
                }
            }
            else if (aimingType == AimingtType.Random) Aiming_Target = enemies[CombatRandom.Range(0, enemies.Count)];
        }
        float angle = 0, distance = 0;
        if (Aiming_Target is { IsAlive: true, characterStatus._hp_p: > 0 } target)
        {
            var aim = AimPoint(target);
            angle = MathF.Atan2(aim.Y - position.Y, aim.X - position.X) * 180f / MathF.PI;
            distance = Vector2.Distance(new Vector2(position.X, position.Y), aim);
            if (distance >= 0.1f && !FreezeRotation) Transform.LocalRotation = angle;
        }
        else movementType = MovementType.MoveForward;
        Direction = Facing();
        // An object aimed left is turned by about 180 degrees and would show upside down;
        // mirroring Y sets it upright.
        if (team == Team.Team2) Transform.LocalScale = new Vector3(1, -1, 1);
        if (distance >= 0.1f && CanMove)
        {
            // The step uses the computed angle, not the object's rotation, so with FreezeRotation
            // it still heads for its target without turning.
            var (sin, cos) = MathF.SinCos(angle * MathF.PI / 180f);
            Transform.Position = position + new Vector3(cos * speed * dt, sin * speed * dt, 0);
        }
        else CanMove = false;
    }

    static Vector2 AimPoint(CharacterCombat target)
    {
        if (target.Owner.GetBehaviourInChildren<Collider2D>(includeInactive: true) is { } body)
        {
            var b = body.Bounds;
            // The middle of the body's bounds: X 4 and Width 2 give 5. Without a collider the
            // unit's own position serves.
            return new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
        }
        var p = target.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    // ---- hits ----

    /// <summary>The side this object's attack is aimed at in the battle of the active scene, or none.</summary>
    public List<CharacterCombat>? getEnemiesList() => BattleSides.Enemies(team);

    /// <summary>Hits the touching enemies, nearest first: one locked target, or everyone once (per window).</summary>
    void TickAttack()
    {
        if (!canMakeDamage || myAttack == null) return;
        if (getEnemiesList() is not { } enemies) return;
        var x = Transform.Position.X;
        inReach.Clear();
        for (var i = 0; i < trigTargetList.Count; i++)
        {
            var u = trigTargetList[i];
            // A unit that entered with two colliders is listed twice, and the inReach test keeps
            // it from being hit twice in one pass.
            if (u is not { IsAlive: true } || u.isDead || inReach.Contains(u) || !enemies.Contains(u)) continue;
            // Nearest in x first.
            var at = inReach.Count;
            var d = MathF.Abs(u.Transform.Position.X - x);
            while (at > 0 && MathF.Abs(inReach[at - 1].Transform.Position.X - x) > d) at--;
            // Insertion keeps the list sorted: distances 3, 1, 2 arrive as [3], then [1, 3], then
            // [1, 2, 3].
            inReach.Insert(at, u);
        }
        for (var i = 0; i < inReach.Count; i++)
        {
            var enemy = inReach[i];
            // Checked again because an earlier hit in this same loop, or its triggers, may have
            // killed the unit.
            if (enemy.isDead) continue;
            if (targetType == OFAHitType.MultiTarget)
            {
                if (hitMultipleTime || !hitedTarget.Contains(enemy)) HitMulti(enemy);
                // Noted even when the strike failed, so without hitMultipleTime a unit that
                // escaped gets no second try.
                if (!hitedTarget.Contains(enemy)) hitedTarget.Add(enemy);
            }
            else
            {
                if (hitedTarget.Count == 0 || hitedTarget.Contains(enemy)) HitSingle(enemy);
                if (hitedTarget.Count == 0) hitedTarget.Add(enemy);
                // The window closes whether or not the strike succeeded, so a dodged blow is spent
                // as well.
                canMakeDamage = false;
            }
        }
    }

    /// <summary>The on-hit triggers aimed at the enemy act on the unit just hit (and only on it).</summary>
    void AimTriggersAt(CharacterCombat enemy)
    {
        for (var i = 0; i < onHitTriggerList.Count; i++)
        {
            var t = onHitTriggerList[i];
            if (t.target != Target.AttackingEnemy) continue;
            t.targetToAction.Clear();
            if (enemy.characterStatus != null) t.targetToAction.Add(enemy.characterStatus);
        }
    }

    bool Strike(CharacterCombat enemy)
    {
        var attack = myAttack!;
        attack.HittedTarget = enemy;
        // A true click keeps the IsCritical it came with; other attacks roll afresh for each unit.
        // Without an attacker the chance is 0, which no roll passes.
        if (!attack.IsTrueClick)
            attack.IsCritical = CombatRandom.Chance(attack.Attacker?.characterStatus?.GetCriChance() ?? 0);
        AimTriggersAt(enemy);
        var result = enemy.TakeAttack(attack, damageMultiply, ignoreArmor, ignoreDodge);
        return result is { IsSuccess: true };
    }

    void HitMulti(CharacterCombat enemy)
    {
        if (!Strike(enemy)) return;
        var attack = myAttack!;
        var point = Transform.Position;
        for (var i = 0; i < onHitTriggerList.Count; i++) onHitTriggerList[i].CallTrigger(attack.Attacker, enemy, point);
        attack.IsSuccess = true;
        if (!attack.IsFatal) MovementControllOnHit(enemy);
        // Closes the window for later updates only; the loop in TickAttack still goes through the
        // other units in reach now.
        canMakeDamage = false;
    }

    void HitSingle(CharacterCombat enemy)
    {
        if (myAttack is { IsTrueClick: false }) Log.Info("Set OFA Critical");
        if (!Strike(enemy)) return;
        var attack = myAttack!;
        attack.IsSuccess = true;
        // Halfway between the two: x 4 and x 6 put the effect at 5. HitMulti uses the object's own
        // position instead.
        var point = (enemy.Transform.Position + Transform.Position) / 2;
        for (var i = 0; i < onHitTriggerList.Count; i++) onHitTriggerList[i].CallTrigger(attack.Attacker, enemy, point);
        if (!attack.IsFatal) MovementControllOnHit(enemy);
    }

    /// <summary>A short stop of the object after a hit, and the push of the unit hit.</summary>
    void MovementControllOnHit(CharacterCombat unit)
    {
        if (StopMoveWhenHit)
        {
            CanMove = false;
            // A further hit during the pause starts it over, as the moment is set again from the
            // current time.
            moveAgainAt = Clock.Time + HitPause;
        }
        if (unit.CanKnockBack && KnockBack != 0) unit.Knockback(KnockBack);
    }
}
