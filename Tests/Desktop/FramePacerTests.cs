using Platform.Desktop;

namespace Tests.Desktop;

public class FramePacerTests
{
    /// <summary>A clock that only moves when the pacer sleeps or a test moves it, with every sleep noted.</summary>
    sealed class ManualTime
    {
        public double Now;
        public readonly List<double> Slept = [];

        public FramePacer Pacer() => new(() => Now, t =>
        {
            Slept.Add(t.TotalSeconds);
            Now += t.TotalSeconds;
        });
    }

    [Theory]
    [InlineData(60, null, 60)]
    [InlineData(0, null, 0)]
    [InlineData(60, 60, 60)]
    [InlineData(60, 30, 30)]
    [InlineData(30, 60, 30)]
    [InlineData(60, 144, 60)]
    [InlineData(0, 60, 60)]
    [InlineData(-1, 60, 60)]
    [InlineData(60, 0, 0)]
    [InlineData(30, 0, 0)]
    public void The_window_keeps_the_games_rate_under_the_cap_and_a_cap_of_0_runs_uncapped(int game, int? cap, int expected) =>
        Assert.Equal(expected, FramePacer.EffectiveRate(game, cap));

    [Fact]
    public void Frames_keep_a_fixed_beat_and_a_stall_starts_it_again_from_now()
    {
        var time = new ManualTime();
        var pacer = time.Pacer();
        Assert.Equal(0f, pacer.BeginFrame());

        // 4 ms of work: the frame waits out the rest of its 1/50 s.
        time.Now += 0.004;
        pacer.WaitForNextFrame(50);
        Assert.Equal(0.016, time.Slept[^1], 6);
        Assert.Equal(0.02f, pacer.BeginFrame(), 4);

        // A frame that overruns by 5 ms is made up by a shorter wait in the next one.
        time.Now += 0.025;
        pacer.WaitForNextFrame(50);
        Assert.Single(time.Slept);
        pacer.BeginFrame();
        time.Now += 0.004;
        pacer.WaitForNextFrame(50);
        Assert.Equal(0.011, time.Slept[^1], 6);

        // A stall of a second: no burst of frames to catch up, the beat starts again.
        pacer.BeginFrame();
        time.Now += 1.0;
        pacer.WaitForNextFrame(50);
        Assert.Equal(2, time.Slept.Count);
        pacer.BeginFrame();
        time.Now += 0.004;
        pacer.WaitForNextFrame(50);
        Assert.Equal(0.016, time.Slept[^1], 6);

        // Uncapped: no wait at all.
        pacer.BeginFrame();
        pacer.WaitForNextFrame(0);
        Assert.Equal(3, time.Slept.Count);
    }

    [Fact]
    public void A_wait_that_can_be_woken_ends_once_it_is_and_the_beat_starts_again_from_then()
    {
        var time = new ManualTime();
        var pacer = time.Pacer();
        pacer.BeginFrame();
        // Woken before it sleeps: no wait.
        pacer.WaitForNextFrame(50, () => true);
        Assert.Empty(time.Slept);
        // Never woken: the whole 1/50 s, looked at every millisecond.
        pacer.BeginFrame();
        var start = time.Now;
        pacer.WaitForNextFrame(50, () => false);
        Assert.Equal(0.02, time.Now - start, 6);
        Assert.All(time.Slept, s => Assert.True(s <= 0.001 + 1e-9));
        // Woken 3 ms in: it ends there, and the next frame's beat counts from then.
        pacer.BeginFrame();
        start = time.Now;
        pacer.WaitForNextFrame(50, () => time.Now - start >= 0.003 - 1e-9);
        Assert.Equal(0.003, time.Now - start, 6);
        pacer.BeginFrame();
        start = time.Now;
        pacer.WaitForNextFrame(50);
        Assert.Equal(0.02, time.Now - start, 6);
    }
}
