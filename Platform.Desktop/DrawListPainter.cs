using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Draws a frame's <see cref="DrawList"/> through rlgl, into one area of the target (the part of the frame
/// that changed; the rest of the target keeps what it shows). Quads go out in list order, those wholly
/// outside the area left out; a run of neighbours that share a texture and a clip rectangle is one batch,
/// which is why text labels share an atlas texture.
/// </summary>
internal sealed class DrawListPainter(GpuTextures textures)
{
    public void Paint(DrawList list, RectF area)
    {
        textures.BeginPaint();
        Scissor(area);
        Raylib.ClearBackground(ToRaylib(list.Background));
        // Texture colours are unpremultiplied, so plain alpha blending.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Quads come in either winding (mirrored sprites, any-four-point shapes); none may be culled.
        Rlgl.DisableBackfaceCulling();
        var quads = list.Quads;
        var clip = -1;
        var i = 0;
        while (i < quads.Count)
        {
            var texture = quads[i].Texture;
            if (!PresentedFrame.Bounds(quads[i], list.Clips).Overlaps(area))
            {
                // Left out, but still on screen from an earlier frame.
                textures.KeepOnScreen(texture);
                i++;
                continue;
            }
            if (quads[i].Clip != clip)
            {
                clip = quads[i].Clip;
                ApplyClip(list, clip, area);
            }
            var end = i + 1;
            while (end < quads.Count && quads[end].Texture == texture && quads[end].Clip == clip) end++;
            Rlgl.SetTexture(textures.Use(texture));
            Rlgl.Begin(DrawMode.Quads);
            for (; i < end; i++)
            {
                var q = quads[i];
                Vertex(q.A);
                Vertex(q.B);
                Vertex(q.C);
                Vertex(q.D);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Raylib.EndScissorMode();
        textures.EndFrame();
    }

    static void ApplyClip(DrawList list, int clip, RectF area) =>
        Scissor(clip < 0 || clip >= list.Clips.Count ? area : list.Clips[clip].Intersect(area));

    static void Scissor(RectF r)
    {
        // Whole pixels whose centres lie inside the rectangle, as the quads themselves are filled.
        var x0 = (int)MathF.Round(r.X);
        var y0 = (int)MathF.Round(r.Y);
        var x1 = (int)MathF.Round(r.XMax);
        var y1 = (int)MathF.Round(r.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static void Vertex(in DrawVertex v)
    {
        var c = v.Color;
        Rlgl.Color4ub(Rendering.Color.B8(c.R), Rendering.Color.B8(c.G), Rendering.Color.B8(c.B), Rendering.Color.B8(c.A));
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    static Raylib_cs.Color ToRaylib(Rendering.Color c) =>
        new(Rendering.Color.B8(c.R), Rendering.Color.B8(c.G), Rendering.Color.B8(c.B), Rendering.Color.B8(c.A));
}
