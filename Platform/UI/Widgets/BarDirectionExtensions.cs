using System.Numerics;
using Platform.UI.Layout;

namespace Platform.UI.Widgets;

internal static class BarDirectionExtensions
{
    public static int Axis(this BarDirection d) => d is BarDirection.LeftToRight or BarDirection.RightToLeft ? 0 : 1;

    public static bool Reversed(this BarDirection d) => d is BarDirection.RightToLeft or BarDirection.TopToBottom;

    /// <summary>Anchors an element over the part of its parent from <paramref name="from"/> to <paramref name="to"/>
    /// (fractions along the bar) and over the whole of it across.</summary>
    public static void SetSpan(this BarDirection d, RectTransform rt, float from, float to)
    {
        var axis = d.Axis();
        Vector2 min = Vector2.Zero, max = Vector2.One;
        min[axis] = d.Reversed() ? 1 - to : from;
        max[axis] = d.Reversed() ? 1 - from : to;
        rt.SetAnchors(min, max);
    }

    /// <summary>The fraction along the bar (0..1 from its minimum) of a screen point over the track.</summary>
    public static float? FractionAt(this BarDirection d, RectTransform track, Vector2 screenPoint)
    {
        if (!track.ScreenToLocal(screenPoint, out var local)) return null;
        var r = track.LocalRect;
        var axis = d.Axis();
        if (r.Size[axis] <= 0) return null;
        var t = Math.Clamp((local[axis] - r.Min[axis]) / r.Size[axis], 0, 1);
        return d.Reversed() ? 1 - t : t;
    }
}
