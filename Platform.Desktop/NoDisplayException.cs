namespace Platform.Desktop;

/// <summary>The window cannot open because no display can be reached; the message says why. The window
/// library would end the process instead of failing, so the window checks first.</summary>
public sealed class NoDisplayException(string reason) : Exception(reason + " Start the game from a desktop session or under Xvfb.");
