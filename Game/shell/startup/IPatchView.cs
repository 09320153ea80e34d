namespace Game.shell.startup;

/// <summary>
/// The patch scene's screen. The patcher keeps its texts and its bar in its own fields, which the screen
/// draws each frame; messages that the player must answer go through here.
/// </summary>
public interface IPatchView
{
    /// <summary>Shows a message with one button; <paramref name="callback"/> runs when it is pressed (none: it only closes).</summary>
    void ShowWarning(string text, string buttonText, Action? callback);
}
