using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.World2D;

/// <summary>Draws a sprite at its object's transform: placed by the sprite's pivot, sized by its pixels per
/// unit, tinted by <see cref="Color"/> and mirrored by the flip flags (the pivot stays in place).</summary>
public sealed class SpriteRenderer : Renderer2D
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Tints from "#RRGGBB" or "#RRGGBBAA"; text that is not a colour is logged and the tint kept.</summary>
    public bool TrySetColor(string? hex)
    {
        if (Color.TryParseHex(hex, out var c))
        {
            Color = c;
            return true;
        }
        Log.Warning($"'{hex}' is not a #RRGGBB colour; {this} keeps its colour.");
        return false;
    }

    internal override void Draw(Camera camera, DrawList list)
    {
        if (Sprite is not { } sprite || Color.A <= 0) return;
        var size = sprite.WorldSize;
        var (o, ex, ey) = WorldQuads.Axes(Transform);
        var origin = o - ex * (sprite.Pivot.X * size.X) - ey * (sprite.Pivot.Y * size.Y);
        WorldQuads.Add(list, camera, sprite, origin, ex * size.X, ey * size.Y, FlipX, FlipY, Color);
    }
}
