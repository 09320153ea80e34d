using Platform.Engine;

namespace Game.shell;

/// <summary>The busy overlay (stand-in until the shell's overlay lands).</summary>
public class Loading_Window : Behaviour
{
    public static void OpenWindow(string text) { }

    public static void CloseWindow() { }
}
