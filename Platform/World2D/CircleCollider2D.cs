namespace Platform.World2D;

/// <summary>A circle of <see cref="Radius"/> (scaled by the larger of its object's X and Y scales).</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override Shape2D WorldShape()
    {
        var s = WorldScale;
        return Shape2D.Circle(WorldCenter, Radius * MathF.Max(s.X, s.Y));
    }
}
