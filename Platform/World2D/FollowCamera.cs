using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.World2D;

/// <summary>
/// Moves its object (a camera) towards a target's position plus an offset after everything else has moved
/// this frame, and keeps the camera's view inside <see cref="Bounds"/> when set (a view larger than the
/// bounds is centred on them).
/// </summary>
[RunOrder(1000)]
public sealed class FollowCamera : Behaviour
{
    public SceneObject? Target { get; set; }

    public Vector2 Offset { get; set; }

    /// <summary>How fast the camera closes in, per second; 0 or less snaps to the target each frame.</summary>
    public float Smoothing { get; set; } = 5f;

    /// <summary>The world area the view must stay within (X, Y its lower-left corner), or null.</summary>
    public RectF? Bounds { get; set; }

    /// <summary>Jumps to the target at once (after a scene change or a teleport).</summary>
    public void SnapToTarget() => Follow(1f);

    protected override void OnLateUpdate()
    {
        Follow(Smoothing <= 0 ? 1f : 1f - MathF.Exp(-Smoothing * Clock.DeltaTime));
    }

    void Follow(float fraction)
    {
        if (Target is not { IsAlive: true } target) return;
        var p = Transform.Position;
        var t = target.Transform.Position;
        var goal = new Vector2(t.X, t.Y) + Offset;
        var next = Vector2.Lerp(new Vector2(p.X, p.Y), goal, fraction);
        if (Bounds is { } b) next = Clamp(next, b);
        Transform.Position = new Vector3(next, p.Z);
    }

    Vector2 Clamp(Vector2 centre, RectF bounds)
    {
        var half = GetBehaviour<Camera>() is { } camera ? camera.ViewBounds.Size / 2 : Vector2.Zero;
        return new Vector2(ClampAxis(centre.X, bounds.X, bounds.XMax, half.X), ClampAxis(centre.Y, bounds.Y, bounds.YMax, half.Y));

        static float ClampAxis(float v, float min, float max, float half) =>
            min + half > max - half ? (min + max) / 2 : Math.Clamp(v, min + half, max - half);
    }
}
