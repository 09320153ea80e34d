using Platform.Data;
using Platform.World2D;

namespace Game.shell.behaviours;

/// <summary>On entering its state, gives an integer parameter a random value 0-99 (varied idles).</summary>
public class IntParameterRandomSetter : AnimationStateBehaviour
{
    public string IntParameterName = "";

    protected override void OnStateEnter(Animator animator)
    {
        if (IntParameterName.Length > 0) animator.SetInteger(IntParameterName, GameRandom.Shared.Range(0, 100));
    }
}
