using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.UI.Layout;

/// <summary>Small geometry helpers the UI shares: transform matrices (row vectors, y up) and damping.</summary>
internal static class UiMath
{
    /// <summary>The local matrix of a transform's own scale, rotation and position.</summary>
    public static Matrix3x2 LocalMatrix(Transform t) =>
        Compose(new Vector2(t.LocalPosition.X, t.LocalPosition.Y), t.LocalRotation, new Vector2(t.LocalScale.X, t.LocalScale.Y));

    /// <summary>Scale, then rotation (degrees, counter-clockwise), then translation.</summary>
    public static Matrix3x2 Compose(Vector2 position, float rotationDegrees, Vector2 scale)
    {
        var m = Matrix3x2.CreateScale(scale);
        if (rotationDegrees != 0) m *= Matrix3x2.CreateRotation(rotationDegrees * MathF.PI / 180f);
        return m * Matrix3x2.CreateTranslation(position);
    }

    /// <summary>The world matrix of a plain transform chain.</summary>
    public static Matrix3x2 WorldMatrix(Transform t) =>
        t.Parent == null ? LocalMatrix(t) : LocalMatrix(t) * WorldMatrix(t.Parent);

    /// <summary>The axis-aligned bounds of a rectangle after a matrix.</summary>
    public static RectF Bounds(RectF rect, Matrix3x2 m)
    {
        var a = Vector2.Transform(rect.Min, m);
        var b = Vector2.Transform(new Vector2(rect.XMax, rect.Y), m);
        var c = Vector2.Transform(rect.Max, m);
        var d = Vector2.Transform(new Vector2(rect.X, rect.YMax), m);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>Flips a y-up rectangle of screen pixels into the draw list's y-down pixels.</summary>
    public static RectF FlipY(RectF r, float screenHeight) => new(r.X, screenHeight - r.YMax, r.Width, r.Height);

    /// <summary>Moves towards a target like a critically damped spring that settles in about
    /// <paramref name="smoothTime"/> seconds; <paramref name="velocity"/> carries over between calls.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        // Never overshoot the target.
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = 0;
        }
        return result;
    }

    internal static Vector2 With(Vector2 v, int axis, float value)
    {
        v[axis] = value;
        return v;
    }
}
