using System.Numerics;
using Platform.Engine;

namespace Platform.World2D;

/// <summary>
/// Moves its object each fixed step by its velocity; a dynamic body first gains velocity from gravity
/// (<see cref="Physics2D.Gravity"/> times <see cref="GravityScale"/>) and the forces added since the last
/// step, then loses some to <see cref="Drag"/>. Bodies do not push each other: colliders only report
/// overlaps (triggers) and answer queries.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    float mass = 1f;
    Vector2 force;

    public RigidbodyType2D BodyType { get; set; } = RigidbodyType2D.Dynamic;

    public bool IsKinematic
    {
        get => BodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>False takes the body and its colliders out of the world: it stays still and meets nothing.</summary>
    public bool Simulated { get; set; } = true;

    public Vector2 Velocity { get; set; }

    public float Speed => Velocity.Length();

    public float Mass
    {
        get => mass;
        set => mass = MathF.Max(value, 1e-4f);
    }

    public float GravityScale { get; set; } = 1f;

    /// <summary>Linear drag: the share of velocity lost per second, roughly.</summary>
    public float Drag { get; set; }

    /// <summary>Pushes a dynamic body (kinematic bodies ignore forces).</summary>
    public void AddForce(Vector2 value, ForceMode2D mode = ForceMode2D.Force)
    {
        if (BodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) Velocity += value / mass;
        else force += value;
    }

    internal void Integrate(float dt)
    {
        var pushed = force;
        force = Vector2.Zero;
        if (!Simulated) return;
        if (BodyType == RigidbodyType2D.Dynamic)
        {
            var v = Velocity + (Physics2D.Gravity * GravityScale + pushed / mass) * dt;
            Velocity = Drag > 0 ? v / (1 + Drag * dt) : v;
        }
        Transform.Position += new Vector3(Velocity * dt, 0);
    }

    protected override void OnEnabled() => PhysicsWorld.Current.Add(this);

    protected override void OnDisabled() => PhysicsWorld.Current.Remove(this);
}
