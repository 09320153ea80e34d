/*
 * Recomputes the children's positions from StartAngle on enabling and on each update, so added or
 * removed children are respaced by the next update.
 */
using System.Numerics;
using Platform.Engine;
using Platform.UI.Layout;

namespace Game.shell.behaviours;

/// <summary>Places its children on a circle, evenly over an angle range, and turns the circle steadily.</summary>
public class RadialLayout : Behaviour
{
    public float fDistance;
    public float MinAngle;
    public float MaxAngle;
    public float StartAngle;
    public float rotateSpeed;

    protected override void OnEnabled() => Place();

    protected override void OnUpdate()
    {
        StartAngle += rotateSpeed * Clock.DeltaTime;
        // Wraps by one turn: 365 becomes 5, and -5 becomes 355.
        if (StartAngle >= 360) StartAngle -= 360;
        else if (StartAngle <= 0) StartAngle += 360;
        Place();
    }

    void Place()
    {
        var n = Owner.ChildCount;
        for (var i = 0; i < n; i++)
        {
            if (Owner.GetChild(i).Transform is not RectTransform child) continue;
            // Dividing by n leaves the end angle empty, so four children over 0 to 360 sit at 0,
            // 90, 180 and 270 without overlap.
            var a = (StartAngle + i * (MaxAngle - MinAngle) / n) * MathF.PI / 180f;
            child.AnchorMin = child.AnchorMax = child.Pivot = new Vector2(0.5f, 0.5f);
            child.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * fDistance;
        }
    }
}
