using System.Collections;

namespace Platform.Engine;

/// <summary>
/// A piece of behaviour attached to a scene object. The engine calls, in this order for each behaviour:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active in the hierarchy (at once if it already is);</item>
/// <item><see cref="OnEnabled"/> each time the behaviour becomes live (enabled and its object active);</item>
/// <item><see cref="OnStart"/> once, at the start of the first frame in which it is live, before its first update;</item>
/// <item>per frame: <see cref="OnFixedUpdate"/> (zero or more fixed steps), <see cref="OnUpdate"/>, then the routines
/// resume, then <see cref="OnLateUpdate"/>, then end-of-frame routines;</item>
/// <item><see cref="OnDisabled"/> each time it stops being live;</item>
/// <item><see cref="OnDestroyed"/> once, when it or its object is destroyed (after <see cref="OnDisabled"/>).</item>
/// </list>
/// Within one call, behaviours run by their <see cref="RunOrderAttribute"/> order and then by start order.
/// An exception in a callback is logged and the frame goes on.
/// </summary>
public abstract class Behaviour
{
    bool enabled = true;
    internal bool created;
    internal bool live;
    internal bool started;
    internal bool destroyed;
    internal bool startQueued;
    internal int updateState;      // 0 not listed, 1 listed and running, 2 listed but paused (dropped on compaction)
    internal int lateState;
    internal int fixedState;
    internal long startSerial;

    public SceneObject Owner { get; internal set; } = null!;

    public Transform Transform => Owner.Transform;

    public string Name => Owner.Name;

    /// <summary>Whether the behaviour runs; a disabled behaviour gets no per-frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Owner == null) return;
            Owner.Runtime.RefreshLive(this);
            Owner.Transform.HierarchyChanged();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live;

    /// <summary>False once destroyed; a reference to a destroyed behaviour should be treated as gone.</summary>
    public bool IsAlive => !destroyed;

    protected virtual void OnCreate() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    /// <summary>The application window gained (true) or lost (false) the focus.</summary>
    protected virtual void OnFocusChanged(bool focused) { }

    /// <summary>Called on a copy made by <see cref="SceneObject.Instantiate"/>, after its fields were copied.</summary>
    protected virtual void OnCloned(Behaviour original) { }

    // The runtime calls the callbacks through these, so that subclasses in any assembly override them as protected.
    internal void CallCreate() => OnCreate();
    internal void CallEnabled() => OnEnabled();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallFixedUpdate() => OnFixedUpdate();
    internal void CallDisabled() => OnDisabled();
    internal void CallDestroyed() => OnDestroyed();
    internal void CallFocusChanged(bool focused) => OnFocusChanged(focused);
    internal void CallCloned(Behaviour original) => OnCloned(original);

    // ---- routines and timers ----

    /// <summary>Starts a routine; it runs at once up to its first wait, then resumes as its waits allow.
    /// Routines stop when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Owner.Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Owner.Runtime.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Owner.Runtime.Routines.StopAll(this);

    /// <summary>Calls an action after a delay in game seconds.</summary>
    public void Invoke(Action action, float delay) => Owner.Runtime.Timers.Add(this, action, delay, -1f);

    /// <summary>Calls an action after a delay and then every <paramref name="rate"/> game seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float rate) => Owner.Runtime.Timers.Add(this, action, delay, rate);

    public void CancelInvoke() => Owner.Runtime.Timers.CancelAll(this);

    public void CancelInvoke(Action action) => Owner.Runtime.Timers.Cancel(this, action);

    public bool IsInvoking() => Owner.Runtime.Timers.Any(this);

    // ---- lookups on the owner ----

    public T? GetBehaviour<T>() where T : class => Owner.GetBehaviour<T>();

    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class => Owner.GetBehaviourInChildren<T>(includeInactive);

    public T? GetBehaviourInParent<T>() where T : class => Owner.GetBehaviourInParent<T>();

    /// <summary>A field-for-field copy with a fresh lifecycle, for <see cref="SceneObject.Instantiate"/>.</summary>
    internal Behaviour CloneUnattached()
    {
        var copy = (Behaviour)MemberwiseClone();
        copy.Owner = null!;
        copy.created = copy.live = copy.started = copy.destroyed = copy.startQueued = false;
        copy.updateState = copy.lateState = copy.fixedState = 0;
        copy.startSerial = 0;
        return copy;
    }

    public override string ToString() => $"{GetType().Name} on {Owner?.Name}";
}
