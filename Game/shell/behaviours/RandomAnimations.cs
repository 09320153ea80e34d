using Platform.Data;
using Platform.World2D;

namespace Game.shell.behaviours;

/// <summary>On entering its state, sets the float parameter "New Float" to a random whole number 0-9.</summary>
public class RandomAnimations : AnimationStateBehaviour
{
    protected override void OnStateEnter(Animator animator) => animator.SetFloat("New Float", GameRandom.Shared.Range(0, 10));
}
