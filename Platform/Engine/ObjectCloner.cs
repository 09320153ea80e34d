using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Engine;

/// <summary>
/// Copies an object tree the way a scene template is copied: names, tags, layers, active flags, transforms
/// and every behaviour's fields. References that point inside the copied tree are pointed at the copies;
/// lists and arrays are copied so that two copies never share one.
/// </summary>
internal static class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Clone(SceneObject original, SceneObject? parent, bool keepWorldPosition)
    {
        var runtime = GameRuntime.Current;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, runtime, map);
        copy.Name = original.Name + "(Clone)";

        var pairs = new List<(Behaviour Original, Behaviour Copy)>();
        foreach (var (from, to) in map)
            if (from is Behaviour fb) pairs.Add((fb, (Behaviour)to));
        foreach (var (_, to) in pairs) Remap(to, map);

        // The copy is a template until it is placed, so that nothing runs before every field is in place.
        var world = original.Transform.Position;
        if (parent != null) parent.AdoptClone(copy);
        else copy.PlaceAsRoot(runtime.SceneForNewObjects);
        if (keepWorldPosition) copy.Transform.Position = world;
        foreach (var (from, to) in pairs)
        {
            try { to.CallCloned(from); }
            catch (Exception e) { Core.Log.Error($"{to}.OnCloned failed: {e}"); }
        }
        runtime.RefreshHierarchy(copy);
        return copy;
    }

    static SceneObject CopyTree(SceneObject o, GameRuntime runtime, Dictionary<object, object> map)
    {
        var t = o.Transform.CreateEmpty();
        t.CopyFrom(o.Transform);
        var c = SceneObject.CreateRaw(o.Name, t, runtime);
        c.Tag = o.Tag;
        c.Layer = o.Layer;
        c.SetActiveSelfRaw(o.ActiveSelf);
        map[o] = c;
        map[o.Transform] = c.Transform;
        foreach (var b in o.BehaviourList)
        {
            if (b.destroyed) continue;
            var bc = b.CloneUnattached();
            bc.Owner = c;
            c.BehaviourList.Add(bc);
            map[b] = bc;
        }
        foreach (var child in o.Children)
            c.AddChildRaw(CopyTree(child, runtime, map));
        return c;
    }

    static void Remap(Behaviour copy, Dictionary<object, object> map)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value == null) continue;
            var replaced = RemapValue(value, f.FieldType, map);
            if (!ReferenceEquals(replaced, value)) f.SetValue(copy, replaced);
        }
    }

    static object RemapValue(object value, Type declared, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is string) return value;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            for (var i = 0; i < copy.Length; i++)
            {
                var e = copy.GetValue(i);
                if (e != null && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
            }
            return copy;
        }
        var type = value.GetType();
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
            return copy;
        }
        return value;
    }

    static FieldInfo[] Fields(Type type) => fieldCache.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = t; cur != null && cur != typeof(Behaviour); cur = cur.BaseType)
            fields.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
);
        return fields.ToArray();
    });
}
