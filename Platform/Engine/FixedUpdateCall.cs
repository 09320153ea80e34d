/*
 * Plugs fixed steps into CallList, which changes each behaviour's fixedState through the returned
 * reference.
 */
namespace Platform.Engine;

/// <summary>The fixed-step update.</summary>
internal struct FixedUpdateCall : ICallKind
{
    public static string Name => "OnFixedUpdate";

    public static ref int State(Behaviour b) => ref b.fixedState;

    public static void Call(Behaviour b) => b.CallFixedUpdate();
}
