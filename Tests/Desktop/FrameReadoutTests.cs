/*
 * Checks the frame readout by stepping the fixture's runtime by hand, and the options around it by
 * calling the command line's parser and reading its cap directly. The readout gets its figures
 * from two delegates, so the test decides both the work time and the count of presented frames.
 * The cap comes from a setting held in static state, which the test that changes it clears again.
 */
using App;
using Platform.Core;
using Platform.Engine;
using Tests.Engine;
using Tests.Text;
using UiText = Platform.UI.Widgets.Text;

namespace Tests.Desktop;

public class FrameReadoutTests : EngineFixture
{
    [Fact]
    public void The_readout_shows_the_frame_rate_and_twice_a_second_the_work_per_frame_and_the_frames_presented()
    {
        long presented = 0;
        FrameReadout.Show(() => 0.002, () => presented);
        var texts = SceneObject.FindByPath("Frame Readout/Panel")!.GetBehavioursInChildren<UiText>();
        for (var i = 0; i < 90; i++)
        {
            // Every second step counts as presented: 90 steps of 1/60 s are 1.5 s with 45
            // presented, hence 30/s beside an FPS of 60.
            presented += i % 2;
            Runtime.Step(1 / 60f);
        }
        Assert.Equal("FPS : 60", texts[0].Content);
        Assert.Equal("work 2.0 ms · shown 30/s", texts[1].Content);
        Assert.True(SceneObject.FindByPath("Frame Readout")!.Scene == Runtime.PersistentScene);
    }

    [Theory]
    [InlineData(null, 60, false)]
    [InlineData("60", 60, false)]
    [InlineData("30", 30, false)]
    [InlineData("0", 0, false)]
    [InlineData("-5", 60, true)]
    [InlineData("fast", 60, true)]
    public void The_frame_rate_setting_caps_the_window_and_a_bad_value_keeps_60_with_a_warning(string? value, int cap, bool warned)
    {
        using var log = new LogCapture();
        try
        {
            // With null nothing is set, so that row checks the default of 60. 0 is a valid value
            // and passes without a warning, unlike -5.
            if (value != null) Settings.Set("engine.target_fps", value);
            Assert.Equal(cap, CommandLine.FrameRateCap());
            Assert.Equal(warned, log.Lines.Any(l => l.level == LogLevel.Warning && l.message.Contains("engine.target_fps")));
        }
        finally { Settings.ClearOverrides(); }
    }

    [Fact]
    public void The_frame_readout_is_a_flag_and_help_says_how_to_run_uncapped()
    {
        Assert.True(CommandLine.Parse(["--fps"]).ShowFrameRate);
        Assert.False(CommandLine.Parse([]).ShowFrameRate);
        Assert.Contains("engine.target_fps", CommandLine.Usage);
        Assert.Contains("0 = uncapped", CommandLine.Usage);
    }

    [Fact]
    public void Drawing_calls_can_be_recorded_without_a_screenshot_frame_but_the_reference_goes_with_one()
    {
        Assert.Equal("calls", CommandLine.Parse(["--record-draws", "calls"]).RecordingFile);
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(["--reference", "plain.png"]));
        Assert.Equal("plain.png", CommandLine.Parse(["--screenshot", "shot.png", "--reference", "plain.png"]).ReferenceFile);
        Assert.Equal(168, CommandLine.Parse(["--record-draws", "calls", "--record-frames", "168"]).RecordingFrames);
        // Refused in turn: a frame count without a recording, one beside a screenshot, a count of
        // 0, and a missing count. The last case is a typed array because the bracketed ones take
        // their type from it.
        foreach (var wrong in new[] { ["--record-frames", "168"], ["--record-draws", "calls", "--screenshot", "shot.png", "--record-frames", "168"],
            ["--record-draws", "calls", "--record-frames", "0"], new[] { "--record-draws", "calls", "--record-frames" } })
            Assert.Throws<ArgumentException>(() => CommandLine.Parse(wrong));
    }
}
