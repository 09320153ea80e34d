namespace Platform.UI.Layout;

/// <summary>Distances inside a rectangle's edges, in canvas units.</summary>
public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public static UiPadding All(float v) => new(v, v, v, v);

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;

    internal float Along(int axis) => axis == 0 ? Horizontal : Vertical;

    /// <summary>The padding at the start of an axis: left for x, top for y (layouts run top-down).</summary>
    internal float Start(int axis) => axis == 0 ? Left : Top;
}
