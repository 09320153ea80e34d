using Platform.Engine;
using Platform.World2D;

namespace Game.shell.behaviours;

/// <summary>Something an animator does when it enters one of its states: sits beside the animator and names the state.</summary>
public abstract class AnimationStateBehaviour : Behaviour
{
    /// <summary>The state that triggers it.</summary>
    public string stateName = "";

    Animator? animator;

    protected override void OnEnabled()
    {
        animator = GetBehaviour<Animator>();
        if (animator != null) animator.StateEntered += Entered;
    }

    protected override void OnDisabled()
    {
        if (animator != null) animator.StateEntered -= Entered;
    }

    void Entered(string state)
    {
        if (state == stateName) OnStateEnter(animator!);
    }

    protected abstract void OnStateEnter(Animator animator);
}
