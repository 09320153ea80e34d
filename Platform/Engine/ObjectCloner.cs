using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Engine;

/// <summary>
/// Copies an object tree the way a scene template is copied: names, tags, layers, active flags, transforms
/// and every behaviour's fields. References that point inside the copied tree are pointed at the copies;
/// lists and arrays are copied so that two copies never share one. A record (a window's or a cell's parts)
/// that points inside the tree is copied too, its references pointed at the copies, so that each copy of a
/// template holds its own parts; a record that points at nothing inside the tree is shared as it is.
/// </summary>
internal static class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly ConcurrentDictionary<Type, MethodInfo?> recordCopiers = new();
    static readonly ConcurrentDictionary<Type, FieldInfo[]> recordFields = new();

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
            var replaced = RemapValue(value, map);
            if (!ReferenceEquals(replaced, value)) f.SetValue(copy, replaced);
        }
    }

    // A behaviour's lists and arrays are always copied; inside a record (shared unless it points into the
    // tree) only those whose elements change.
    static object RemapValue(object value, Dictionary<object, object> map, bool copyCollections = true)
    {
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is string) return value;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            if (array.GetType().GetElementType()!.IsValueType) return copyCollections ? copy : array;
            var changed = false;
            for (var i = 0; i < copy.Length; i++)
                if (copy.GetValue(i) is { } e && RemapValue(e, map, copyCollections) is var r && !ReferenceEquals(r, e))
                {
                    copy.SetValue(r, i);
                    changed = true;
                }
            return changed || copyCollections ? copy : array;
        }
        var type = value.GetType();
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var references = !type.GetGenericArguments()[0].IsValueType;
            if (!references && !copyCollections) return value;
            var copy = (IList)Activator.CreateInstance(type)!;
            var changed = false;
            foreach (var e in list)
            {
                var r = references && e != null ? RemapValue(e, map, copyCollections) : e;
                changed |= !ReferenceEquals(r, e);
                copy.Add(r);
            }
            return changed || copyCollections ? copy : value;
        }
        if (RecordCopier(type) is { } copier) return RemapRecord(value, copier, map);
        return value;
    }

    // A record's members are remapped like a behaviour's fields; the record is copied only when one of them
    // points into the tree. The copy is noted in the map first, so a record reached twice is copied once.
    static object RemapRecord(object record, MethodInfo copier, Dictionary<object, object> map)
    {
        var copy = copier.Invoke(record, null)!;
        map[record] = copy;
        var changed = false;
        foreach (var f in RecordFields(record.GetType()))
        {
            if (f.GetValue(record) is not { } value || value.GetType().IsValueType) continue;
            var replaced = RemapValue(value, map, copyCollections: false);
            if (ReferenceEquals(replaced, value)) continue;
            f.SetValue(copy, replaced);
            changed = true;
        }
        if (changed) return copy;
        map[record] = record;
        return record;
    }

    // Records have the compiler's copy method; other classes are shared by reference, as before.
    static MethodInfo? RecordCopier(Type type) => recordCopiers.GetOrAdd(type, t =>
        t.IsValueType ? null : t.GetMethod("<Clone>$", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes));

    static FieldInfo[] RecordFields(Type type) => recordFields.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
            fields.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return fields.ToArray();
    });

    static FieldInfo[] Fields(Type type) => fieldCache.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = t; cur != null && cur != typeof(Behaviour); cur = cur.BaseType)
            fields.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
);
        return fields.ToArray();
    });
}
