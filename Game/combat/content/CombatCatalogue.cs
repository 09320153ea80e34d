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
