using System.Diagnostics;
using System.Globalization;
using Platform.Core;

namespace Platform.Desktop;

/// <summary>
/// Measures the window's frames against the plain replay of their own drawing calls in one window, taking turns:
/// once the game is warm one frame's calls are recorded, and from then on blocks of <see cref="Turn"/> of the
/// game's frames and of replayed frames (<see cref="PaintReplay"/>) alternate. Turns this short meet the same
/// load of a shared machine, which moves more between two runs seconds apart than the two differ. The first
/// frame of each block, which pays for the change over, is not counted.
/// </summary>
internal sealed class ReplayTurns(string file) : IDisposable
{
    public const int RecordedFrame = 600;
    public const int Turn = 10;

    /// <summary>The line the result is logged with when the window closes.</summary>
    public const string ResultLine = "Turns with the replay: ";

    readonly double[] seconds = new double[2];
    readonly long[] frames = new long[2];
    PaintReplay? replay;
    long last;
    int lastKind = -1;

    /// <summary>Whether frame <paramref name="frame"/> (about to run) records the calls.</summary>
    public bool Records(long frame) => frame == RecordedFrame;

    /// <summary>Called as each frame begins; true when this frame is the replay's.</summary>
    public bool ReplaysNow(long frame)
    {
        var now = Stopwatch.GetTimestamp();
        if (frame <= RecordedFrame + 1)
        {
            last = now;
            return false;
        }
        replay ??= new PaintReplay(PaintRecording.Read(file));
        if (lastKind >= 0 && frame % Turn != 1)
        {
            seconds[lastKind] += (now - last) / (double)Stopwatch.Frequency;
            frames[lastKind]++;
        }
        last = now;
        lastKind = (int)(frame / Turn % 2);
        return lastKind == 1;
    }

    /// <summary>Whether frame <paramref name="frame"/> is the first of the game's turn (the window then paints all of it).</summary>
    public static bool GameTurnBegins(long frame) => frame > RecordedFrame + 1 && frame % Turn == 0 && frame / Turn % 2 == 0;

    public void DrawReplay() => replay!.DrawFrame();

    public void Dispose()
    {
        if (frames[0] > 0 && frames[1] > 0)
        {
            var (game, plain) = (frames[0] / seconds[0], frames[1] / seconds[1]);
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"{ResultLine}game {game:F1} frames a second, replay {plain:F1}, game / replay {game / plain:F3} ({frames[0]} and {frames[1]} frames in turns of {Turn})."));
        }
        replay?.Dispose();
        replay = null;
    }
}
