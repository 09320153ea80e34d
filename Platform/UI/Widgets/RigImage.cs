using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Platform.World2D;

namespace Platform.UI.Widgets;

/// <summary>
/// Shows a live figure of the 2D world (its sprite renderers, in their drawing order) inside a UI element,
/// standing on the element's bottom middle: the character view of the item windows mirrors the player's own
/// figure, so a newly worn item shows on it at once.
/// </summary>
public sealed class RigImage : Graphic
{
    /// <summary>The figure's root object in the world.</summary>
    public SceneObject? Source { get; set; }

    /// <summary>Finds the figure each frame when <see cref="Source"/> is not set (the figure may come later).</summary>
    public Func<SceneObject?>? Follow { get; set; }

    /// <summary>Canvas units per world unit.</summary>
    public float Scale { get; set; } = 120f;

    /// <summary>Mirrors the figure (the art faces left).</summary>
    public bool Mirror { get; set; }

    protected internal override void Populate(UiPainter painter)
    {
        if ((Source ?? Follow?.Invoke()) is not { IsAlive: true } root) return;
        var feet = root.Transform.Position;
        var rect = painter.Rect;
        var anchor = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height * 0.06f);
        var renderers = root.GetBehavioursInChildren<SpriteRenderer>()
            .Select((r, i) => (Renderer: r, Index: i))
            .Where(e => e.Renderer.IsActiveAndEnabled && e.Renderer.Sprite != null && e.Renderer.Color.A > 0)
            .OrderBy(e => e.Renderer.LayerIndex).ThenBy(e => e.Renderer.OrderInLayer).ThenBy(e => e.Index);
        foreach (var (r, _) in renderers)
        {
            var sprite = r.Sprite!;
            var size = sprite.WorldSize;
            var (o, ex, ey) = WorldQuads.Axes(r.Transform);
            var origin = o - ex * (sprite.Pivot.X * size.X) - ey * (sprite.Pivot.Y * size.Y);
            Vector2 Local(Vector2 world)
            {
                var d = world - new Vector2(feet.X, feet.Y);
                if (Mirror) d.X = -d.X;
                return anchor + d * Scale;
            }
            float u0 = r.FlipX ? 1 : 0, u1 = 1 - u0, v0 = r.FlipY ? 1 : 0, v1 = 1 - v0;
            var w = ex * size.X;
            var h = ey * size.Y;
            painter.AddQuad(sprite.Texture, Local(origin + h), Local(origin + w + h), Local(origin + w), Local(origin),
                sprite.Uv(u0, v1), sprite.Uv(u1, v1), sprite.Uv(u1, v0), sprite.Uv(u0, v0), r.Color);
        }
    }
}
