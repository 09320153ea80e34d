namespace Platform.World2D;

/// <summary>
/// A way out of a state (or out of any state) to the state <see cref="To"/>, taken on the first frame in
/// which all its conditions hold and, with <see cref="HasExitTime"/>, the state has reached
/// <see cref="ExitTime"/> (normalized: 1 is the end of the clip; below 1 on a looping clip, that point of
/// every loop). <see cref="Duration"/> seconds of cross-fade (0 switches at once).
/// </summary>
public sealed class AnimationTransition
{
    public string To = "";
    public List<AnimationCondition> Conditions = [];
    public bool HasExitTime;
    public float ExitTime = 1f;
    public float Duration;

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf;

    internal AnimationState? Target;
}
