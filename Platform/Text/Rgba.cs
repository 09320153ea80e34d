/*
 * Holds a colour and converts it from and to text. TryParse reads text starting with '#' as hex,
 * where the number of digits picks the layout, and passes other text to TryNamed. ToString writes
 * the eight-digit form, which TryParse reads back to an equal value.
 */
using System.Globalization;

namespace Platform.Text;

/// <summary>A colour with straight (not premultiplied) alpha, one byte per channel.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);

    /// <summary>
    /// Reads "#RGB", "#RRGGBB", "#RRGGBBAA" (any case) or one of the few colour names the game's texts use.
    /// </summary>
    public static bool TryParse(string? text, out Rgba color)
    {
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return TryNamed(text, out color);
        var hex = text.AsSpan(1);
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // The digits are counted, not the value, so leading zeros matter: 000 is black, 0000 is
        // refused.
        switch (hex.Length)
        {
            case 3:
                // Times 17 doubles a hex digit (8 becomes 88, or 136), so #F80 gives 255, 136, 0.
                color = new Rgba((byte)(((v >> 8) & 0xF) * 17), (byte)(((v >> 4) & 0xF) * 17), (byte)((v & 0xF) * 17));
                return true;
            case 6:
                color = new Rgba((byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            case 8:
                color = new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            default:
                return false;
        }
    }

    static bool TryNamed(string name, out Rgba color)
    {
        color = name.ToLowerInvariant() switch
        {
            "red" => new Rgba(255, 0, 0),
            "green" => new Rgba(0, 128, 0),
            "blue" => new Rgba(0, 0, 255),
            "yellow" => new Rgba(255, 255, 0),
            "white" => White,
            "black" => Black,
            _ => default,
        };
        // The default value, with alpha 0, marks an unknown name; black passes because its alpha
        // is 255.
        return color != default;
    }

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
