using System.Drawing;

namespace Platform.Text;

/// <summary>
/// Where a glyph's picture is in the atlas, and where it goes relative to the pen origin on the baseline, in atlas
/// pixels (<see cref="Top"/> is negative above the baseline). A glyph without ink (a space) has page -1. A
/// colour glyph (an emoji) keeps its own colours and is drawn untinted.
/// </summary>
public readonly record struct AtlasGlyph(int Page, Rectangle Source, int Left, int Top, bool IsColor = false)
{
    public bool IsBlank => Page < 0;
}
