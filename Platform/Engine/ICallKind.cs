namespace Platform.Engine;

/// <summary>One of the per-frame calls a <see cref="CallList{TCall}"/> makes: where a behaviour keeps its
/// place in that list, and the call itself.</summary>
internal interface ICallKind
{
    static abstract string Name { get; }

    static abstract ref int State(Behaviour b);

    static abstract void Call(Behaviour b);
}
