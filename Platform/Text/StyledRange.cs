namespace Platform.Text;

/// <summary>A stretch of the visible text (in UTF-16 units) that shares one style.</summary>
public readonly record struct StyledRange(int Start, int Length, SpanStyle Style)
{
    public int End => Start + Length;
}
