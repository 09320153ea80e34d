/*
 * Holds a colour as four floats and converts it to and from bytes and hex text, and into a packed
 * integer. Hex input runs through TryParseHex into FromBytes, while ToHex and ToRgba32 narrow each
 * channel with B8. Clamping happens only in B8, so values outside 0..1 survive arithmetic until
 * then.
 */
using System.Globalization;

namespace Platform.Rendering;

/// <summary>A colour with float channels 0..1 (tints multiply).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the "#" optional); false for anything else.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // A failed parse leaves White in the result.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text[0] == '#' ? text[1..] : text;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits move up to make room for an opaque alpha: 1E1B3A becomes 1E1B3AFF, so both
        // lengths unpack alike.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Hex(string text) => TryParseHex(text, out var c) ? c : throw new FormatException($"'{text}' is not a #RRGGBB colour.");

    /// <summary>
    /// Alpha is written only below 1.
    /// </summary>
    public string ToHex() => $"#{B8(R):X2}{B8(G):X2}{B8(B):X2}{(A < 1f ? B8(A).ToString("X2", CultureInfo.InvariantCulture) : "")}";

    public Color WithAlpha(float a) => this with { A = a };

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// A t outside 0..1 extrapolates past the two colours.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Rounds to the nearest byte, halves to even: 0.5 gives 127.5, hence 128.
    /// </summary>
    public static byte B8(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    /// <summary>Packed as R, G, B, A bytes in memory order.</summary>
    public uint ToRgba32() => (uint)(B8(R) | B8(G) << 8 | B8(B) << 16 | B8(A) << 24);
}
