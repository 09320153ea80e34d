using Platform.Engine;

namespace Platform.World2D;

/// <summary>Steps the 2D physics once per fixed step, after every other behaviour's fixed update (so the
/// velocities and forces they set count in the same step). Lives on an object kept across scene loads.</summary>
[RunOrder(10000)]
internal sealed class PhysicsStepper : Behaviour
{
    protected override void OnFixedUpdate() => PhysicsWorld.Current.Step(Clock.DeltaTime);
}
