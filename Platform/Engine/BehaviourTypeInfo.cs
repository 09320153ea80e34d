/*
 * Reflects over a behaviour's type and caches the result per type, so that GameRuntime joins a
 * behaviour only to the call lists it overrides and CallList can compare run orders without
 * repeated reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Engine;

/// <summary>Per behaviour type: its run order and which per-frame callbacks it overrides, so that the frame
/// loop only calls behaviours that do something in that call.</summary>
internal sealed class BehaviourTypeInfo
{
    static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> cache = new();

    public int Order { get; private init; }
    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }
    public bool HasFocus { get; private init; }

    /// <summary>
    /// A type with no RunOrderAttribute, own or inherited, gets order 0.
    /// </summary>
    public static BehaviourTypeInfo Of(Type type) => cache.GetOrAdd(type, t => new BehaviourTypeInfo
    {
        Order = t.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0,
        HasUpdate = Overrides(t, "OnUpdate", Type.EmptyTypes),
        HasLateUpdate = Overrides(t, "OnLateUpdate", Type.EmptyTypes),
        HasFixedUpdate = Overrides(t, "OnFixedUpdate", Type.EmptyTypes),
        HasFocus = Overrides(t, "OnFocusChanged", [typeof(bool)]),
    });

    static bool Overrides(Type t, string method, Type[] parameters)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // An override inherited from an intermediate class counts; the empty one in Behaviour does
        // not, nor does a method that merely hides it with new, whose base definition is itself.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
