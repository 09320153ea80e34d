using System.Numerics;
using Platform.Engine;

namespace Game.combat.attacks;

/// <summary>
/// Copies of templates that come and go many times a second in a fight (attack objects, hit effects, damage
/// numbers). A copy that ends is parked (every behaviour switched off, so it draws, collides and updates
/// nothing) and handed out again for the next spawn of its template, set back to the template's state, so a
/// running fight makes no garbage. Copies belong to the scene and die with it.
/// </summary>
public static class SpawnPool
{
    static GameRuntime? runtime;
    static readonly Dictionary<SceneObject, Stack<SceneObject>> parked = new(ReferenceEqualityComparer.Instance);

    /// <summary>A copy of <paramref name="template"/> at <paramref name="position"/>, with the template's rotation and scale.</summary>
    public static SceneObject Spawn(SceneObject template, Vector3 position, SceneObject? parent = null)
    {
        if (!ReferenceEquals(runtime, GameRuntime.Current))
        {
            runtime = GameRuntime.Current;
            parked.Clear();
        }
        if (parked.TryGetValue(template, out var stack))
            while (stack.Count > 0)
            {
                var copy = stack.Pop();
                if (!copy.IsAlive || copy.GetBehaviour<PooledCopy>() is not { } marker) continue;
                marker.parked = false;
                marker.generation++;
                if (copy.Parent != parent) copy.SetParent(parent, keepWorldPosition: false);
                Restore(copy, template, root: true);
                copy.Transform.Position = position;
                return copy;
            }
        var made = SceneObject.Instantiate(template, parent);
        made.Transform.Position = position;
        made.AddBehaviour<PooledCopy>(p => p.template = template);
        return made;
    }

    /// <summary>Ends a copy: a pooled one is parked for the next spawn (once, however often it is ended), any
    /// other object is destroyed.</summary>
    public static void Despawn(SceneObject copy)
    {
        if (!copy.IsAlive) return;
        if (copy.GetBehaviour<PooledCopy>() is not { template: { IsAlive: true } template } marker || !ReferenceEquals(runtime, GameRuntime.Current))
        {
            SceneObject.Destroy(copy);
            return;
        }
        // Ending a copy twice (an effect that ran out and the buff that spawned it) parks it once.
        if (marker.parked) return;
        marker.parked = true;
        Park(copy);
        if (!parked.TryGetValue(template, out var stack)) parked[template] = stack = new Stack<SceneObject>();
        stack.Push(copy);
    }

    /// <summary>How many times a pooled copy has been handed out (0 for any other object), so a holder can tell
    /// whether the copy it was given has since gone to someone else.</summary>
    public static int Generation(SceneObject copy) => copy.GetBehaviour<PooledCopy>()?.generation ?? 0;

    /// <summary>Whether an object is a pooled copy that is waiting to be spawned again.</summary>
    public static bool IsParked(SceneObject copy) => copy.GetBehaviour<PooledCopy>() is { parked: true };

    static void Park(SceneObject o)
    {
        var behaviours = o.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is not PooledCopy) behaviours[i].Enabled = false;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Park(children[i]);
    }

    /// <summary>Every part of the copy back as in the template: transforms, switches and the behaviours' own state.</summary>
    static void Restore(SceneObject copy, SceneObject template, bool root)
    {
        var t = template.Transform;
        if (!root) copy.Transform.LocalPosition = t.LocalPosition;
        copy.Transform.LocalRotation = t.LocalRotation;
        copy.Transform.LocalScale = t.LocalScale;
        if (copy.ActiveSelf != template.ActiveSelf) copy.SetActive(template.ActiveSelf);
        var own = copy.Behaviours;
        var theirs = template.Behaviours;
        for (var i = 0; i < theirs.Count && i < own.Count; i++)
        {
            if (own[i] is IPoolable poolable) poolable.OnRespawn(theirs[i]);
            own[i].Enabled = theirs[i].Enabled;
        }
        var children = copy.Children;
        var templateChildren = template.Children;
        for (var i = 0; i < templateChildren.Count && i < children.Count; i++) Restore(children[i], templateChildren[i], root: false);
    }
}
