namespace Platform.World2D;

/// <summary>An animation event as it reaches a receiver: the event's data and where it came from.</summary>
public sealed class AnimationEventArgs(Animator animator, string state, AnimationEvent data)
{
    public Animator Animator { get; } = animator;

    /// <summary>The state whose clip fired the event.</summary>
    public string State { get; } = state;

    public AnimationEvent Data { get; } = data;

    public string Name => Data.Name;
    public string Text => Data.Text;
    public float Float => Data.Float;
    public int Int => Data.Int;
    public object? Object => Data.Object;
}
