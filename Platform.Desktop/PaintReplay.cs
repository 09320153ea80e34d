using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// A recorded frame's drawing calls (<see cref="PaintRecording"/>) played back the plainest way, as a bare raylib
/// program would: its textures uploaded once, then in each frame every call through rlgl as it was recorded, each
/// within its scissor, and the buffers swapped. The plain form the window's frames are measured against.
/// </summary>
public sealed class PaintReplay : IDisposable
{
    readonly PaintRecording.Frame frame;
    readonly List<Texture2D> gpu = [];

    public PaintReplay(PaintRecording.Frame frame)
    {
        this.frame = frame;
        foreach (var t in frame.Textures)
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
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
        foreach (var call in frame.Calls)
        {
            var s = call.Scissor;
            Raylib.BeginScissorMode(s.X0, s.Y0, s.Width, s.Height);
            if (call.Texture < 0)
            {
                Raylib.ClearBackground(DrawListPainter.ToRaylib(call.ClearColour));
                continue;
            }
            Rlgl.SetTexture(gpu[call.Texture].Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var v in call.Vertices)
            {
                var c = v.Color;
                Rlgl.Color4ub(Rendering.Color.B8(c.R), Rendering.Color.B8(c.G), Rendering.Color.B8(c.B), Rendering.Color.B8(c.A));
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Raylib.EndScissorMode();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var g in gpu) Raylib.UnloadTexture(g);
        gpu.Clear();
    }
}
