using Platform.Core;
using Platform.Engine;

namespace Game.shell;

/// <summary>The one message box (stand-in until the shell's box lands: it only logs the message).</summary>
public class Warning_Window : Behaviour
{
    public static void ShowWarning(string text, WarningAction ac, Action? action, string btn_text) =>
        Log.Warning($"Message box ({ac}): {text}");
}
