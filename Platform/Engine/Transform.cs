using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// Position, rotation (degrees about the screen's Z axis: the game is 2D) and scale of an object relative to
/// its parent, with the world values derived through the parent chain. UI objects use a subclass that adds
/// anchors and a size.
/// </summary>
public class Transform
{
    Vector3 localPosition;
    float localRotation;
    Vector3 localScale = Vector3.One;

    public SceneObject Owner { get; internal set; } = null!;

    public Transform? Parent => Owner.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            var changed = value != localPosition;
            localPosition = value;
            if (changed) OnChanged();
        }
    }

    /// <summary>Rotation about Z in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            var changed = value != localRotation;
            localRotation = value;
            if (changed) OnChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            var changed = value != localScale;
            localScale = value;
            if (changed) OnChanged();
        }
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation + localRotation;
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>The scale in the world (the product of the scales up the chain).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    /// <summary>Turns a point in this object's space into world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            var (sin, cos) = t.Turn();
            local = t.ToParent(local, sin, cos);
        }
        return local;
    }

    /// <summary>Turns three points of this object's space into world space at once, each exactly as
    /// <see cref="TransformPoint"/> turns it, with one walk up the chain: a sprite carries its origin and both
    /// axes up its bones every frame.</summary>
    internal void TransformPoints(ref Vector3 a, ref Vector3 b, ref Vector3 c)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            var (sin, cos) = t.Turn();
            a = t.ToParent(a, sin, cos);
            b = t.ToParent(b, sin, cos);
            c = t.ToParent(c, sin, cos);
        }
    }

    /// <summary>A point of this object's space in its parent's: scaled, turned, moved.</summary>
    Vector3 ToParent(Vector3 local, float sin, float cos)
    {
        var scaled = local * localScale;
        var rotated = new Vector3(scaled.X * cos - scaled.Y * sin, scaled.X * sin + scaled.Y * cos, scaled.Z);
        return rotated + localPosition;
    }

    /// <summary>Turns a world point into this object's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent == null ? world : Parent.InverseTransformPoint(world);
        var d = inParent - localPosition;
        var r = -localRotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        var unrotated = new Vector3(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos, d.Z);
        return new Vector3(
            localScale.X == 0 ? 0 : unrotated.X / localScale.X,
            localScale.Y == 0 ? 0 : unrotated.Y / localScale.Y,
            localScale.Z == 0 ? 0 : unrotated.Z / localScale.Z);
    }

    // The sine and cosine of the local rotation, worked out once for each rotation it takes: a frame carries
    // points through the same transforms many times (every corner of every sprite up its bone chain).
    int turnBits;
    float turnSin, turnCos = 1;

    (float Sin, float Cos) Turn()
    {
        var bits = BitConverter.SingleToInt32Bits(localRotation);
        if (bits != turnBits)
        {
            (turnSin, turnCos) = MathF.SinCos(localRotation * MathF.PI / 180f);
            turnBits = bits;
        }
        return (turnSin, turnCos);
    }

    public void Translate(Vector3 delta) => LocalPosition = localPosition + delta;

    /// <summary>Called when this transform changed (a value set again as it was is no change); subclasses (the
    /// UI layout) mark themselves dirty.</summary>
    protected virtual void OnChanged() { }

    /// <summary>Called when the object's place in the hierarchy or what hangs below it changed: shown or
    /// hidden, moved to another parent or sibling place, a child added or taken away, a behaviour added,
    /// removed, enabled or disabled.</summary>
    protected virtual void OnHierarchyChanged() { }

    internal void HierarchyChanged()
    {
        Owner.Runtime.HierarchyTouched();
        OnHierarchyChanged();
    }

    /// <summary>Copies the local values of another transform (used when an object is cloned).</summary>
    internal virtual void CopyFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
    }

    internal virtual Transform CreateEmpty() => new();
}
