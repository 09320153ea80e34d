using System.Numerics;
using Game.art.battle;
using Game.combat.attacks;
using Game.combat.buffs;
using Game.combat.triggers;
using Game.shell.audio;
using Game.shell.data;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.signin;
using Platform.Audio;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;

namespace Game.combat.content;

/// <summary>
/// The templates of one run of the game made from the content: effects and attack objects (scene-object
/// templates), buffs, and the custom triggers that point at them. Made on first use of each name; the
/// names a record may use have been checked when the content was read.
/// </summary>
public sealed class CombatLibrary(CombatCatalogue catalogue)
{
    readonly GameRuntime runtime = GameRuntime.Current;
    readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, Buff> buffs = new(StringComparer.Ordinal);
    readonly HashSet<string> warned = [];

    public CombatCatalogue Catalogue { get; } = catalogue;

    /// <summary>Templates are objects of one run; a new run (a test, a restart) needs a library of its own.</summary>
    public bool BelongsToThisRun => ReferenceEquals(runtime, GameRuntime.Current);

    /// <summary>The template of an effect or attack object, or null for a name the content lacks.</summary>
    public SceneObject? Template(string name)
    {
        if (name.Length == 0) return null;
        if (templates.TryGetValue(name, out var made)) return made;
        if (Catalogue.attackObjects.TryGetValue(name, out var attack)) return templates[name] = MakeAttackObject(attack);
        if (Catalogue.effects.TryGetValue(name, out var effect)) return templates[name] = MakeEffect(effect);
        Warn($"there is no effect or attack object \"{name}\"");
        return null;
    }

    /// <summary>The template of a buff, or null for a name the content lacks.</summary>
    public Buff? Buff(string name)
    {
        if (name.Length == 0) return null;
        if (buffs.TryGetValue(name, out var made)) return made;
        if (!Catalogue.buffs.TryGetValue(name, out var record))
        {
            Warn($"there is no buff \"{name}\"");
            return null;
        }
        return MakeBuff(record);
    }

    // ---- effects and attack objects ----

    SceneObject MakeEffect(EffectRecord r)
    {
        var root = SceneObject.CreateTemplate(r.name);
        if (r.sprite.Length > 0)
            root.AddBehaviour<SpriteRenderer>(s =>
            {
                s.Sprite = Sprite(r.sprite);
                s.Color = r.tint;
                s.SortingLayer = "Effect";
                s.OrderInLayer = r.order;
            });
        if (r.particles > 0)
        {
            var burst = new SceneObject("Particles");
            burst.SetParent(root, keepWorldPosition: false);
            burst.AddBehaviour<ParticleSystem>(p =>
            {
                p.Loop = false;
                p.Duration = r.life;
                p.EmissionRate = 0;
                p.Bursts = [new ParticleBurst(0, r.particles)];
                p.Shape = ParticleShape.Circle;
                p.Radius = 0.1f;
                p.StartLifetime = new FloatRange(r.life * 0.5f, r.life);
                p.StartSpeed = new FloatRange(r.particleSpeed.X, r.particleSpeed.Y);
                p.StartSize = new FloatRange(r.particleSize.X, r.particleSize.Y);
                p.StartColor = ColorRange.Constant(r.particleColor);
                p.EndColor = r.particleEndColor;
                p.EndSize = 0.3f;
                p.Gravity = r.gravity;
                p.Sprite = CombatArt.Find("Fx/spark");
                p.SimulationSpace = ParticleSimulationSpace.World;
                p.SortingLayer = "Effect";
                p.OrderInLayer = r.order + 1;
            });
        }
        root.AddBehaviour<SpawnLife>(l =>
        {
            l.life = r.life;
            l.startScale = r.scale;
            l.endScale = r.endScale;
            l.rise = r.rise;
            l.sfx = Clip(r.sfx);
        });
        return root;
    }

