using System.Runtime.InteropServices;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// A texture of the window's size holding the kept backdrops (<see cref="Backdrops"/>): a region is painted
/// into the frame buffer being drawn, as any area is, and its pixels are copied from there into the texture;
/// later frames paint a part of it back in place. Painted off screen into a frame buffer of its own instead,
/// the same quads come out a level apart here and there (the software rasteriser maps the window's rows the
/// other way up, and a smooth sample rounds its way), so the kept pixels are always the window's own.
/// </summary>
internal sealed class BackdropTexture : IDisposable
{
    const int Texture2D = 0x0DE1;

    const int Rgba = 0x1908, UnsignedByte = 0x1401;

    uint id;
    (int Width, int Height) size;
    Texture? picture;
    // The bytes of the last part taken, on their way into the texture.
    byte[] taken = [];

    /// <summary>Makes the texture the window's size; true when it was made afresh (and so holds nothing yet).</summary>
    public bool EnsureSize(int width, int height)
    {
        if (size == (width, height) && id != 0) return false;
        Dispose();
        unsafe { id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1); }
        size = (width, height);
        return true;
    }

    /// <summary>Copies a part (window pixels, y down) of the frame buffer being drawn into the same place of
    /// the texture, once what was drawn there so far is done.</summary>
    public void Take(PixelRect part)
    {
        part = part.Intersect(new PixelRect(0, 0, size.Width, size.Height));
        if (part.IsEmpty) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableTexture(id);
        // The frame buffer's rows run bottom up; the texture keeps them so. The bytes are read back and written
        // into the texture rather than copied within the GL: the software rasteriser copies between the window
        // and a texture of another format with a shader it compiles the first time (about 30 ms, a dropped
        // frame), while reading and writing a part this size takes well under a millisecond, the same bytes.
        var bytes = part.Width * part.Height * 4;
        if (taken.Length < bytes) taken = new byte[bytes];
        unsafe
        {
            fixed (byte* p = taken)
            {
                glReadPixels(part.X0, size.Height - part.Y1, part.Width, part.Height, Rgba, UnsignedByte, p);
                glTexSubImage2D(Texture2D, 0, part.X0, size.Height - part.Y1, part.Width, part.Height, Rgba, UnsignedByte, p);
            }
        }
        Rlgl.DisableTexture();
    }

    /// <summary>Paints a part of the texture (window pixels, y down) to the same place of the frame buffer being
    /// drawn, pixel for pixel: a quad sampled at texel centres with no blending (its alpha is whatever
    /// painting left there).</summary>
    public void PaintPart(PixelRect part, PaintRecording? recording = null)
    {
        part = part.Intersect(new PixelRect(0, 0, size.Width, size.Height));
        if (part.IsEmpty) return;
        var (w, h) = ((float)size.Width, (float)size.Height);
        var (u0, u1, v0, v1) = (part.X0 / w, part.X1 / w, 1 - part.Y0 / h, 1 - part.Y1 / h);
        // A recording of one frame copies from the texture's rows as the GL keeps them (bottom up), which the same
        // texture coordinates address; a run of frames keeps backdrops of its own.
        recording?.Kept(part, Picture);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginScissorMode(part.X0, part.Y0, part.Width, part.Height);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(part.X0, part.Y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(part.X0, part.Y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(part.X1, part.Y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(part.X1, part.Y0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
    }

    /// <summary>The texture's pixels read back, for a recording (one picture for all the parts of a frame).</summary>
    Texture Picture() => picture ??= ReadBack();

    /// <summary>The texture's pixels as they are now (rows bottom up, as the GL keeps them); blank while it is not made.</summary>
    public Texture ReadBack()
    {
        var pixels = new byte[Math.Max(1, size.Width) * Math.Max(1, size.Height) * 4];
        if (id != 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableTexture(id);
            unsafe
            {
                fixed (byte* p = pixels) glGetTexImage(Texture2D, 0, Rgba, UnsignedByte, p);
            }
            Rlgl.DisableTexture();
        }
        return new Texture(Math.Max(1, size.Width), Math.Max(1, size.Height), pixels, "kept backdrops") { Smooth = false };
    }

    /// <summary>Makes the texture the picture's size and fills it with the picture (rows bottom up, as
    /// <see cref="ReadBack"/> gives them): for a replay that starts from the backdrops a window kept.</summary>
    public void Fill(Texture bottomUp)
    {
        EnsureSize(bottomUp.Width, bottomUp.Height);
        Rlgl.EnableTexture(id);
        unsafe
        {
            fixed (byte* p = bottomUp.Pixels) glTexSubImage2D(Texture2D, 0, 0, 0, bottomUp.Width, bottomUp.Height, Rgba, UnsignedByte, p);
        }
        Rlgl.DisableTexture();
    }

    /// <summary>The pixels of the frame buffer being drawn (rows bottom up, as the GL keeps them), once what was
    /// drawn so far is done.</summary>
    public static Texture ReadFrameBuffer(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var pixels = new byte[width * height * 4];
        unsafe
        {
            fixed (byte* p = pixels) glReadPixels(0, 0, width, height, Rgba, UnsignedByte, p);
        }
        return new Texture(width, height, pixels, "window") { Smooth = false };
    }

    /// <summary>Lets the picture read back for a recording go (the next recording reads it again).</summary>
    public void RecordingDone() => picture = null;

    public void Dispose()
    {
        picture = null;
        if (id != 0) Rlgl.UnloadTexture(id);
        (id, size) = (0, default);
    }

    [DllImport("libGL.so.1")]
    static extern unsafe void glGetTexImage(int target, int level, int format, int type, byte* pixels);

    [DllImport("libGL.so.1")]
    static extern unsafe void glReadPixels(int x, int y, int width, int height, int format, int type, byte* pixels);

    [DllImport("libGL.so.1")]
    static extern unsafe void glTexSubImage2D(int target, int level, int xOffset, int yOffset, int width, int height, int format, int type, byte* pixels);
}
