using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Draws a frame's <see cref="DrawList"/> through rlgl, into one area of the target (the part of the frame
/// that changed; the rest of the target keeps what it shows). Quads go out in list order, each within the
/// scissor <see cref="VisibleParts"/> gives it: those wholly outside the area or hidden under opaque quads in
/// front are left out, those partly hidden are cut to what shows. A run of neighbours that share a texture
/// and a scissor is one batch, which is why text labels share an atlas texture. An area whose still quads
/// behind a moving one are kept painted (<see cref="Backdrops"/>) is copied from the kept picture and only
/// the quads from the moving one on are painted over it. What the comparison with the frame on screen already
/// worked out for an area (<see cref="PresentedFrame.ViewOf"/>: the whole window, when a frame changes all over)
/// is taken as it is.
/// </summary>
internal sealed class DrawListPainter(GpuTextures textures, PresentedFrame onScreen)
{
    readonly VisibleParts visible = new();
    readonly RectF[] one = new RectF[1];

    /// <summary>What each area of the next paint shows, worked out ahead (<see cref="Prepare"/>), in the
    /// order the paint asks for them; <see cref="ahead"/> holds one worker per entry.</summary>
    readonly List<(DrawList List, RectF Area, int? Count, int From)> prepared = [];
    readonly List<VisibleParts> ahead = [];
    int takenAhead;
    long lastWhole;

    /// <summary>Pixels the last paint painted and would have painted with every quad whole, added up over its areas.</summary>
    public (long Painted, long Whole) Pixels { get; private set; }

    /// <summary>Set to write down the calls of the next paint (for replaying them in a bare program).</summary>
    public PaintRecording? Recording { get; set; }

    /// <param name="cut">False paints every quad whole within its clip, the plain way (for comparing).</param>
    public void Paint(DrawList list, RectF area, bool cut = true)
    {
        one[0] = area;
        Paint(list, one, cut);
    }

    /// <summary>Paints each of the areas (which do not overlap) in turn.</summary>
    public void Paint(DrawList list, IReadOnlyList<RectF> areas, bool cut = true)
    {
        textures.BeginPaint();
        // Answers worked out for a plan are not this paint's.
        prepared.Clear();
        (long painted, long whole) = (0, 0);
        for (var a = 0; a < areas.Count; a++)
        {
            painted += PaintArea(list, areas[a], cut);
            whole += lastWhole;
        }
        Finish(painted, whole);
    }

    /// <summary>Paints each area of the plan (its areas do not overlap) into the frame buffer being drawn. An
    /// area with a kept region is copied from <paramref name="kept"/>, then the quads in front of what it holds
    /// are painted; a region to keep is first painted whole with the quads behind, taken into
    /// <paramref name="kept"/>, and painted over with the rest.</summary>
    public void Paint(DrawList list, IReadOnlyList<Backdrops.Use> uses, BackdropTexture kept)
    {
        textures.BeginPaint();
        takenAhead = 0;
        (long painted, long whole) = (0, 0);
        foreach (var use in uses)
        {
            var area = use.Area.ToRectF();
            if (use.Paint)
            {
                // The region's pixels outside the area are painted again as they are.
                var region = use.Region.ToRectF();
                painted += PaintArea(list, region, cut: true, count: use.Behind);
                kept.Take(use.Region);
                Recording?.Take(use.Region);
                area = region;
            }
            else if (use.Behind > 0)
            {
                kept.PaintPart(use.Area, Recording);
                painted += use.Area.Area;
            }
            painted += PaintArea(list, area, cut: true, from: use.Behind);
            whole += lastWhole;
        }
        Finish(painted, whole);
    }

    /// <summary>Works out what each area of the plan shows before <see cref="Paint(DrawList, IReadOnlyList{Backdrops.Use}, BackdropTexture)"/>
    /// paints it, so that the window can do it while the rasteriser still paints the frame before (the
    /// paint itself then only sends the quads). The next paint of the same list and plan takes these answers;
    /// any other paint works its areas out itself.</summary>
    public void Prepare(DrawList list, IReadOnlyList<Backdrops.Use> uses)
    {
        prepared.Clear();
        takenAhead = 0;
        for (var u = 0; u < uses.Count; u++)
        {
            var use = uses[u];
            if (use.Paint)
            {
                var region = use.Region.ToRectF();
                Ahead(list, region, use.Behind, 0);
                Ahead(list, region, null, use.Behind);
            }
            else Ahead(list, use.Area.ToRectF(), null, use.Behind);
        }
    }