    SceneObject MakeAttackObject(AttackObjectRecord r)
    {
        var root = SceneObject.CreateTemplate(r.name);
        // The template counts as made before its triggers are, so that an object whose triggers spawn it again resolves.
        templates[r.name] = root;
        root.AddBehaviour<BoxCollider2D>(b =>
        {
            b.IsTrigger = true;
            b.Size = r.size;
            b.Offset = r.offset;
        });
        if (r.sprite.Length > 0)
        {
            var visual = new SceneObject("Visual");
            visual.SetParent(root, keepWorldPosition: false);
            visual.Transform.LocalPosition = new Vector3(r.offset, 0);
            visual.Transform.LocalScale = new Vector3(r.spriteScale, r.spriteScale, 1);
            visual.AddBehaviour<SpriteRenderer>(s =>
            {
                s.Sprite = Sprite(r.sprite);
                s.SortingLayer = "Effect";
                s.OrderInLayer = 10;
            });
        }
        root.AddBehaviour<ObjectForAttack>(o =>
        {
            o.attackType = r.attackType;
            o.targetType = r.targetType;
            o.movementType = r.movementType;
            o.Direction = r.direction;
            o.speed = r.speed;
            o.StopMoveWhenHit = r.stopMoveWhenHit;
            o.damageMultiply = r.damageMultiply;
            o.FreezeRotation = r.freezeRotation;
            o.aimingType = r.aimingType;
            o.KnockBack = r.knockBack;
            o.destroyAfterHit = r.destroyAfterHit;
            o.lifeTime = r.lifeTime;
            o.frequency = r.frequency;
            o.hitMultipleTime = r.hitMultipleTime;
            o.onHitTriggerList = [.. r.onHit.Select(t => Trigger(t, null))];
            o.onDestroyTriggerList = [.. r.onDestroy.Select(t => Trigger(t, null))];
        });
        return root;
    }

    // ---- buffs ----

    Buff MakeBuff(BuffRecord r)
    {
        var b = SceneObject.CreateTemplate(r.name).AddBehaviour<Buff>(b =>
        {
            b.trigger = r.trigger;
            b.trigger_time = r.triggerTime;
            b.condition = r.condition;
            b.condition_percent = r.conditionPercent;
            b.target = r.target;
            b.expire = r.expire;
            b.isLoseStackInstead_Destroy = r.loseStack;
            b.expire_time = r.expireTime;
            b.max_stack = r.maxStack;
            b.remove_after_triggered_times = r.removeAfterTimes;
            b.restore_value_when_expire = r.restore;
            b.showIcon = r.showIcon;
            b.description_string = r.description;
            b.descriptions = [.. r.descriptions];
        });
        // Known before its actions are made, so that buffs that call each other resolve.
        buffs[r.name] = b;
        if (r.icon.Length > 0)
        {
            b.IconSprite = CombatArt.Icon(r.icon);
            if (b.IconSprite == null) Warn($"the buff \"{r.name}\" shows the icon \"{r.icon}\", which the art does not have");
        }
        b.VFX_In_Character_OnAddBuff = Template(r.vfx);
        foreach (var a in r.actions)
            b.buffActions.Add(new BuffAction
            {
                buffActionType = a.type,
                parametor = a.stat,
                operation = a.operation,
                parametorType = a.amount,
                percentOf = a.percentOf,
                value = a.value,
                CallBuffData = Buff(a.buff),
                SpawnTemplate = Template(a.spawn),
                spawnRemoveType = a.removeType,
                timeout = a.timeout,
                color = a.color,
            });
        return b;
    }

    // ---- triggers ----

    /// <summary>A custom trigger of the content; its spawn point is a bone of <paramref name="figure"/>.</summary>
    public CustomTrigger Trigger(TriggerRecord r, SceneObject? figure)
    {
        Transform? point = null;
        if (r.spawnPoint.Length > 0)
        {
            point = figure?.Find(r.spawnPoint)?.Transform;
            if (point == null) Warn($"the trigger \"{r.triggerName}\" spawns at \"{r.spawnPoint}\", which {figure?.Name ?? "its object"} does not have");
        }
        return new CustomTrigger
        {
            triggerName = r.triggerName,
            action = r.action,
            spawnObject = Template(r.spawnObject),
            spawPoint = point,
            isCri = r.isCri,
            target = r.target,
            buff = Buff(r.buff),
            sfx = Clip(r.sfx),
            sfx_list = [.. r.sfxList.Select(Clip)],
        };
    }

    Sprite? Sprite(string key)
    {
        var sprite = CombatArt.Find(key);
        if (sprite == null) Warn($"the art has no picture \"{key}\"");
        return sprite;
    }

    /// <summary>A sound of the game by name, or null (with a warning) for a name it lacks.</summary>
    public AudioClip? Clip(string name)
    {
        if (name.Length == 0) return null;
        var clip = GameAudio.System.Clips.Get(name);
        if (clip == null) Warn($"there is no sound \"{name}\"");
        return clip;
    }

    void Warn(string what)
    {
        if (warned.Add(what)) Log.Warning("Combat content: " + what + ".");
    }
}
