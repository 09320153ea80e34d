using Platform.Core;
using Platform.Engine;

namespace Platform.World2D;

/// <summary>
/// Plays an <see cref="AnimationController"/> on its object's bones (tracks' paths are relative to this
/// object). Each frame, after the updates and routines and before other late updates, the playhead moves on
/// by the frame time times <see cref="Speed"/> and the state's speed, the events it passed fire, then the
/// first transition whose conditions hold (any-state transitions first) is taken, and the pose is applied.
/// While a cross-fade runs, both clips play and fire events, the current state stays the one being left, and
/// no other transition is looked at. Switching the object off and on starts again in the default state;
/// parameters keep their values.
/// </summary>
[RunOrder(-1000)]
public sealed class Animator : Behaviour
{
    // A stalled frame can span many loops of a short clip; events beyond this many loops are dropped.
    const int MostLoopsPerFrame = 8;

    readonly record struct StatePlay(AnimationState State, double Time, bool Fresh);

    AnimationController? controller;
    Dictionary<string, float>? values;
    StatePlay? current;
    StatePlay? next;
    float fadeElapsed;
    float fadeDuration;
    int generation;
    readonly List<(double Time, int Index)> due = [];
    AnimationEventArgs? eventArgs;
    Dictionary<string, SceneObject> bones = [];

