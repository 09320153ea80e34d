using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A picture cut from a texture: its rectangle in the texture (pixels, top-left origin), the pivot (0..1 of
/// the rectangle, from the bottom-left, as the world and the UI place it), the pixels per world unit and the
/// nine-slice borders (left, bottom, right, top in pixels) that stay unscaled when the sprite is stretched.
/// </summary>
public sealed class Sprite(Texture texture, RectF rect, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
{
    public Texture Texture { get; } = texture;
    public RectF Rect { get; } = rect;
    public Vector2 Pivot { get; } = pivot ?? new Vector2(0.5f, 0.5f);
    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <summary>Left, bottom, right, top borders in pixels for nine-slice drawing.</summary>
    public Vector4 Border { get; } = border;

    public string Name { get; } = name;

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public static Sprite Whole(Texture texture, string name = "", float pixelsPerUnit = 100f) =>
        new(texture, new RectF(0, 0, texture.Width, texture.Height), null, pixelsPerUnit, default, name);

    /// <summary>Texture coordinates (0..1) of a point given as a fraction of the sprite's rectangle
    /// (u to the right, v upwards).</summary>
    public Vector2 Uv(float u, float v) =>
        new((Rect.X + u * Rect.Width) / Texture.Width, (Rect.Y + (1 - v) * Rect.Height) / Texture.Height);
}
