using System.Drawing;

namespace Platform.Text;

/// <summary>An inline sprite placed by the layout: a square of its line's height standing on the text's line box.</summary>
public readonly record struct PlacedSprite(string? Name, int Index, RectangleF Rect, int CharIndex, int Line);
