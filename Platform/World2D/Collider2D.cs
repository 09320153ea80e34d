using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.World2D;

/// <summary>
/// A 2D shape on its object, placed by the object's transform plus <see cref="Offset"/>, on the object's
/// layer. Live colliders answer point tests and ray casts; where one of two overlapping colliders is a
/// trigger (and each takes the other's contact group), behaviours of both objects that implement
/// <see cref="ITriggerHandler2D"/> are told when they start and stop overlapping (checked after each fixed step).
/// </summary>
public abstract class Collider2D : Behaviour
{
    public Vector2 Offset { get; set; }

    public bool IsTrigger { get; set; }

    /// <summary>The contact group the collider is in (0 to 31, 0 by default).</summary>
    public int ContactGroup { get; set; }

    /// <summary>Bit n set: contacts with colliders of group n are reported (all by default). A pair is
    /// reported only when each of the two takes the other's group.</summary>
    public int ContactsWith { get; set; } = -1;

    public int Layer => Owner.Layer;

    /// <summary>The body on this object or an ancestor, which moves the collider; null for a still collider.</summary>
    public Rigidbody2D? AttachedRigidbody => GetBehaviourInParent<Rigidbody2D>();

    /// <summary>The axis-aligned world rectangle around the shape (X, Y its lower-left corner).</summary>
    public RectF Bounds => WorldShape().Bounds;

    public bool OverlapPoint(Vector2 point) => WorldShape().Contains(point);

    /// <summary>Registration order: queries break ties by it.</summary>
    internal long Serial { get; set; }

    /// <summary>A collider on a body that is not simulated takes no part in queries or triggers.</summary>
    internal bool InWorld => IsActiveAndEnabled && AttachedRigidbody is not { Simulated: false };

    internal Vector2 WorldCenter
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    internal Vector2 WorldScale
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    internal abstract Shape2D WorldShape();

    protected override void OnEnabled() => PhysicsWorld.Current.Add(this);

    protected override void OnDisabled() => PhysicsWorld.Current.Remove(this);
}
