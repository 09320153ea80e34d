using Game.shell.data;
using Game.shell.ui;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using SkiaSharp;

namespace Game.shell.signin;

/// <summary>
/// The pictures of the sign-in road, painted once with SkiaSharp: the night view behind the login and the
/// LoadData screens, and the portrait of each class (a figure with the class's weapons) with a separate
/// white hair layer that the creation screen tints with the chosen colour.
/// </summary>
public static class SignInArt
{
    public const int PortraitWidth = 256;
    public const int PortraitHeight = 320;

    static readonly Dictionary<string, Sprite> painted = [];

    /// <summary>Armour and cloth colours by class, in picker order (Sword, Knight, Bow, Mage).</summary>
    static readonly (SKColor Armour, SKColor Trim, SKColor Back)[] classColours =
    [
        (new SKColor(0xB8, 0x3A, 0x3A), new SKColor(0xF2, 0xC1, 0x4E), new SKColor(0x5A, 0x1E, 0x2A)),
        (new SKColor(0x8E, 0x9A, 0xB0), new SKColor(0x4A, 0x6F, 0xD8), new SKColor(0x1F, 0x2C, 0x55)),
        (new SKColor(0x3F, 0x8F, 0x4F), new SKColor(0xC9, 0x9A, 0x5B), new SKColor(0x1C, 0x40, 0x26)),
        (new SKColor(0x6A, 0x3F, 0xB5), new SKColor(0x5F, 0xD3, 0xF2), new SKColor(0x2A, 0x17, 0x52)),
    ];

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

    /// <summary>The class portrait of a picker index (0 Sword, 1 Knight, 2 Bow, 3 Mage).</summary>
    public static Sprite Portrait(int suit) => Cached("portrait." + suit, () => Paint("portrait." + suit, PortraitWidth, PortraitHeight, c => DrawPortrait(c, suit)));

    /// <summary>The hair of the portraits, white, to be tinted.</summary>
    public static Sprite PortraitHair => Cached("portrait.hair", () => Paint("portrait.hair", PortraitWidth, PortraitHeight, DrawHair));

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

