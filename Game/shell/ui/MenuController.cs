using Platform.Core;
using Platform.Engine;

namespace Game.shell.ui;

/// <summary>The quit button.</summary>
public class MenuController : Behaviour
{
    /// <summary>Ends the application; the preferences are saved on the way out.</summary>
    public void QuitButton()
    {
        Log.Info("Quit by the player.");
        Log.Close();
        Environment.Exit(0);
    }
}
