namespace Platform.World2D;

/// <summary>
/// When a playhead moving from one time to a later one passes a mark on a timeline (an animation event, a
/// particle burst). On a looping timeline the mark is passed once per loop, so a long frame can pass it
/// several times; the start of the span counts only when the playhead has just been placed there.
/// </summary>
internal static class Playhead
{
    // Times come from summed float frame times: a mark on a frame's end must not slip into the next frame.
    internal const double Tolerance = 1e-6;

    /// <summary>The loops (first index and count) in which the playhead passes <paramref name="mark"/>; the
    /// passing times are <c>mark + loop * length</c>. A timeline that does not loop has only loop 0.</summary>
    public static (long First, long Count) Passes(double from, double to, double mark, double length, bool loop, bool includeStart)
    {
        if (to < from) return (0, 0);
        if (!loop || length <= 0)
        {
            var after = includeStart ? from <= mark + Tolerance : from < mark - Tolerance;
            return after && mark <= to + Tolerance ? (0, 1) : (0, 0);
        }
        var low = (from - mark) / length;
        var first = includeStart ? (long)Math.Ceiling(low - Tolerance) : (long)Math.Floor(low + Tolerance) + 1;
        first = Math.Max(first, 0);
        var last = (long)Math.Floor((to - mark) / length + Tolerance);
        return last < first ? (first, 0) : (first, last - first + 1);
    }
}