    static SKPaint Stroke(SKColor colour, float width) =>
        new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };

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

    // ---- the portraits ----

    static void DrawPortrait(SKCanvas c, int suit)
    {
        var (armour, trim, back) = classColours[suit];
        const float cx = PortraitWidth / 2f;
        using (var frame = new SKPaint())
        {
            frame.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, 130), 190, [back.WithAlpha(255), new SKColor(0x12, 0x10, 0x2E)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(6, 6, PortraitWidth - 12, PortraitHeight - 12, 28, 28, frame);
        }
        using (var border = Stroke(new SKColor(0xF2, 0xC1, 0x4E), 6))
            c.DrawRoundRect(6, 6, PortraitWidth - 12, PortraitHeight - 12, 28, 28, border);

        DrawWeaponsBehind(c, suit, trim);
        // Shoulders and chest.
        using (var body = new SKPathBuilder())
        {
            body.MoveTo(cx - 92, PortraitHeight - 10);
            body.CubicTo(cx - 92, 228, cx - 60, 206, cx, 204);
            body.CubicTo(cx + 60, 206, cx + 92, 228, cx + 92, PortraitHeight - 10);
            body.Close();
            using var paint = Fill(armour);
            Draw(c, body, paint);
        }
        using (var collar = Stroke(trim, 7))
            c.DrawArc(new SKRect(cx - 46, 186, cx + 46, 240), 20, 140, false, collar);
        using (var emblem = Fill(trim))
            c.DrawCircle(cx, 262, 12, emblem);
        // Neck and head.
        var skin = new SKColor(0xF4, 0xD0, 0xB0);
        using (var paint = Fill(skin))
        {
            c.DrawRect(cx - 14, 170, 28, 40, paint);
            c.DrawOval(cx, 140, 44, 52, paint);
        }
        using (var eyes = Fill(new SKColor(0x3B, 0x2A, 0x1A)))
        {
            c.DrawOval(cx - 16, 144, 5, 7, eyes);
            c.DrawOval(cx + 16, 144, 5, 7, eyes);
        }
        using (var mouth = Stroke(new SKColor(0xB0, 0x5A, 0x4A), 3))
            c.DrawArc(new SKRect(cx - 10, 158, cx + 10, 172), 20, 140, false, mouth);
        DrawWeaponsInFront(c, suit, trim);
    }

    static void DrawHair(SKCanvas c)
    {
        const float cx = PortraitWidth / 2f;
        using var hair = new SKPathBuilder();
        hair.MoveTo(cx - 48, 150);
        hair.CubicTo(cx - 56, 82, cx - 20, 78, cx, 80);
        hair.CubicTo(cx + 20, 78, cx + 56, 82, cx + 48, 150);
        hair.CubicTo(cx + 40, 120, cx + 24, 112, cx + 8, 114);
        hair.LineTo(cx - 4, 100);
        hair.CubicTo(cx - 14, 116, cx - 34, 116, cx - 48, 150);
        hair.Close();
        using var paint = Fill(SKColors.White);
        Draw(c, hair, paint);
        using var shade = Stroke(new SKColor(0xC8, 0xC8, 0xC8), 2.5f);
        c.DrawLine(cx - 24, 96, cx - 30, 120, shade);
        c.DrawLine(cx + 22, 96, cx + 28, 120, shade);
    }

    static void DrawWeaponsBehind(SKCanvas c, int suit, SKColor trim)
    {
        var steel = new SKColor(0xD8, 0xDE, 0xE8);
        var wood = new SKColor(0x8B, 0x5A, 0x2B);
        switch (suit)
        {
            case 0:
                // Two crossed blades behind the shoulders.
                Blade(c, new SKPoint(40, 60), new SKPoint(190, 250), steel, trim);
                Blade(c, new SKPoint(216, 60), new SKPoint(66, 250), steel, trim);
                break;
            case 1:
                using (var shaft = Stroke(wood, 8)) c.DrawLine(214, 300, 214, 40, shaft);
                using (var tip = new SKPathBuilder())
                {
                    tip.MoveTo(214, 14);
                    tip.LineTo(228, 56);
                    tip.LineTo(200, 56);
                    tip.Close();
                    using var paint = Fill(steel);
                    Draw(c, tip, paint);
                }
                break;
            case 2:
                using (var bow = Stroke(wood, 8)) c.DrawArc(new SKRect(150, 40, 250, 300), 200, 140, false, bow);
                using (var bowString = Stroke(new SKColor(0xF4, 0xE9, 0xD0), 2)) c.DrawLine(171, 64, 171, 276, bowString);
                break;
            case 3:
                using (var staff = Stroke(wood, 9)) c.DrawLine(44, 304, 44, 70, staff);
                using (var halo = new SKPaint())
                {
                    halo.Shader = SKShader.CreateRadialGradient(new SKPoint(44, 56), 40, [trim.WithAlpha(200), SKColors.Transparent], SKShaderTileMode.Clamp);
                    c.DrawCircle(44, 56, 40, halo);
                }
                using (var orb = Fill(trim)) c.DrawCircle(44, 56, 16, orb);
                break;
        }
    }

    static void DrawWeaponsInFront(SKCanvas c, int suit, SKColor trim)
    {
        switch (suit)
        {
            case 1:
                // The knight's shield.
                using (var shield = new SKPathBuilder())
                {
                    shield.MoveTo(24, 214);
                    shield.LineTo(96, 214);
                    shield.LineTo(96, 262);
                    shield.CubicTo(96, 290, 60, 306, 60, 306);
                    shield.CubicTo(60, 306, 24, 290, 24, 262);
                    shield.Close();
                    using var face = Fill(trim);
                    Draw(c, shield, face);
                    using var rim = Stroke(new SKColor(0xD8, 0xDE, 0xE8), 5);
                    Draw(c, shield, rim);
                }
                using (var cross = Stroke(new SKColor(0xF4, 0xE9, 0xD0), 6))
                {
                    c.DrawLine(60, 226, 60, 290, cross);
                    c.DrawLine(38, 248, 82, 248, cross);
                }
                break;
            case 2:
                using (var arrow = Stroke(new SKColor(0xC9, 0x9A, 0x5B), 4)) c.DrawLine(40, 300, 90, 200, arrow);
                using (var fletch = Fill(trim)) c.DrawCircle(90, 200, 7, fletch);
                break;
        }
    }

    static void Blade(SKCanvas c, SKPoint tip, SKPoint hilt, SKColor steel, SKColor trim)
    {
        using (var blade = Stroke(steel, 10)) c.DrawLine(tip, hilt, blade);
        var dx = hilt.X - tip.X;
        var dy = hilt.Y - tip.Y;
        var length = MathF.Sqrt(dx * dx + dy * dy);
        var (nx, ny) = (-dy / length * 20, dx / length * 20);
        var guard = new SKPoint(tip.X + dx * 0.82f, tip.Y + dy * 0.82f);
        using var paint = Stroke(trim, 7);
        c.DrawLine(guard.X - nx, guard.Y - ny, guard.X + nx, guard.Y + ny, paint);
    }
}
