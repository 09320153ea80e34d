using Platform.Rendering;

namespace Platform.World2D;

/// <summary>Draws a <see cref="SpriteMesh"/> at its object's transform, as a sprite renderer draws its sprite
/// (placed by the sprite's pivot, tinted by <see cref="Color"/>); no mesh draws nothing.</summary>
public sealed class SpriteMeshRenderer : Renderer2D
{
    public SpriteMesh? Mesh { get; set; }

    public Color Color { get; set; } = Color.White;

    internal override void Draw(Camera camera, DrawList list)
    {
        if (Mesh?.Sprite is not { } sprite || Color.A <= 0) return;
        var size = sprite.WorldSize;
        var (o, ex, ey) = WorldQuads.Axes(Transform);
        var origin = o - ex * (sprite.Pivot.X * size.X) - ey * (sprite.Pivot.Y * size.Y);
        WorldQuads.Add(list, camera, sprite, origin, ex * size.X, ey * size.Y, false, false, Color);
    }
}
