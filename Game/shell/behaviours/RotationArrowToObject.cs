using Platform.Engine;

namespace Game.shell.behaviours;

/// <summary>Turns an arrow smoothly to point at a target in the plane.</summary>
public class RotationArrowToObject : Behaviour
{
    public SceneObject? target;
    public float speed = 1f;

    protected override void OnUpdate()
    {
        if (target == null) return;
        var d = target.Transform.Position - Transform.Position;
        var wanted = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - 90f;
        var t = Math.Clamp(Clock.DeltaTime * speed * 10f, 0f, 1f);
        var turn = ((wanted - Transform.Rotation) % 360f + 540f) % 360f - 180f;
        Transform.Rotation += turn * t;
    }
}
