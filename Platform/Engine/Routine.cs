using System.Collections;

namespace Platform.Engine;

/// <summary>A running routine: a C# iterator resumed by the engine as its waits allow.</summary>
public sealed class Routine : IWait
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal long notBeforeFrame;
    internal double resumeAt;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    bool IWait.KeepWaiting => IsRunning;
}
