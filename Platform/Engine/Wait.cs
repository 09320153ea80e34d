namespace Platform.Engine;

/// <summary>
/// What a routine yields. <c>yield return null</c> waits one frame; the others are made here.
/// Every wait but <see cref="EndOfFrame"/> resumes no earlier than the next frame, after the updates.
/// </summary>
public static class Wait
{
    /// <summary>Waits for game seconds (scaled by the time scale; at scale 0 it never ends).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, real: false);

    /// <summary>Waits for real seconds, whatever the time scale.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, real: true);

    /// <summary>Resumes later in the same frame, after everything else of the frame ran.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Waits until the condition holds; it is checked once per frame.</summary>
    public static IWait Until(Func<bool> condition) => new Condition(() => !condition());

    /// <summary>Waits while the condition holds; it is checked once per frame.</summary>
    public static IWait While(Func<bool> condition) => new Condition(condition);

    /// <summary>Waits until a task has completed, faulted or been cancelled.</summary>
    public static IWait For(Task task) => new Condition(() => !task.IsCompleted);

    sealed class Condition(Func<bool> keepWaiting) : IWait
    {
        public bool KeepWaiting => keepWaiting();
    }
}
