using System.Numerics;
using Game.art.battle;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;

namespace Game.combat.numbers;

/// <summary>
/// The world-space text of a floating number: one sprite per character from the damage font, centred on
/// the object, tinted by <see cref="Color"/>. Its glyph renderers are children made with the template, so
/// showing a new text places sprites and makes nothing.
/// </summary>
public class DamageText : Behaviour
{
    public const int MaxGlyphs = 16;

    public SpriteRenderer[] glyphs = [];
    public Color Color = Color.White;

    /// <summary>World units per line of text.</summary>
    public float height = 0.42f;

    readonly char[] shown = new char[MaxGlyphs];
    int length;
    float alpha = 1;

    public ReadOnlySpan<char> Shown => shown.AsSpan(0, length);

    public void Show(ReadOnlySpan<char> text)
    {
        length = Math.Min(text.Length, MaxGlyphs);
        text[..length].CopyTo(shown);
        var font = DamageFont.Shared;
        var width = 0f;
        for (var i = 0; i < length; i++) width += font.Advance(shown[i]);
        var x = -width * height / 2;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            if (i >= length)
            {
                g.Sprite = null;
                continue;
            }
            var c = shown[i];
            g.Sprite = font.Glyph(c);
            var advance = font.Advance(c) * height;
            g.Transform.LocalPosition = new Vector3(x + advance / 2, 0, 0);
            g.Transform.LocalScale = new Vector3(height, height, 1);
            x += advance;
        }
        Apply();
    }

    /// <summary>Fades the whole text (the number's pop animation drives it).</summary>
    public void SetAlpha(float value)
    {
        if (value == alpha) return;
        alpha = value;
        Apply();
    }

    void Apply()
    {
        var c = Color.WithAlpha(Color.A * alpha);
        for (var i = 0; i < glyphs.Length; i++) glyphs[i].Color = c;
    }
}
