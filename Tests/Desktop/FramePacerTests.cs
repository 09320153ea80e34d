using Platform.Desktop;

namespace Tests.Desktop;

public class FramePacerTests
{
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
        var now = 0.0;
        var slept = new List<double>();
        var pacer = new FramePacer(() => now, t =>
        {
            slept.Add(t.TotalSeconds);
            now += t.TotalSeconds;
        });
        Assert.Equal(0f, pacer.BeginFrame());

        // 4 ms of work: the frame waits out the rest of its 1/50 s.
        now += 0.004;
        pacer.WaitForNextFrame(50);
        Assert.Equal(0.016, slept[^1], 6);
        Assert.Equal(0.02f, pacer.BeginFrame(), 4);

        // A frame that overruns by 5 ms is made up by a shorter wait in the next one.
        now += 0.025;
        pacer.WaitForNextFrame(50);
        Assert.Single(slept);
        pacer.BeginFrame();
        now += 0.004;
        pacer.WaitForNextFrame(50);
        Assert.Equal(0.011, slept[^1], 6);

        // A stall of a second: no burst of frames to catch up, the beat starts again.
        pacer.BeginFrame();
        now += 1.0;
        pacer.WaitForNextFrame(50);
        Assert.Equal(2, slept.Count);
        pacer.BeginFrame();
        now += 0.004;
        pacer.WaitForNextFrame(50);
        Assert.Equal(0.016, slept[^1], 6);

        // Uncapped: no wait at all.
        pacer.BeginFrame();
        pacer.WaitForNextFrame(0);
        Assert.Equal(3, slept.Count);
    }

    [Fact]
    public void A_wait_that_can_be_woken_ends_once_it_is_and_the_beat_starts_again_from_then()
    {
        var now = 0.0;
        var slept = new List<double>();
        var pacer = new FramePacer(() => now, t =>
        {
            slept.Add(t.TotalSeconds);
            now += t.TotalSeconds;
        });
        pacer.BeginFrame();
        // Woken before it sleeps: no wait.
        pacer.WaitForNextFrame(50, () => true);
        Assert.Empty(slept);
        // Never woken: the whole 1/50 s, looked at every millisecond.
        pacer.BeginFrame();
        var start = now;
        pacer.WaitForNextFrame(50, () => false);
        Assert.Equal(0.02, now - start, 6);
        Assert.All(slept, s => Assert.True(s <= 0.001 + 1e-9));
        // Woken 3 ms in: it ends there, and the next frame's beat counts from then.
        pacer.BeginFrame();
        start = now;
        pacer.WaitForNextFrame(50, () => now - start >= 0.003 - 1e-9);
        Assert.Equal(0.003, now - start, 6);
        pacer.BeginFrame();
        start = now;
        pacer.WaitForNextFrame(50);
        Assert.Equal(0.02, now - start, 6);
    }
}
