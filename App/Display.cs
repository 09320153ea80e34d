namespace App;

/// <summary>Whether a window can be opened: the window library ends the process when there is no display,
/// so the game looks first.</summary>
public static class Display
{
    public static bool IsAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
