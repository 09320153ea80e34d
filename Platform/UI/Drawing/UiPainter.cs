using System.Numerics;
using Platform.Rendering;

namespace Platform.UI.Drawing;

/// <summary>
/// Takes a graphic's quads in its local space (pivot-relative, y up, canvas units) and puts them into the
/// frame's draw list in screen pixels (y down), with the element's transform, its canvas-group alpha and its
/// control tint applied. Custom graphics draw through it in <see cref="Graphic.Populate"/>.
/// </summary>
public sealed class UiPainter
{
    DrawList list = null!;
    Matrix3x2 world;
    float screenHeight;
    float alpha;
    Color tint;

    /// <summary>The element's rectangle in its local space.</summary>
    public RectF Rect { get; private set; }

    internal void Begin(DrawList drawList, in UiNode node, Color graphicTint)
    {
        list = drawList;
        world = node.World;
        screenHeight = Screen.Height;
        alpha = node.Alpha;
        tint = graphicTint;
        Rect = node.LocalRect;
    }

    /// <summary>Any four corners, in drawing order top-left, top-right, bottom-right, bottom-left (repeat a
    /// corner for a triangle). Texture coordinates have (0,0) at the texture's top-left.</summary>
    public void AddQuad(Texture texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft,
        Vector2 uvTopLeft, Vector2 uvTopRight, Vector2 uvBottomRight, Vector2 uvBottomLeft, Color color)
    {
        var c = color * tint;
        c = c.WithAlpha(c.A * alpha);
        if (c.A <= 0) return;
        list.Add(new DrawQuad(texture, V(topLeft, uvTopLeft, c), V(topRight, uvTopRight, c), V(bottomRight, uvBottomRight, c), V(bottomLeft, uvBottomLeft, c)));
    }

    /// <summary>An upright rectangle (local, y up) showing a texture region from its top-left to its bottom-right uv.</summary>
    public void AddRect(Texture texture, RectF rect, Vector2 uvTopLeft, Vector2 uvBottomRight, Color color) =>
        AddQuad(texture, new Vector2(rect.X, rect.YMax), rect.Max, new Vector2(rect.XMax, rect.Y), rect.Min,
            uvTopLeft, new Vector2(uvBottomRight.X, uvTopLeft.Y), uvBottomRight, new Vector2(uvTopLeft.X, uvBottomRight.Y), color);

    public void AddFill(RectF rect, Color color) => AddRect(Texture.WhitePixel, rect, Vector2.Zero, Vector2.One, color);

    DrawVertex V(Vector2 local, Vector2 uv, Color c)
    {
        var p = Vector2.Transform(local, world);
        return new DrawVertex(new Vector2(p.X, screenHeight - p.Y), uv, c);
    }
}
