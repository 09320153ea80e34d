using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Whether the window can reach a display. The window library is built for X11 only and ends the process
/// (a segmentation fault) when it cannot open one, whether DISPLAY is missing or names a server that isn't
/// there, so the check connects the same way it would before the window is created. Wayland desktops are
/// reached through their X server (XWayland), which sets DISPLAY.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when a display answers, else why not.</summary>
    public static string? Problem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "The window needs an X display, and DISPLAY is not set (a Wayland session provides one through XWayland)."
                : "There is no display to open the window on (DISPLAY is not set).";
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return $"The display '{display}' does not answer.";
            XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "The X11 client library (libX11.so.6) is not installed.";
        }
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);
}
