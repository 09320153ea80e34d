/*
 * Answers overlap, containment and ray queries for circles and rotated boxes in world space. The
 * two factories fix the centre, axes and sizes once, and nothing changes them afterwards. Box
 * queries mostly project points onto the box's own axes, so that a rotated box can be tested as an
 * upright one centred on zero. Overlaps and Raycast pick a routine by the kind of shape, and the
 * private routines rely on that choice having been made.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.World2D;

/// <summary>A collider's shape in world space: a circle, or a box with its own (rotated) axes.</summary>
internal readonly struct Shape2D
{
    public readonly Vector2 Center;
    public readonly Vector2 AxisX;
    public readonly Vector2 AxisY;
    public readonly Vector2 Half;
    public readonly float Radius;
    public readonly bool IsCircle;

    Shape2D(Vector2 center, Vector2 axisX, Vector2 half, float radius, bool circle)
    {
        Center = center;
        AxisX = axisX;
        // AxisX turned a quarter turn counter-clockwise; the two stay unit length and
        // perpendicular, which lets plain dot products convert to box coordinates.
        AxisY = new Vector2(-axisX.Y, axisX.X);
        Half = half;
        Radius = radius;
        IsCircle = circle;
    }

    /// <summary>
    /// Half sizes are made positive because the range checks and the clamp need -Half to be no
    /// greater than Half.
    /// </summary>
    public static Shape2D Box(Vector2 center, float rotationDegrees, Vector2 half)
    {
        var (sin, cos) = MathF.SinCos(rotationDegrees * MathF.PI / 180f);
        return new Shape2D(center, new Vector2(cos, sin), Vector2.Abs(half), 0, false);
    }

    /// <summary>
    /// Half stays zero here, so box arithmetic would see a circle as a single point; check IsCircle
    /// first.
    /// </summary>
    public static Shape2D Circle(Vector2 center, float radius) => new(center, Vector2.UnitX, default, MathF.Abs(radius), true);

    public RectF Bounds
    {
        get
        {
            // A box's extent sums what both half sides cover on each world axis: half (2, 1)
            // turned 90 degrees gives (1, 2).
            var extent = IsCircle
                ? new Vector2(Radius)
                : new Vector2(Half.X * MathF.Abs(AxisX.X) + Half.Y * MathF.Abs(AxisY.X), Half.X * MathF.Abs(AxisX.Y) + Half.Y * MathF.Abs(AxisY.Y));
            return RectF.FromMinMax(Center - extent, Center + extent);
        }
    }

    Vector2 ToLocal(Vector2 world)
    {
        var d = world - Center;
        return new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisY));
    }

    public bool Contains(Vector2 p)
    {
        if (IsCircle) return Vector2.DistanceSquared(p, Center) <= Radius * Radius;
        var l = ToLocal(p);
        return MathF.Abs(l.X) <= Half.X && MathF.Abs(l.Y) <= Half.Y;
    }

    /// <summary>Whether two shapes share any point (touching counts).</summary>
    public bool Overlaps(in Shape2D other)
    {
        if (IsCircle && other.IsCircle)
        {
            var r = Radius + other.Radius;
            return Vector2.DistanceSquared(Center, other.Center) <= r * r;
        }
        if (IsCircle) return other.TouchesCircle(Center, Radius);
        if (other.IsCircle) return TouchesCircle(other.Center, other.Radius);
        // Separating axes: two boxes are apart exactly when some edge direction of either keeps them apart.
        return !Separates(AxisX, other) && !Separates(AxisY, other) && !Separates(other.AxisX, other) && !Separates(other.AxisY, other);
    }

    /// <summary>
    /// Call only on a box: clamping the circle's centre to the box gives the box's nearest point,
    /// or the centre itself when it lies inside.
    /// </summary>
    bool TouchesCircle(Vector2 center, float radius)
    {
        var l = ToLocal(center);
        var nearest = Vector2.Clamp(l, -Half, Half);
        return Vector2.DistanceSquared(l, nearest) <= radius * radius;
    }

    /// <summary>
    /// The axis must come from one of the boxes. The comparison is strict so that touching counts
    /// as overlap: half widths of 1 with centres 2 apart give 2 &gt; 2, not separated.
    /// </summary>
    bool Separates(Vector2 axis, in Shape2D other)
    {
        var reach = Half.X * MathF.Abs(Vector2.Dot(AxisX, axis)) + Half.Y * MathF.Abs(Vector2.Dot(AxisY, axis));
        var otherReach = other.Half.X * MathF.Abs(Vector2.Dot(other.AxisX, axis)) + other.Half.Y * MathF.Abs(Vector2.Dot(other.AxisY, axis));
        return MathF.Abs(Vector2.Dot(other.Center - Center, axis)) > reach + otherReach;
    }

    /// <summary>Where a ray (unit <paramref name="direction"/>) first meets the shape within
    /// <paramref name="maxDistance"/>; a ray that starts inside meets it at once, facing back along the ray.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = -direction;
        // Handles inside starts first, so the two routines below may assume an origin outside the
        // shape.
        if (Contains(origin)) return true;
        return IsCircle ? RaycastCircle(origin, direction, maxDistance, out distance, out normal) : RaycastBox(origin, direction, maxDistance, out distance, out normal);
    }

    bool RaycastCircle(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = default;
        var m = origin - Center;
        var b = Vector2.Dot(m, direction);
        var c = m.LengthSquared() - Radius * Radius;
        // With a unit direction, hits solve t² + 2bt + c = 0. From (-5, 0) along +X at radius 2
        // around zero: b = -5, c = 21, disc = 4, distance 3.
        var disc = b * b - c;
        // From outside, a positive b means the circle lies behind the ray; a negative disc means
        // the line misses it.
        if (b > 0 || disc < 0) return false;
        distance = -b - MathF.Sqrt(disc);
        if (distance > maxDistance) return false;
        normal = Vector2.Normalize(origin + direction * distance - Center);
        return true;
    }

    bool RaycastBox(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0;
        normal = default;
        var o = ToLocal(origin);
        var d = new Vector2(Vector2.Dot(direction, AxisX), Vector2.Dot(direction, AxisY));
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterNormal = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var oa = axis == 0 ? o.X : o.Y;
            var da = axis == 0 ? d.X : d.Y;
            var half = axis == 0 ? Half.X : Half.Y;
            var worldAxis = axis == 0 ? AxisX : AxisY;
            // A ray parallel to this pair of sides never crosses them, so it misses or the other
            // axis decides; dividing by da would blow up.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (MathF.Abs(oa) > half) return false;
                continue;
            }
            var t0 = (-half - oa) / da;
            var t1 = (half - oa) / da;
            var n = -MathF.Sign(da) * worldAxis;
            if (t0 > t1) (t0, t1) = (t1, t0);
            // The ray is inside the box only once it is within both slabs, so the latest entry and
            // the earliest exit count, and the last slab entered gives the face hit.
            if (t0 > enter)
            {
                enter = t0;
                enterNormal = n;
            }
            exit = MathF.Min(exit, t1);
        }
        if (enter > exit || enter < 0 || enter > maxDistance) return false;
        distance = enter;
        normal = enterNormal;
        return true;
    }
}
