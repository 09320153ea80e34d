using Platform.Desktop;
using Platform.Engine;

namespace Tests.Desktop;

public class DesktopWindowTests
{
    // The window library would end the whole process in each of these cases, so the check must come first
    // and say why. Its build is X11 only: a Wayland session without XWayland cannot show it.
    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", "", "DISPLAY is not set")]
    [InlineData(null, "wayland-0", "needs an X display")]
    [InlineData(":4711", null, "':4711' does not answer")]
    public void Without_a_reachable_display_the_window_refuses_to_open_and_says_why(string? display, string? wayland, string reason)
    {
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            Assert.False(DesktopWindow.CanOpen());
            var e = Assert.Throws<NoDisplayException>(() => DesktopWindow.Open(GameRuntime.StartNew(manualClock: true)));
            Assert.Contains(reason, e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }
}
