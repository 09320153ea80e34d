using System.Numerics;
using Platform.Rendering;

namespace Platform.World2D;

/// <summary>One live particle (position and velocity in the system's simulation space).</summary>
internal struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}
