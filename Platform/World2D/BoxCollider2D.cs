using System.Numerics;

namespace Platform.World2D;

/// <summary>A rectangle of <see cref="Size"/> (scaled and rotated with its object).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override Shape2D WorldShape() => Shape2D.Box(WorldCenter, Transform.Rotation, Size / 2 * WorldScale);
}
