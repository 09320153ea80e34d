namespace Platform.World2D;

/// <summary>An animation event as it reaches a receiver: the event's data and where it came from.</summary>
/// <remarks>An animator hands the same object to every event it fires, filled for each; a receiver reads it
/// during its call and keeps the parts it needs, not the object.</remarks>
public sealed class AnimationEventArgs(Animator animator, string state, AnimationEvent data)
{
    public Animator Animator { get; internal set; } = animator;

    /// <summary>The state whose clip fired the event.</summary>
    public string State { get; internal set; } = state;

    public AnimationEvent Data { get; internal set; } = data;

    public string Name => Data.Name;
    public string Text => Data.Text;
    public float Float => Data.Float;
    public int Int => Data.Int;
    public object? Object => Data.Object;
}
