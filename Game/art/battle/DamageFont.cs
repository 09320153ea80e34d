using System.Numerics;
using Game.art.painting;
using Platform.Core;
using Platform.Rendering;
using Platform.Text;
using Platform.World2D;
using SkiaSharp;

namespace Game.art.battle;

/// <summary>
/// The lettering of floating combat numbers: heavy white glyphs with a dark outline (tinted per kind by the
/// number), drawn once with the game's bold face into one texture. Sizes are in lines: a glyph sprite is one
/// world unit per line of text, and advances are fractions of a line.
/// </summary>
public sealed class DamageFont
{
    /// <summary>Every character the numbers and the words "Miss!", "Dodge!" and "BLOCK!" use.</summary>
    public const string Characters = "0123456789,.+-KMBDLOCdgeiso!";

    const float LinePixels = 64f;
    const float Outline = 7f;

    public static DamageFont Shared => shared.Value;

    static readonly Lazy<DamageFont> shared = new(() => new DamageFont(CombatArt.Library));

    readonly Sprite?[] glyphs = new Sprite?[128];
    readonly float[] advances = new float[128];

    /// <summary>The font over the glyphs <see cref="AddTo"/> put into <paramref name="library"/>.</summary>
    DamageFont(SpriteLibrary library)
    {
        foreach (var c in Characters)
        {
            glyphs[c] = library.Find(Key(c));
            advances[c] = measured[c];
        }
    }

    static readonly float[] measured = new float[128];

    /// <summary>Puts the glyph pictures into the fight's atlas, so that numbers batch with the effects. The
    /// returned outlines are to be disposed of once the atlas is drawn.</summary>
    internal static List<SKPath> AddTo(AtlasBuilder atlas)
    {
        var typeface = BoldTypeface();
        using var font = new SKFont(typeface, LinePixels * 0.9f);
        var height = (int)MathF.Ceiling(LinePixels + 2 * Outline);
        // The outlines are made here, one after another; the atlas then paints them side by side.
        var paths = new List<SKPath>();
        foreach (var c in Characters.Distinct())
        {
            var text = c.ToString();
            var advance = font.MeasureText(text);
            measured[c] = (advance - 2f) / LinePixels;
            var width = (int)MathF.Ceiling(advance + 2 * Outline);
            var path = font.GetTextPath(text, new SKPoint(0, 0));
            paths.Add(path);
            atlas.AddPixels(Key(c), width, height, new Vector2(0.5f, 0.5f), LinePixels, canvas => Draw(canvas, path, width, height));
        }
        if (typeface != SKTypeface.Default) typeface.Dispose();
        return paths;
    }

    static string Key(char c) => "Glyph/" + (int)c;

    public Sprite? Glyph(char c) => c < glyphs.Length ? glyphs[c] : null;

    /// <summary>How far the next character starts, in lines (a character the font lacks takes half a line).</summary>
    public float Advance(char c) => c < advances.Length && glyphs[c] != null ? advances[c] : 0.5f;

    static void Draw(SKCanvas canvas, SKPath path, int width, int height)
    {
        var baseline = height / 2f + LinePixels * 0.33f;
        var x = width / 2f;
        var bounds = path.TightBounds;
        canvas.Translate(x - (bounds.Left + bounds.Right) / 2, baseline);
        using var outline = new SKPaint { Color = new SKColor(0x2B, 0x14, 0x10), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Outline * 2, StrokeJoin = SKStrokeJoin.Round };
        canvas.DrawPath(path, outline);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, -LinePixels * 0.7f), new SKPoint(0, 0),
            [SKColors.White, new SKColor(0xD8, 0xD8, 0xE0)], SKShaderTileMode.Clamp);
        canvas.DrawPath(path, fill);
    }

    static SKTypeface BoldTypeface()
    {
        try
        {
            if (TextSystem.Shared.Fonts.Styled(TextScript.Latin, bold: true, italic: false) is { } styled && SKTypeface.FromFile(styled.Face.Path, styled.Face.FaceIndex) is { } face)
                return face;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or TypeInitializationException)
        {
            Log.Warning($"The damage numbers could not open the game's bold font ({e.Message}); a plain face is used.");
        }
        return SKTypeface.Default;
    }
}
