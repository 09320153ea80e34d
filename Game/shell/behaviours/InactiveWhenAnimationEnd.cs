using Platform.Engine;
using Platform.World2D;

namespace Game.shell.behaviours;

/// <summary>Hides its object once its animation has played through once (a one-off effect).</summary>
public class InactiveWhenAnimationEnd : Behaviour
{
    public Animator? ani;

    protected override void OnStart() => ani = GetBehaviour<Animator>();

    protected override void OnUpdate()
    {
        if (ani != null && ani.CurrentNormalizedTime > 1) Owner.SetActive(false);
    }
}
