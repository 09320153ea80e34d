namespace Platform.World2D;

/// <summary>A state of a controller: it plays a clip by name ("" for a state that only waits, one second
/// long) at <see cref="Speed"/>, times the float parameter <see cref="SpeedParameter"/> when one is named.</summary>
public sealed class AnimationState
{
    public string Name = "";
    public string Clip = "";
    public float Speed = 1f;
    public string SpeedParameter = "";
    public List<AnimationTransition> Transitions = [];

    internal AnimationClip? ClipData;

    /// <summary>Seconds of playhead per normalized unit.</summary>
    internal float Length => ClipData?.Duration ?? 1f;
}
