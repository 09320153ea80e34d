using System.Numerics;

namespace Platform.UI.Widgets;

/// <summary>
/// Shapes and places text for the UI. The UI asks for a measure when a layout needs a text's size and for a
/// layout when the text, its style or its box changed (both are cached by the text, so an implementation is
/// called again only after a change). The string is passed as the game set it: with <see cref="TextStyle.RichText"/>
/// on, the renderer parses the markup (colour, size, bold, italic, inline sprites); off, it shows the string
/// literally. Sizes are canvas units; the font size is the em size.
/// </summary>
public interface ITextRenderer
{
    /// <summary>The size of the text's block of lines when wrapped at <paramref name="wrapWidth"/>
    /// (0 or less: lines break only at line breaks).</summary>
    Vector2 Measure(string text, TextStyle style, float wrapWidth);

    /// <summary>The glyphs of the text placed in a box of the given size, aligned as the style says
    /// (wrapping at the box width when the style wraps; dropping lines that do not fit when it truncates).</summary>
    TextLayout Layout(string text, TextStyle style, Vector2 box);
}
