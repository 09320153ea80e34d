using Platform.Desktop;
using Platform.Engine;

namespace Tests.Desktop;

public class DesktopWindowTests
{
    // The window library would end the whole process here, so the check must come first and say why.
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void The_window_opens_only_where_a_display_exists(string? display, string? wayland, bool canOpen)
    {
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            Assert.Equal(canOpen, DesktopWindow.CanOpen());
            if (canOpen) return;
            var e = Assert.Throws<NoDisplayException>(() => DesktopWindow.Open(GameRuntime.StartNew(manualClock: true)));
            Assert.Contains("no display", e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }
}
