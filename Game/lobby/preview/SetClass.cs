using Platform.Engine;
using Platform.World2D;

namespace Game.lobby.preview;

/// <summary>A preview rig's class: the animator's "Class" parameter, which picks the class's attack.</summary>
public class SetClass : Behaviour
{
    public const string ClassParameter = "Class";

    public Animator? animator;
    public int class_num;

    protected override void OnCreate() => animator?.SetInteger(ClassParameter, class_num);
}