    void Ahead(DrawList list, RectF area, int? count, int from)
    {
        if (count == null && onScreen.ViewOf(list, area) != null) return;
        if (ahead.Count == prepared.Count) ahead.Add(new VisibleParts());
        ahead[prepared.Count].Work(list, area, cut: true, count, from);
        prepared.Add((list, area, count, from));
    }

    /// <summary>The quads of an area worked out for a paint from quad <paramref name="from"/> on: ahead, when
    /// the next prepared answer is this one, else now.</summary>
    VisibleParts Worked(DrawList list, RectF area, bool cut, int? count, int from)
    {
        if (cut && count == null && onScreen.ViewOf(list, area) is { } known) return known;
        if (cut && takenAhead < prepared.Count && prepared[takenAhead] == (list, area, count, from)) return ahead[takenAhead++];
        visible.Work(list, area, cut, count, from);
        return visible;
    }

    void Finish(long painted, long whole)
    {
        prepared.Clear();
        Pixels = (painted, whole);
        Rlgl.SetTexture(0);
        Raylib.EndScissorMode();
        textures.EndFrame();
        Recording?.EndPaint();
        Recording = null;
    }

    /// <summary>Paints the quads of an area from <paramref name="from"/> on (those before it are on the target
    /// already, and then the area is not cleared), or only those before <paramref name="count"/>; the pixels
    /// the quads painted cover, added up.</summary>
    long PaintArea(DrawList list, RectF area, bool cut, int from = 0, int? count = null)
    {
        var visible = Worked(list, area, cut, count, from);
        lastWhole = visible.WholePixels;
        // Texture colours are unpremultiplied, so plain alpha blending.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Quads come in either winding (mirrored sprites, any-four-point shapes); none may be culled.
        Rlgl.DisableBackfaceCulling();
        var scissor = PixelRect.Round(area);
        Scissor(scissor);
        if (from == 0 && !visible.AreaCovered)
        {
            Raylib.ClearBackground(ToRaylib(list.Background));
            Recording?.Clear(scissor, list.Background);
        }
        var quads = list.Quads;
        // Neighbours mostly share a texture: each run of them is kept once.
        Texture? kept = null;
        void Keep(Texture t)
        {
            if (ReferenceEquals(t, kept)) return;
            textures.KeepOnScreen(t);
            kept = t;
        }
        for (var k = 0; k < from && k < quads.Count; k++) Keep(quads[k].Texture);
        var i = from;
        var painted = 0L;
        while (i < visible.Count)
        {
            if (!visible.Shows(i))
            {
                // Left out, but still on screen from an earlier frame or under what covers it.
                Keep(quads[i].Texture);
                i++;
                continue;
            }
            var texture = quads[i].Texture;
            var s = visible.Scissor(i);
            if (s != scissor)
            {
                scissor = s;
                Scissor(scissor);
            }
            Rlgl.SetTexture(textures.Use(texture));
            Recording?.BeginBatch(texture, scissor);
            Rlgl.Begin(DrawMode.Quads);
            // The batch runs on over quads left out, which paint nothing, to the next one that shows
            // with another texture or scissor.
            for (; i < visible.Count; i++)
            {
                if (!visible.Shows(i))
                {
                    Keep(quads[i].Texture);
                    continue;
                }
                var q = quads[i];
                if (q.Texture != texture || visible.Scissor(i) != scissor) break;
                Vertex(q.A);
                Vertex(q.B);
                Vertex(q.C);
                Vertex(q.D);
                Recording?.Add(q);
                painted += visible.Shown(i).Area;
            }
            Rlgl.End();
        }
        return painted;
    }

    static void Scissor(PixelRect r) => Raylib.BeginScissorMode(r.X0, r.Y0, r.Width, r.Height);

    static void Vertex(in DrawVertex v)
    {
        var c = v.Color;
        Rlgl.Color4ub(Rendering.Color.B8(c.R), Rendering.Color.B8(c.G), Rendering.Color.B8(c.B), Rendering.Color.B8(c.A));
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    internal static Raylib_cs.Color ToRaylib(Rendering.Color c) =>
        new(Rendering.Color.B8(c.R), Rendering.Color.B8(c.G), Rendering.Color.B8(c.B), Rendering.Color.B8(c.A));
}
