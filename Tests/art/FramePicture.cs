/*
 * Turns a draw list into a bitmap without a window. Paint clears to the list's background and
 * draws the quads in list order, so later ones cover earlier ones, and Image supplies each texture
 * as a Skia image, kept until Dispose.
 */
using Platform.Rendering;
using SkiaSharp;

namespace Tests.art;

/// <summary>
/// Paints a frame's draw list with Skia, the way the window's painter does (textured quads tinted by their
/// vertex colours, plain alpha blending), so art can be looked at and checked without a display.
/// </summary>
internal sealed class FramePicture : IDisposable
{
    /// <summary>
    /// Keyed by texture id, so a texture whose pixels change after its first use here keeps its old
    /// picture.
    /// </summary>
    readonly Dictionary<int, SKImage> images = [];

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it.
    /// </summary>
    public SKBitmap Paint(DrawList list, int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        var bg = list.Background;
        canvas.Clear(new SKColor(Color.B8(bg.R), Color.B8(bg.G), Color.B8(bg.B), Color.B8(bg.A)));
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var q in list.Quads)
        {
            var image = Image(q.Texture);
            using var shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear));
            paint.Shader = shader;
            DrawVertex[] v = [q.A, q.B, q.C, q.D];
            var positions = v.Select(x => new SKPoint(x.Position.X, x.Position.Y)).ToArray();
            // The shader counts in pixels, not in 0 to 1: a u of 0.5 on an image 64 wide becomes
            // 32.
            var uvs = v.Select(x => new SKPoint(x.Uv.X * image.Width, x.Uv.Y * image.Height)).ToArray();
            var colors = v.Select(x => new SKColor(Color.B8(x.Color.R), Color.B8(x.Color.G), Color.B8(x.Color.B), Color.B8(x.Color.A))).ToArray();
            // Cuts the quad along A-C into the triangles A, B, C and A, C, D.
            using var vertices = SKVertices.CreateCopy(SKVertexMode.Triangles, positions, uvs, colors, [0, 1, 2, 0, 2, 3]);
            // Modulate multiplies texture by vertex colour; white leaves the texture unchanged.
            canvas.DrawVertices(vertices, SKBlendMode.Modulate, paint);
        }
        return bitmap;
    }

    SKImage Image(Texture texture)
    {
        if (images.TryGetValue(texture.Id, out var image)) return image;
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(texture.Pixels);
        image = SKImage.FromPixels(info, data, info.RowBytes);
        images[texture.Id] = image;
        return image;
    }

    public void Dispose()
    {
        foreach (var image in images.Values) image.Dispose();
    }
}
