using Game.combat.triggers;
using Platform.Core;

namespace Game.combat.content;

/// <summary>The fight's content as read: effects, attack objects, buffs and units by name, every reference
/// between them known to resolve.</summary>
public sealed class CombatCatalogue
{
    public readonly Dictionary<string, EffectRecord> effects = new(StringComparer.Ordinal);
    public readonly Dictionary<string, AttackObjectRecord> attackObjects = new(StringComparer.Ordinal);
    public readonly Dictionary<string, BuffRecord> buffs = new(StringComparer.Ordinal);
    public readonly Dictionary<string, UnitRecord> units = new(StringComparer.Ordinal);

    /// <summary>The active abilities of each skill class (0 Sword, 1 Mage, 2 Archer, 3 Knight) in file order; an
    /// entry left out stays as null so that the later ones keep their positions.</summary>
    public readonly List<SkillRecord?>[] skills = [[], [], [], []];

    /// <summary>The shared passives in file order, null where one was left out.</summary>
    public readonly List<PassiveRecord?> passives = [];

    /// <summary>Leaves out every record that names something missing, until what is left holds together (a
    /// buff left out may take the buffs that call it with it).</summary>
    internal void DropBrokenReferences()
    {
        bool dropped;
        do
        {
            dropped = false;
            foreach (var (name, b) in buffs.ToArray())
                if (Broken(b) is { } why) dropped |= Drop(buffs, name, "buff", why);
            foreach (var (name, a) in attackObjects.ToArray())
                if (Broken(a.onHit.Concat(a.onDestroy)) is { } why) dropped |= Drop(attackObjects, name, "attack object", why);
        } while (dropped);
        foreach (var (name, u) in units.ToArray())
            if (u.buffs.FirstOrDefault(b => !buffs.ContainsKey(b)) is { } missing) Drop(units, name, "unit", $"its buff \"{missing}\" is not in the content");
            else if (Broken(u.triggers) is { } why) Drop(units, name, "unit", why);
        foreach (var list in skills)
            for (var i = 0; i < list.Count; i++)
                if (list[i] is { } s && Broken(s) is { } why) list[i] = DropInPlace<SkillRecord>(s.name, "skill", why);
        // A passive may need one that is left out: drop until what is left holds together.
        do
        {
            dropped = false;
            for (var i = 0; i < passives.Count; i++)
                if (passives[i] is { } p && Broken(p) is { } why)
                {
                    passives[i] = DropInPlace<PassiveRecord>(p.name, "passive", why);
                    dropped = true;
                }
        } while (dropped);
    }

    string? Broken(SkillRecord s)
    {
        foreach (var action in s.levels.SelectMany(l => l.actions))
        {
            var type = Game.combat.skills.SkillActionType.option[action.type];
            if (type == Game.combat.skills.SkillActionType.CreateOFA && !attackObjects.ContainsKey(action.obj))
                return $"it attacks with \"{action.obj}\", which is no attack object";
            if (type == Game.combat.skills.SkillActionType.CreateObject && !effects.ContainsKey(action.obj) && !attackObjects.ContainsKey(action.obj))
                return $"it spawns \"{action.obj}\", which is not in the content";
            if (action.buff.Length > 0 && !buffs.ContainsKey(action.buff)) return $"it gives the buff \"{action.buff}\", which is not in the content";
        }
        return null;
    }

    string? Broken(PassiveRecord p)
    {
        if (p.buffs.FirstOrDefault(b => !buffs.ContainsKey(b)) is { } missing) return $"its level buff \"{missing}\" is not in the content";
        if (p.requires.FirstOrDefault(r => !passives.Any(q => q != null && q.name == r)) is { } need) return $"it needs the passive \"{need}\", which is not in the content";
        return null;
    }

    static T? DropInPlace<T>(string name, string what, string why) where T : class
    {
        Log.Warning($"Combat content: the {what} \"{name}\" is left out: {why}.");
        return null;
    }

    string? Broken(BuffRecord b)
    {
        if (b.vfx.Length > 0 && !effects.ContainsKey(b.vfx)) return $"its effect \"{b.vfx}\" is not in the content";
        foreach (var a in b.actions)
        {
            if (a.buff.Length > 0 && !buffs.ContainsKey(a.buff)) return $"it calls the buff \"{a.buff}\", which is not in the content";
            if (a.spawn.Length > 0 && !effects.ContainsKey(a.spawn)) return $"it spawns \"{a.spawn}\", which is not an effect";
        }
        return null;
    }

    string? Broken(IEnumerable<TriggerRecord> triggers)
    {
        foreach (var t in triggers)
        {
            if (t.action is TriggerActionType.SpawObject or TriggerActionType.SpawObjectForAttack
                && !effects.ContainsKey(t.spawnObject) && !attackObjects.ContainsKey(t.spawnObject))
                return $"its trigger \"{t.triggerName}\" spawns \"{t.spawnObject}\", which is not in the content";
            if (t.action == TriggerActionType.SpawObjectForAttack && !attackObjects.ContainsKey(t.spawnObject))
                return $"its trigger \"{t.triggerName}\" attacks with \"{t.spawnObject}\", which is no attack object";
            if (t.action == TriggerActionType.AddBuff && !buffs.ContainsKey(t.buff))
                return $"its trigger \"{t.triggerName}\" gives the buff \"{t.buff}\", which is not in the content";
        }
        return null;
    }

    static bool Drop<T>(Dictionary<string, T> from, string name, string what, string why)
    {
        Log.Warning($"Combat content: the {what} \"{name}\" is left out: {why}.");
        return from.Remove(name);
    }
}
