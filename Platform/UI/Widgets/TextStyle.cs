using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>
/// Everything that changes how a text is shaped and laid out (its colour is not here: recolouring never
/// reshapes). <see cref="RichText"/> off means the string is shown literally, markup and all — the mode for
/// text that players typed. <see cref="LineSpacing"/> multiplies the font's line height.
/// </summary>
public readonly record struct TextStyle(
    float FontSize,
    bool Bold = false,
    bool Italic = false,
    bool RichText = true,
    Alignment Alignment = Alignment.TopLeft,
    bool Wrap = true,
    TextOverflow Overflow = TextOverflow.Overflow,
    float LineSpacing = 1f);
