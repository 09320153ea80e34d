using Platform.UI.Layout;

namespace Game.shell.ui;

/// <summary>
/// Sets one edge of a rectangle as an inset from its anchors, the other edges staying: left and bottom
/// measured inwards from the lower-left anchor, right and top inwards from the upper-right one.
/// </summary>
public static class RectTransformExtensions
{
    public static void SetLeft(this RectTransform rt, float left) => rt.OffsetMin = rt.OffsetMin with { X = left };

    public static void SetRight(this RectTransform rt, float right) => rt.OffsetMax = rt.OffsetMax with { X = -right };

    public static void SetTop(this RectTransform rt, float top) => rt.OffsetMax = rt.OffsetMax with { Y = -top };

    public static void SetBottom(this RectTransform rt, float bottom) => rt.OffsetMin = rt.OffsetMin with { Y = bottom };
}
