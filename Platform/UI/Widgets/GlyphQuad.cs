using System.Numerics;
using Platform.Rendering;

namespace Platform.UI.Widgets;

/// <summary>
/// One drawn glyph (or inline sprite) of a laid-out text. <see cref="Rect"/> is in the text's layout space:
/// canvas units, (0,0) at the top-left corner of the text's rectangle, y down. <see cref="Color"/> is the
/// colour markup gave the glyph, or null for the text's own colour. <see cref="CharIndex"/> is the index in
/// the source string of the first character the glyph shows.
/// </summary>
public readonly record struct GlyphQuad(RectF Rect, Texture Texture, Vector2 UvTopLeft, Vector2 UvBottomRight, Color? Color, int CharIndex);
