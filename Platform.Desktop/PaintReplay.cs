using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Recorded drawing calls (<see cref="PaintRecording"/>) played back the plainest way, as a bare raylib program
/// would: the textures uploaded once, then every call through rlgl as it was recorded, each within its scissor. A
/// run of frames keeps backdrops of its own, taken from and painted back into the frame buffer where the game did.
/// The plain form the window's frames are measured against.
/// </summary>
public sealed class PaintReplay : IDisposable
{
    readonly IReadOnlyList<PaintRecording.Call> calls;
    readonly List<Texture2D> gpu = [];
    readonly BackdropTexture? kept;

    public PaintReplay(PaintRecording.Frame frame) : this(frame.Textures) => calls = frame.Calls;

    /// <summary>A run of frames: its textures uploaded and its kept backdrops' picture filled in; the frames are
    /// drawn with <see cref="Draw(IReadOnlyList{PaintRecording.Call}, Rendering.PixelRect?)"/>.</summary>
    public PaintReplay(PaintRecording.Sequence run) : this(run.Textures)
    {
        calls = run.Start;
        kept = new BackdropTexture();
        kept.Fill(run.Kept);
    }

    PaintReplay(IReadOnlyList<Rendering.Texture> textures)
    {
        calls = [];
        foreach (var t in textures)
        {
            var blank = Raylib.GenImageColor(t.Width, t.Height, Color.Blank);
            var g = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            Raylib.UpdateTexture(g, t.Pixels);
            Raylib.SetTextureWrap(g, TextureWrap.Clamp);
            Raylib.SetTextureFilter(g, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            gpu.Add(g);
        }
    }

    /// <summary>Draws the recorded frame once and swaps it onto the window.</summary>
    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        Draw(null);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The recorded calls into the frame being drawn (of a run of frames: the picture before its first frame): all
    /// of them, or only within <paramref name="within"/> (each call's scissor cut to it, the quads that do not reach
    /// into it left out).
    /// </summary>
    public void Draw(Rendering.PixelRect? within) => Draw(calls, within);

    /// <summary>The given calls (a frame of the run this replays) into the frame being drawn, as
    /// <see cref="Draw(Rendering.PixelRect?)"/> draws its own.</summary>
    public void Draw(IReadOnlyList<PaintRecording.Call> frame, Rendering.PixelRect? within)
    {
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
        foreach (var call in frame)
        {
            var s = within is { } w ? call.Scissor.Intersect(w) : call.Scissor;
            if (s.IsEmpty) continue;
            switch (call.Kind)
            {
                case PaintRecording.CallKind.Take:
                    kept!.Take(s);
                    continue;
                case PaintRecording.CallKind.Kept:
                    kept!.PaintPart(s);
                    continue;
            }
            Raylib.BeginScissorMode(s.X0, s.Y0, s.Width, s.Height);
            if (call.Kind == PaintRecording.CallKind.Clear)
            {
                Raylib.ClearBackground(DrawListPainter.ToRaylib(call.ClearColour));
                continue;
            }
            var unblended = call.Kind == PaintRecording.CallKind.Copy;
            Rlgl.SetTexture(gpu[call.Texture].Id);
            if (unblended) Rlgl.DisableColorBlend();
            Rlgl.Begin(DrawMode.Quads);
            var v = call.Vertices;
            for (var q = 0; q + 3 < v.Length; q += 4)
            {
                if (within != null && !Reaches(v, q, s)) continue;
                for (var k = q; k < q + 4; k++)
                {
                    var c = v[k].Color;
                    Rlgl.Color4ub(Rendering.Color.B8(c.R), Rendering.Color.B8(c.G), Rendering.Color.B8(c.B), Rendering.Color.B8(c.A));
                    Rlgl.TexCoord2f(v[k].Uv.X, v[k].Uv.Y);
                    Rlgl.Vertex2f(v[k].Position.X, v[k].Position.Y);
                }
            }
            Rlgl.End();
            if (unblended)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
        }
        Rlgl.SetTexture(0);
        Raylib.EndScissorMode();
    }

    // Whether a quad's corners' bounds reach into the rectangle.
    static bool Reaches(Rendering.DrawVertex[] v, int q, Rendering.PixelRect r)
    {
        var (x0, y0, x1, y1) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var k = q; k < q + 4; k++)
        {
            var p = v[k].Position;
            (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
        }
        return x1 > r.X0 && x0 < r.X1 && y1 > r.Y0 && y0 < r.Y1;
    }

    public void Dispose()
    {
        foreach (var g in gpu) Raylib.UnloadTexture(g);
        gpu.Clear();
        kept?.Dispose();
    }
}
