namespace Platform.Engine;

/// <summary>The update after all updates and routines.</summary>
internal struct LateUpdateCall : ICallKind
{
    public static string Name => "OnLateUpdate";

    public static ref int State(Behaviour b) => ref b.lateState;

    public static void Call(Behaviour b) => b.CallLateUpdate();
}
