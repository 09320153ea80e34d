/*
 * Supplies the update call's name, a writable reference to its per-behaviour state, and its
 * invocation.
 */
namespace Platform.Engine;

/// <summary>The per-frame update.</summary>
internal struct UpdateCall : ICallKind
{
    public static string Name => "OnUpdate";

    public static ref int State(Behaviour b) => ref b.updateState;

    public static void Call(Behaviour b) => b.CallUpdate();
}
