using Platform.Core;

namespace Platform.World2D;

/// <summary>
/// A state machine as data (JSON-able), shared by every animator that uses it: parameters, the clips its
/// states play, the states (on one layer) with their transitions, transitions from any state, and the state
/// it starts in ("" for the first). References by name are resolved, and mistakes logged, on first use.
/// </summary>
public sealed class AnimationController
{
    public string Name = "";
    public List<AnimationParameter> Parameters = [];
    public List<AnimationClip> Clips = [];
    public List<AnimationState> States = [];
    public List<AnimationTransition> AnyStateTransitions = [];
    public string DefaultState = "";

    Dictionary<string, AnimationState>? states;
    Dictionary<string, AnimationParameter>? parameters;

    internal AnimationState? Default { get; private set; }

    internal AnimationState? FindState(string name)
    {
        Prepare();
        return states!.GetValueOrDefault(name);
    }

    internal AnimationParameter? FindParameter(string name)
    {
        Prepare();
        return parameters!.GetValueOrDefault(name);
    }

    internal void Prepare()
    {
        if (states != null) return;
        states = [];
        parameters = [];
        foreach (var p in Parameters)
            if (!parameters.TryAdd(p.Name, p)) Warn($"parameter '{p.Name}' is defined twice; the first counts.");
        var clips = new Dictionary<string, AnimationClip>();
        foreach (var c in Clips)
        {
            c.Prepare();
            clips.TryAdd(c.Name, c);
        }
        foreach (var s in States)
        {
            if (!states.TryAdd(s.Name, s)) Warn($"state '{s.Name}' is defined twice; the first counts.");
            if (s.Clip.Length > 0 && !clips.TryGetValue(s.Clip, out s.ClipData))
                Warn($"state '{s.Name}' plays clip '{s.Clip}', which the controller does not have.");
        }
        foreach (var s in States) Resolve(s.Transitions, s.Name);
        Resolve(AnyStateTransitions, "any state");
        Default = DefaultState.Length > 0 ? states.GetValueOrDefault(DefaultState) : States.FirstOrDefault();
        if (Default == null && States.Count > 0) Warn($"default state '{DefaultState}' does not exist.");
    }

    void Resolve(List<AnimationTransition> transitions, string from)
    {
        foreach (var t in transitions)
        {
            t.Target = states!.GetValueOrDefault(t.To);
            if (t.Target == null) Warn($"a transition from {from} leads to '{t.To}', which does not exist.");
            foreach (var c in t.Conditions)
                if (!parameters!.ContainsKey(c.Parameter)) Warn($"a transition from {from} tests '{c.Parameter}', which is not a parameter.");
        }
    }

    void Warn(string what) => Log.Warning($"Animation controller '{Name}': {what}");
}
