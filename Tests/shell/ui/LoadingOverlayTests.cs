/*
 * Opens the loading overlay in its two modes and reads its text lines as simulated time passes.
 * The top-up mode shows extra lines and a 180 s countdown, translated to the device language; the
 * normal mode must take all of that away again. The overlay is opened and closed through static
 * calls on Loading_Window, which act on the one built in the constructor.
 */
using Game.shell.ui;
using Platform.Core;
using Platform.Engine;

namespace Tests.shell.ui;

public class LoadingOverlayTests : ShellFixture
{
    readonly Loading_Window overlay;

    public LoadingOverlayTests()
    {
        overlay = ShellScreens.BuildLoadingOverlay();
        // Quarter seconds add up exactly, so "61 s left" is exactly 61.
        Runtime.ManualFrameTime = 0.25f;
    }

    SceneObject Line(string name) => overlay.window!.Find(name)!;

    [Theory]
    [InlineData("English", "Waiting\nDon't close the game", "In the case of top-up through Bank application",
        "<size=30>If the top-up has not been successful, Please contact developer</size>")]
    [InlineData("Thai", "รอสักครู่\nกรุณาอย่าปิดเกม", "กรณีเติมเงินผ่าน PromptPay หรือ ธนาคาร", "<size=30>หากการเติมเงินยังไม่สำเร็จ กรุณาติดต่อผู้พัฒนา</size>")]
    [InlineData("Indonesian", "Waiting\nDon't close the game", "Dalam hal isi ulang melalui aplikasi bank",
        "<size=30>If the top-up has not been successful, Please contact developer</size>")]
    public void The_top_up_wait_counts_down_from_180_s_in_the_device_language(string language, string first, string second, string end)
    {
        // The overlay already exists here, so the language has to be picked up after building.
        // Indonesian has its own second line and falls back to English for the others.
        Settings.Set("device.language", language);
        Loading_Window.OpenWindowTopup("Waiting\ndon't close the game", "");
        Assert.Equal(first, Label.Get(Line("Details")));
        Assert.StartsWith(second, Label.Get(Line("Details2")));
        Assert.True(Line("Details3").ActiveSelf);

        // 180 - 119 = 61 s, shown as 01:01; the 61 s that follow bring it to zero, where the
        // closing advice replaces the clock.
        Runtime.RunFor(119);
        Assert.Equal("01:01", Label.Get(Line("Details3")));
        Runtime.RunFor(61);
        Assert.Equal(end, Label.Get(Line("Details3")));
    }

    [Fact]
    public void The_normal_overlay_after_a_top_up_shows_one_line_and_no_countdown()
    {
        // The top-up is left running for 10 s so that the normal overlay has a live countdown to
        // stop.
        Loading_Window.OpenWindowTopup("", "");
        Runtime.RunFor(10);
        Loading_Window.OpenWindow("Loading");
        Assert.False(overlay.isTopupLoading);
        Assert.False(Line("Details2").ActiveSelf);
        Assert.False(Line("Details3").ActiveSelf);
        Loading_Window.LoadingDetail("Load Store Data");
        Assert.Equal("Load Store Data", Label.Get(Line("Details")));

        // An unchanged timeout after 5 s proves that the countdown has stopped, not merely that
        // its line is hidden.
        var left = Loading_Window.timeout;
        Runtime.RunFor(5);
        Assert.Equal(left, Loading_Window.timeout);
        Loading_Window.CloseWindow();
        Assert.False(overlay.window!.ActiveSelf);
    }
}
