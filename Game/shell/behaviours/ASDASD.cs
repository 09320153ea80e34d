using Platform.Engine;

namespace Game.shell.behaviours;

/// <summary>Shows its first child only while the object stands to the right of a target.</summary>
public class ASDASD : Behaviour
{
    public SceneObject? target;
    public float xxx;

    protected override void OnUpdate()
    {
        if (Owner.ChildCount == 0 || target == null) return;
        xxx = Transform.Position.X;
        Owner.GetChild(0).SetActive(xxx > target.Transform.Position.X);
    }
}
