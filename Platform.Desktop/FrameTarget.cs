using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The frame off screen: the window draws each frame's changed area into it and copies the whole of it to
/// the window to present. A frame buffer keeps what was drawn into it, unlike the window's back buffer after a
/// swap, so a small change costs the drawing of its own area and one copy.
/// </summary>
internal sealed class FrameTarget : IDisposable
{
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    const int ColorBufferBit = 0x4000;

    RenderTexture2D target;
    (int Width, int Height) size;

    /// <summary>Makes the target the window's size; true when it was made afresh (and so holds nothing yet).</summary>
    public bool EnsureSize(int width, int height)
    {
        if (size == (width, height) && target.Id != 0) return false;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        size = (width, height);
        return true;
    }

    public void BeginDrawing() => Raylib.BeginTextureMode(target);

    public void EndDrawing() => Raylib.EndTextureMode();

    /// <summary>Copies the target over the whole window's back buffer (between BeginDrawing and EndDrawing of the window).</summary>
    public void CopyToWindow()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, size.Width, size.Height, 0, 0, size.Width, size.Height, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }

    // The binding of this one takes no arguments; the library's own function takes the two rectangles and the buffers to copy.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
