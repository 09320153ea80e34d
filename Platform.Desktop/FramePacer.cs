using System.Diagnostics;

namespace Platform.Desktop;

/// <summary>
/// Keeps the window's frames to a rate: measures each frame's length and, after the frame's work, sleeps
/// until the next frame is due. Frames are due on a fixed beat (a frame that wakes a little late does not
/// push every later one back), but after a stall of more than a frame the beat starts again from now
/// rather than running a burst of frames to catch up.
/// </summary>
internal sealed class FramePacer(Func<double>? now = null, Action<TimeSpan>? sleep = null)
{
    readonly Func<double> now = now ?? MakeClock();
    readonly Action<TimeSpan> sleep = sleep ?? Thread.Sleep;
    double frameStart = double.NaN;
    double due;

    static Func<double> MakeClock()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }

    /// <summary>The rate the window runs at: the game's own rate (0 or less: as fast as it can go) under the
    /// player's cap (null: none; 0: uncapped whatever the game asks, for measuring).</summary>
    public static int EffectiveRate(int gameRate, int? cap) => cap switch
    {
        null => Math.Max(0, gameRate),
        <= 0 => 0,
        _ => gameRate <= 0 ? cap.Value : Math.Min(gameRate, cap.Value),
    };

    /// <summary>Starts a frame; returns the real time since the last one started (0 for the first).</summary>
    public float BeginFrame()
    {
        var t = now();
        var length = double.IsNaN(frameStart) ? 0 : t - frameStart;
        if (double.IsNaN(frameStart)) due = t;
        frameStart = t;
        return (float)length;
    }

    /// <summary>Real seconds on the pacer's clock.</summary>
    public double Now => now();

    /// <summary>The real seconds spent in this frame so far.</summary>
    public double FrameWork => now() - frameStart;

    /// <summary>Sleeps until the next frame at <paramref name="rate"/> frames a second is due, or until
    /// <paramref name="wake"/> holds, looked at about every millisecond (then at once, and the beat starts again
    /// from now).</summary>
    public void WaitForNextFrame(int rate, Func<bool> wake)
    {
        var t = now();
        if (rate <= 0 || wake())
        {
            due = t;
            return;
        }
        var period = 1.0 / rate;
        due += period;
        if (due < t - period) due = t;
        while (TimeSpan.FromSeconds(Math.Min(due - t, WakeCheck)) is { Ticks: > 0 } slice)
        {
            sleep(slice);
            t = now();
            if (wake())
            {
                due = Math.Min(due, t);
                return;
            }
        }
    }

    /// <summary>How often a wait that can be woken looks again.</summary>
    const double WakeCheck = 0.001;

    /// <summary>Sleeps until the next frame at <paramref name="rate"/> frames a second is due (0: returns at once).</summary>
    public void WaitForNextFrame(int rate)
    {
        var t = now();
        if (rate <= 0)
        {
            due = t;
            return;
        }
        var period = 1.0 / rate;
        due += period;
        if (due < t - period) due = t;
        if (due > t) sleep(TimeSpan.FromSeconds(due - t));
    }
}
