using Platform.Engine;

namespace Game.shell;

/// <summary>The base of the game's windows (stand-in until the shell's window base lands).</summary>
public class WindowsBase : Behaviour
{
    /// <summary>A window is open.</summary>
    public static bool isOpen;
}
