namespace Platform.Desktop;

/// <summary>The window cannot open because the process has no display to open it on (no DISPLAY or
/// WAYLAND_DISPLAY). The window library would end the process instead of failing, so the window checks first.</summary>
public sealed class NoDisplayException() : Exception(
    "There is no display to open the window on (DISPLAY and WAYLAND_DISPLAY are not set). " +
    "Start the game from a desktop session or under Xvfb.");
