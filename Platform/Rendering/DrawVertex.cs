using System.Numerics;

namespace Platform.Rendering;

/// <summary>A corner of a drawn quad: a screen position in pixels (top-left origin, y down), texture
/// coordinates 0..1 and a colour.</summary>
public readonly record struct DrawVertex(Vector2 Position, Vector2 Uv, Color Color);
