using System.Numerics;
using Platform.Engine;

namespace Platform.World2D;

/// <summary>Where a ray met a collider: the point, the surface normal there and the distance from the origin
/// (0 when the ray started inside).</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public SceneObject Object => Collider.Owner;
}
