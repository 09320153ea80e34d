using System.Numerics;
using Platform.Engine;
using Platform.UI.Layout;

namespace Game.shell.behaviours;

/// <summary>Keeps its object (a highlight) on a target, at an offset.</summary>
public class MoveLightToTarget : Behaviour
{
    public SceneObject? target;
    public Vector3 offset;
    public RectTransform? myRectTransform;

    protected override void OnStart() => myRectTransform = Transform as RectTransform;

    protected override void OnUpdate()
    {
        if (target == null) return;
        (myRectTransform ?? Transform).Position = target.Transform.Position + offset;
    }
}
