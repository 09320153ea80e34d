using System.Numerics;
using Game.combat.attacks;
using Game.combat.battle;
using Game.combat.buffs;
using Game.combat.units;
using Game.player;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.signin;
using Platform.Audio;
using Platform.Engine;
using Platform.World2D;

namespace Game.combat.triggers;

/// <summary>
/// A small named action of a unit (fired by its attack animation's events) or of an attack object (fired after
/// each hit and at its end): spawn an effect, spawn an attack object carrying a fresh attack, step away from
/// the target, put a buff on chosen units, or play a sound.
/// </summary>
[Serializable]
public class CustomTrigger
{
    public string triggerName = "";
    public TriggerActionType action;
    public SceneObject? spawnObject;
    public Transform? spawPoint;
    public bool isCri;
    public Target target;
    public Buff? buff;
    public AudioClip? sfx;
    public List<AudioClip?> sfx_list = new(3);

    /// <summary>The statuses the trigger acts on at this moment (a working list).</summary>
    public List<CharacterStatusBase> targetToAction = [];

    /// <summary>A copy with its own working list (a unit's or attack object's copy of its template).</summary>
    public CustomTrigger Copy() => CopyFor(null, null);

    /// <summary>A copy for the copy <paramref name="toRoot"/> of the unit <paramref name="fromRoot"/>: a spawn
    /// point on the template's figure becomes the same bone of the copy's figure.</summary>
    public CustomTrigger CopyFor(SceneObject? fromRoot, SceneObject? toRoot)
    {
        var copy = (CustomTrigger)MemberwiseClone();
        copy.sfx_list = [.. sfx_list];
        copy.targetToAction = [];
        if (spawPoint != null && fromRoot != null && toRoot != null && PathUnder(spawPoint.Owner, fromRoot) is { } path)
            copy.spawPoint = (path.Length == 0 ? toRoot : toRoot.Find(path))?.Transform ?? spawPoint;
        return copy;
    }

    static string? PathUnder(SceneObject o, SceneObject root)
    {
        var names = new List<string>();
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == root)
            {
                names.Reverse();
                return string.Join('/', names);
            }
            names.Add(p.Name);
        }
        return null;
    }

    // ---- firing ----

    public void CallTrigger(CharacterCombat characterCombat) =>
        CallTrigger(characterCombat, null, spawPoint != null ? spawPoint.Position : characterCombat.Transform.Position);

    public void CallTrigger(CharacterCombat? characterCombat, Vector3 point) => CallTrigger(characterCombat, null, point);

    public void CallTrigger(CharacterCombat? characterCombat, CharacterCombat? attackTarget, Vector3 point)
    {
        switch (action)
        {
            case TriggerActionType.SpawObject:
                if (spawnObject == null) return;
                SpawnPool.Spawn(spawnObject, attackTarget != null ? BodyCentre(attackTarget) : point);
                return;
            case TriggerActionType.SpawObjectForAttack:
                SpawnAttack(characterCombat, point);
                return;
            case TriggerActionType.MoveForward:
                StepAway(characterCombat);
                return;
            case TriggerActionType.MoveBack:
                return;
            case TriggerActionType.AddBuff:
                if (buff == null || characterCombat?.characterStatus is not { } creator) return;
                getTarget(creator, attackTarget);
                for (var i = 0; i < targetToAction.Count; i++) targetToAction[i].AddBuff(buff, creator, setTrigger: true);
                return;
            case TriggerActionType.PlaySFX:
                if (sfx != null && AudioManager.instance is { IsAlive: true }) AudioManager.PlaySFX(sfx, 1);
                return;
            case TriggerActionType.PlaySFXListRandom:
                PlayRandomClip();
                return;
        }
    }

    static Vector3 BodyCentre(CharacterCombat unit)
    {
        if (unit.GetBehaviour<Collider2D>() is not { } body) return unit.Transform.Position;
        var b = body.Bounds;
        return new Vector3(b.X + b.Width / 2, b.Y + b.Height / 2, unit.Transform.Position.Z);
    }

    /// <summary>Spawns the attack object: an enemy's faces the other way, a hero's takes no turn at all.</summary>
    void SpawnAttack(CharacterCombat? unit, Vector3 point)
    {
        if (spawnObject == null) return;
        var copy = SpawnPool.Spawn(spawnObject, point);
        var t = copy.Transform;
        if (unit?.team == Team.Team2)
        {
            t.LocalRotation = spawnObject.Transform.LocalRotation;
            t.LocalScale = t.LocalScale with { X = -MathF.Abs(t.LocalScale.X) };
        }
        else t.LocalRotation = 0;
        if (spawPoint != null) t.Position = spawPoint.Position;
        if (unit == null || copy.GetBehaviour<ObjectForAttack>() is not { } ofa) return;
        var attack = unit.MakeAttack(isCri);
        ofa.ignoreArmor = unit.characterStatus?.c_atk_ignore_armor == 1;
        ofa.ignoreDodge = unit.characterStatus?.c_atk_ignore_dodge == 1;
        attack.OFA = ofa;
        ofa.myAttack = attack;
        ofa.team = unit.team;
        ofa.ListenToEnemies();
    }

    /// <summary>One unit of length along the line from the target to the unit, away from the target.</summary>
    void StepAway(CharacterCombat? unit)
    {
        if (target != Target.AttackingEnemy || targetToAction.Count == 0 || targetToAction[0] is not { IsAlive: true } aimed || unit == null) return;
        var t = aimed.Transform.Position;
        var c = unit.Transform.Position;
        var d = c - t;
        var length = d.Length();
        var v = length > 0.00001f ? d / length : Vector3.Zero;
        if (MathF.Abs(c.X - t.X) > v.X) unit.Transform.Position = c + v;
    }

    /// <summary>Refills the working list with the statuses the trigger acts on; the living units only.</summary>
    public void getTarget(CharacterStatusBase Owner, CharacterCombat? attacking)
    {
        var ownerUnit = Owner.Owner.GetBehaviourInChildren<CharacterCombat>(includeInactive: true);
        targetToAction.Clear();
        switch (target)
        {
            case Target.Self:
                targetToAction.Add(Owner);
                break;
            case Target.AttackingEnemy:
                if (attacking?.characterStatus != null) targetToAction.Add(attacking.characterStatus);
                break;
            case Target.AllFriend:
                if (ownerUnit != null) AddLiving(BattleSides.Friends(ownerUnit.team));
                break;
            case Target.AllEnemy:
                if (ownerUnit != null) AddLiving(BattleSides.Enemies(ownerUnit.team));
                break;
        }
    }

    void AddLiving(List<CharacterCombat>? side)
    {
        if (side == null) return;
        for (var i = 0; i < side.Count; i++)
            if (side[i] is { IsAlive: true, isDead: false, characterStatus: { } s }) targetToAction.Add(s);
    }

    // ---- sounds ----

    void PlayRandomClip()
    {
        if (sfx_list.Count == 0 || AudioManager.instance is not { IsAlive: true }) return;
        if (sfx_list[CombatRandom.Range(0, sfx_list.Count)] is { } clip) AudioManager.PlaySFX(clip, 1);
    }

    /// <summary>The sound a unit plays after running the trigger from its animation.</summary>
    public void PlaySound()
    {
        if (sfx != null) AudioManager.PlaySFX(sfx, 1);
        else PlayRandomClip();
    }
}
