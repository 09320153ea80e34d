using SkiaSharp;

namespace Game.art.painting;

/// <summary>
/// The four shades of one colour that every shape is painted with: a lit top, the base, a cool shadow and a
/// dark outline. Shadows lean towards blue-violet rather than black, as painted game art does.
/// </summary>
internal readonly record struct Tone(SKColor Light, SKColor Base, SKColor Dark, SKColor Line)
{
    static readonly SKColor ShadowHue = new(0x3A, 0x2A, 0x6A);

    public static Tone Of(SKColor c) => new(Mix(c, SKColors.White, 0.32f), c, Mix(c, ShadowHue, 0.38f), Mix(c, new SKColor(0x1A, 0x12, 0x2A), 0.72f));

    public static Tone Of(string hex) => Of(SKColor.Parse(hex));

    /// <summary>The same tone seen further back (the far arm and leg): a little darker and cooler.</summary>
    public Tone Back => new(Mix(Light, ShadowHue, 0.16f), Mix(Base, ShadowHue, 0.16f), Mix(Dark, ShadowHue, 0.16f), Line);

    public Tone WithAlpha(byte a) => new(Light.WithAlpha(a), Base.WithAlpha(a), Dark.WithAlpha(a), Line.WithAlpha((byte)Math.Min(255, a + 40)));

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
        (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
        (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
}
