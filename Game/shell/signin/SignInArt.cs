using Game.shell.data;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Widgets;
using SkiaSharp;

namespace Game.shell.signin;

/// <summary>
/// The pictures of the sign-in road, painted once with SkiaSharp: the night view behind the login, the
/// creation and the LoadData screens.
/// </summary>
public static class SignInArt
{
    static readonly Dictionary<string, Sprite> painted = [];

    /// <summary>The night sky over mountains and a castle.</summary>
    public static Sprite Backdrop => Cached("backdrop", () => Paint("backdrop", 960, 540, DrawBackdrop));

    /// <summary>
    /// What every scene of the sign-in road starts with: the shell and the player's models, and a canvas
    /// "Canvas" whose "Background" is the night view over the whole screen, tinted by <paramref name="tint"/>.
    /// </summary>
    public static SceneObject BackdropCanvas(Color? tint = null)
    {
        ShellScreens.EnsureShell();
        PlayerObjects.Ensure();
        var canvas = UiFactory.Canvas("Canvas").Owner;
        var background = UiFactory.Image(canvas, "Background", Backdrop, tint);
        background.PreserveAspect = false;
        background.RectTransform.Stretch();
        return canvas;
    }

    static Sprite Cached(string name, Func<Sprite> paint)
    {
        lock (painted)
        {
            if (!painted.TryGetValue(name, out var sprite)) painted[name] = sprite = paint();
            return sprite;
        }
    }

    /// <summary>Draws into a premultiplied canvas and hands the pixels over unpremultiplied, as textures keep them.</summary>
    static Sprite Paint(string name, int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        using var straight = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var source = bitmap.PeekPixels())
        using (var target = straight.PeekPixels())
            source.ReadPixels(target);
        return Sprite.Whole(new Texture(width, height, straight.Bytes, name), name);
    }

    static void Draw(SKCanvas c, SKPathBuilder shape, SKPaint paint)
    {
        using var path = shape.Snapshot();
        c.DrawPath(path, paint);
    }

    static SKPaint Fill(SKColor colour) => new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Fill };

    // ---- the backdrop ----

    static void DrawBackdrop(SKCanvas c)
    {
        const float w = 960, h = 540;
        using (var sky = new SKPaint())
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [new SKColor(0x12, 0x10, 0x2E), new SKColor(0x2E, 0x2A, 0x6B), new SKColor(0x8A, 0x4F, 0x7D)], [0, 0.62f, 1], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, h, sky);
        }
        var stars = new Random(7);
        using (var star = Fill(new SKColor(0xFF, 0xF8, 0xEC, 0xC0)))
            for (var i = 0; i < 90; i++)
                c.DrawCircle(stars.NextSingle() * w, stars.NextSingle() * h * 0.55f, 0.6f + stars.NextSingle() * 1.4f, star);
        using (var glow = new SKPaint())
        {
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(760, 110), 90, [new SKColor(0xFF, 0xF1, 0xC8, 0x70), SKColors.Transparent], SKShaderTileMode.Clamp);
            c.DrawCircle(760, 110, 90, glow);
        }
        using (var moon = Fill(new SKColor(0xFF, 0xF1, 0xC8)))
            c.DrawCircle(760, 110, 34, moon);
        Ridge(c, h, 300, 80, 0.9f, new SKColor(0x3B, 0x2F, 0x6E));
        Castle(c, new SKColor(0x22, 0x1B, 0x45), new SKColor(0xF2, 0xC1, 0x4E));
        Ridge(c, h, 400, 50, 1.7f, new SKColor(0x1B, 0x16, 0x3A));
        Ridge(c, h, 470, 30, 2.6f, new SKColor(0x0F, 0x0C, 0x22));
    }

    /// <summary>A line of hills: a wave of the given height around a base line, filled to the bottom.</summary>
    static void Ridge(SKCanvas c, float h, float baseY, float height, float frequency, SKColor colour)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(0, h);
        for (var x = 0f; x <= 960; x += 8)
            path.LineTo(x, baseY - height * (0.55f + 0.45f * MathF.Sin(x / 960 * MathF.Tau * frequency + frequency)));
        path.LineTo(960, h);
        path.Close();
        using var paint = Fill(colour);
        Draw(c, path, paint);
    }

    static void Castle(SKCanvas c, SKColor stone, SKColor light)
    {
        using var body = Fill(stone);
        using var windows = Fill(light);
        c.DrawRect(180, 250, 170, 110, body);
        foreach (var (x, top, width) in new[] { (160f, 200f, 40f), (245f, 170f, 40f), (330f, 210f, 40f) })
        {
            c.DrawRect(x, top, width, 360 - top, body);
            using var roof = new SKPathBuilder();
            roof.MoveTo(x - 6, top);
            roof.LineTo(x + width / 2, top - 46);
            roof.LineTo(x + width + 6, top);
            roof.Close();
            Draw(c, roof, body);
            c.DrawRoundRect(x + width / 2 - 5, top + 24, 10, 16, 5, 5, windows);
        }
        c.DrawRoundRect(250, 300, 30, 60, 15, 15, windows);
    }
}