    public AnimationController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            values = null;
            current = next = null;
        }
    }

    /// <summary>Where sprite keys of clips resolve; when null, the library of the rig this object belongs to.</summary>
    public SpriteLibrary? Sprites { get; set; }

    /// <summary>Multiplies every state's speed (0 holds the pose).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A state was entered (at the start of a cross-fade into it).</summary>
    public event Action<string>? StateEntered;

    /// <summary>A state was left (at the end of a cross-fade out of it).</summary>
    public event Action<string>? StateExited;

    // ---- the current state of layer 0 ----

    public string CurrentStateName => current?.State.Name ?? "";

    /// <summary>The playhead in state lengths: 0.5 is half-way through; it goes on past 1 (loops count up).</summary>
    public float CurrentNormalizedTime => current is { } c ? (float)(c.Time / c.State.Length) : 0f;

    /// <summary>Seconds the current state takes at its speed.</summary>
    public float CurrentStateLength
    {
        get
        {
            if (current is not { } c) return 0f;
            var speed = MathF.Abs(StateSpeed(c.State));
            return speed > 0 ? c.State.Length / speed : c.State.Length;
        }
    }

    public bool IsInTransition => next != null;

    public string NextStateName => next?.State.Name ?? "";

    // ---- playing by name ----

    /// <summary>Jumps to a state at a normalized time (events at that very time fire); false, with a
    /// warning, for a state the controller does not have.</summary>
    public bool Play(string state, float normalizedTime = 0f) => Begin(state, 0f, normalizedTime);

    /// <summary>Cross-fades to a state over <paramref name="duration"/> seconds.</summary>
    public bool CrossFade(string state, float duration, float normalizedTime = 0f) => Begin(state, duration, normalizedTime);

    // ---- parameters ----

    public bool HasParameter(string name) => controller?.FindParameter(name) != null;

    public void SetBool(string name, bool value) => Set(name, AnimationParameterType.Bool, value ? 1 : 0);

    public bool GetBool(string name) => Get(name, AnimationParameterType.Bool) != 0;

    public void SetInteger(string name, int value) => Set(name, AnimationParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(name, AnimationParameterType.Int);

    public void SetFloat(string name, float value) => Set(name, AnimationParameterType.Float, value);

    public float GetFloat(string name) => Get(name, AnimationParameterType.Float);

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => Set(name, AnimationParameterType.Trigger, 1);

    public void ResetTrigger(string name) => Set(name, AnimationParameterType.Trigger, 0);

    public bool IsTriggerSet(string name) => Get(name, AnimationParameterType.Trigger) != 0;

    Dictionary<string, float> Values
    {
        get
        {
            if (values != null) return values;
            values = [];
            foreach (var p in controller!.Parameters) values.TryAdd(p.Name, p.Default);
            return values;
        }
    }

    void Set(string name, AnimationParameterType type, float value)
    {
        if (Check(name, type)) Values[name] = value;
    }

    float Get(string name, AnimationParameterType type) => Check(name, type) ? Values[name] : 0f;

    bool Check(string name, AnimationParameterType type)
    {
        var p = controller?.FindParameter(name);
        if (p == null)
        {
            WorldLog.WarnOnce($"The animator on '{Owner?.Name}' has no parameter '{name}'.");
            return false;
        }
        if (p.Type == type) return true;
        WorldLog.WarnOnce($"Parameter '{name}' of controller '{controller!.Name}' is {p.Type}, not {type}.");
        return false;
    }

    float Value(string name) => Values.GetValueOrDefault(name);

    float StateSpeed(AnimationState state) => state.Speed * (state.SpeedParameter.Length > 0 ? Value(state.SpeedParameter) : 1f);

    // ---- the frame ----

    protected override void OnLateUpdate() => Advance(Clock.DeltaTime);

    protected override void OnDisabled() => current = next = null;

    protected override void OnCloned(Behaviour original)
    {
        var from = (Animator)original;
        values = from.values == null ? null : new Dictionary<string, float>(from.values);
        bones = [];
        eventArgs = null;
        StateEntered = null;
        StateExited = null;
    }

    void Advance(float frameTime)
    {
        if (controller == null) return;
        controller.Prepare();
        if (current == null)
        {
            if (controller.Default == null) return;
            Enter(controller.Default, 0f, 0f);
        }
        var dt = MathF.Max(0f, frameTime * Speed);
        var changes = generation;
        var play = current!.Value;
        var to = play.Time + dt * StateSpeed(play.State);
        current = play with { Time = to, Fresh = false };
        FireEvents(play, to);
        if (changes == generation && next is { } fading)
        {
            var fadingTo = fading.Time + dt * StateSpeed(fading.State);
            next = fading with { Time = fadingTo, Fresh = false };
            FireEvents(fading, fadingTo);
            fadeElapsed += dt;
            if (changes == generation && fadeElapsed >= fadeDuration)
            {
                var leaving = current.Value.State;
                current = next;
                next = null;
                Raise(StateExited, leaving.Name);
            }
        }
        else if (changes == generation) TakeTransition(play, to);
        ApplyPose();
    }

    void TakeTransition(StatePlay play, double to)
    {
        var length = play.State.Length;
        var fromNormalized = play.Time / length;
        var toNormalized = to / length;
        foreach (var t in controller!.AnyStateTransitions)
            if (t.Target != null && (t.CanTransitionToSelf || t.Target != play.State) && Ready(t))
            {
                Take(t);
                return;
            }
        foreach (var t in play.State.Transitions)
            if (t.Target != null && Ready(t))
            {
                Take(t);
                return;
            }

        bool Ready(AnimationTransition t)
        {
            foreach (var c in t.Conditions)
                if (!c.Holds(Value(c.Parameter))) return false;
            if (!t.HasExitTime) return true;
            if (play.State.ClipData is { Loop: true } && t.ExitTime < 1f)
                return Playhead.Passes(fromNormalized, toNormalized, t.ExitTime, 1, loop: true, includeStart: play.Fresh).Count > 0;
            return toNormalized + Playhead.Tolerance >= t.ExitTime;
        }
    }

    void Take(AnimationTransition t)
    {
        foreach (var c in t.Conditions)
            if (controller!.FindParameter(c.Parameter) is { Type: AnimationParameterType.Trigger }) Values[c.Parameter] = 0;
        Enter(t.Target!, t.Duration, 0f);
    }

    bool Begin(string name, float duration, float normalizedTime)
    {
        if (controller?.FindState(name) is not { } state)
        {
            WorldLog.WarnOnce($"The animator on '{Owner?.Name}' has no state '{name}'.");
            return false;
        }
        Enter(state, duration, normalizedTime);
        return true;
    }

    void Enter(AnimationState state, float duration, float normalizedTime)
    {
        generation++;
        var start = new StatePlay(state, normalizedTime * state.Length, Fresh: true);
        if (current is not { } now)
        {
            current = start;
            Raise(StateEntered, state.Name);
            return;
        }
        if (duration <= 0)
        {
            var fading = next;
            current = start;
            next = null;
            Raise(StateExited, now.State.Name);
            if (fading != null) Raise(StateExited, fading.Value.State.Name);
            Raise(StateEntered, state.Name);
            return;
        }
        if (next is { } pending)
        {
            // A new fade while one runs: the one under way ends at once.
            current = pending;
            Raise(StateExited, now.State.Name);
        }
        next = start;
        fadeElapsed = 0f;
        fadeDuration = duration;
        Raise(StateEntered, state.Name);
    }

    void Raise(Action<string>? handlers, string state)
    {
        try { handlers?.Invoke(state); }
        catch (Exception e) { Log.Error($"A state callback of {this} failed for '{state}': {e}"); }
    }

    void ApplyPose()
    {
        var sprites = Sprites ?? GetBehaviourInParent<SpriteRig>()?.Library;
        if (current is { State.ClipData: { } clip } c) clip.Apply(this, c.Time, 1f, sprites);
        if (next is { State.ClipData: { } nextClip } n)
            nextClip.Apply(this, n.Time, Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f), sprites);
    }

    /// <summary>A bone by path from this object, remembered while it stays alive under it (bones are looked
    /// up every frame; a replaced object, a new hair say, is found again).</summary>
    internal SceneObject? FindBone(string path)
    {
        if (bones.TryGetValue(path, out var known) && known.IsAlive && known.IsChildOf(Owner)) return known;
        var found = Owner.Find(path);
        if (found != null) bones[path] = found;
        else bones.Remove(path);
        return found;
    }

    // ---- events ----

    void FireEvents(StatePlay play, double to)
    {
        if (play.State.ClipData is not { Events.Count: > 0 } clip) return;
        due.Clear();
        for (var i = 0; i < clip.Events.Count; i++)
        {
            var mark = clip.Events[i].Time;
            var (first, count) = Playhead.Passes(play.Time, to, mark, clip.Duration, clip.Loop, play.Fresh);
            for (var k = first; k < first + Math.Min(count, MostLoopsPerFrame); k++) due.Add((mark + k * (double)clip.Duration, i));
        }
        due.Sort();
        var changes = generation;
        foreach (var (_, index) in due)
        {
            Dispatch(play.State, clip, clip.Events[index]);
            if (changes != generation) return;
        }
    }

    void Dispatch(AnimationState state, AnimationClip clip, AnimationEvent e)
    {
        // One object for every event of this animator: animations fire events many times a second.
        var args = eventArgs ??= new AnimationEventArgs(this, state.Name, e);
        (args.Animator, args.State, args.Data) = (this, state.Name, e);
        var handled = false;
        var behaviours = Owner.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not IAnimationEventReceiver receiver || !behaviours[i].IsAlive) continue;
            try { handled |= receiver.OnAnimationEvent(args); }
            catch (Exception ex)
            {
                handled = true;
                Log.Error($"{behaviours[i]} failed on animation event '{e.Name}': {ex}");
            }
        }
        if (!handled) WorldLog.WarnOnce($"Animation event '{e.Name}' of clip '{clip.Name}' on '{Owner.Name}' has no receiver.");
    }
}
