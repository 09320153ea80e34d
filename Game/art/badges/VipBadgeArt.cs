using Game.art.painting;
using Platform.Rendering;
using Platform.World2D;
using SkiaSharp;

namespace Game.art.badges;

/// <summary>
/// The VIP badges beside a name in the chat, one a level from 1 to <see cref="Levels"/>, drawn by code once on
/// first use: a gem-cut shield whose metal climbs from bronze through silver and gold to a violet crystal,
/// with the level's number on it.
/// </summary>
public static class VipBadgeArt
{
    public const int Levels = 10;

    const float PixelsPerUnit = 64f;

    static readonly RectF Bounds = new(-0.5f, -0.5f, 1f, 1f);

    static readonly Lazy<SpriteLibrary> library = new(Generate);

    /// <summary>The badge of each level, element v − 1 for VIP v.</summary>
    public static Sprite[] Badges => [.. Enumerable.Range(1, Levels).Select(v => library.Value.Find(Key(v))!)];

    public static string Key(int level) => "Vip/" + level;

    public static SpriteLibrary Generate()
    {
        var atlas = new AtlasBuilder("VIP Badges", PixelsPerUnit);
        for (var v = 1; v <= Levels; v++)
        {
            var level = v;
            atlas.Add(Key(v), Bounds, c => Badge(c, level));
        }
        var result = new SpriteLibrary();
        atlas.Build(result);
        return result;
    }

    static SKColor Metal(int level) => level switch
    {
        <= 2 => SKColor.Parse("#C27A3A"),
        <= 4 => SKColor.Parse("#C9CED8"),
        <= 6 => SKColor.Parse("#F2C14E"),
        <= 8 => SKColor.Parse("#4CC3C8"),
        _ => SKColor.Parse("#A35BE0"),
    };

    static void Badge(SKCanvas c, int level)
    {
        var tone = Tone.Of(Metal(level));
        using (var shield = Ink.Path(b =>
        {
            b.MoveTo(0, -0.46f);
            b.CubicTo(0.3f, -0.34f, 0.42f, -0.1f, 0.42f, 0.34f);
            b.LineTo(0, 0.46f);
            b.LineTo(-0.42f, 0.34f);
            b.CubicTo(-0.42f, -0.1f, -0.3f, -0.34f, 0, -0.46f);
            b.Close();
        })) Ink.Shape(c, shield, tone, 0.04f, 0.06f);
        Ink.Shine(c, -0.24f, 0.3f, -0.02f, 0.38f, 0.05f);
        var label = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var pen = Ink.Stroke(Tone.Mix(tone.Line, SKColors.Black, 0.2f), 0.07f);
        const float Width = 0.2f, Gap = 0.08f;
        var x = -(label.Length * Width + (label.Length - 1) * Gap) / 2;
        foreach (var digit in label)
        {
            Digit(c, pen, x, -0.17f, Width, 0.34f, digit - '0');
            x += Width + Gap;
        }
    }

    // The lit segments of each digit, as a seven-segment display names them: a top, b top right, c bottom
    // right, d bottom, e bottom left, f top left, g middle.
    static readonly string[] Segments = ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg"];

    /// <summary>A digit in strokes, in the box from (x, y) up and right by width and height.</summary>
    static void Digit(SKCanvas c, SKPaint pen, float x, float y, float w, float h, int digit)
    {
        var (l, r, b, m, t) = (x, x + w, y, y + h / 2, y + h);
        foreach (var s in Segments[digit])
        {
            var (x0, y0, x1, y1) = s switch
            {
                'a' => (l, t, r, t),
                'b' => (r, t, r, m),
                'c' => (r, m, r, b),
                'd' => (l, b, r, b),
                'e' => (l, m, l, b),
                'f' => (l, t, l, m),
                _ => (l, m, r, m),
            };
            c.DrawLine(x0, y0, x1, y1, pen);
        }
    }
}
