namespace Platform.UI.Layout;

public static class AlignmentExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this Alignment a) => (int)a % 3 / 2f;

    /// <summary>0 top, 0.5 middle, 1 bottom (measured downwards, as text and layouts fill).</summary>
    public static float Vertical(this Alignment a) => (int)a / 3 / 2f;

    /// <summary>The fraction along an axis in top-down terms (x: from the left, y: from the top).</summary>
    internal static float Along(this Alignment a, int axis) => axis == 0 ? a.Horizontal() : a.Vertical();
}
