using Game.progression.tutorial;
using Game.shell.dev;
using Game.shell.language;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Events;

namespace Game.lobby;

/// <summary>
/// An NPC stand of the lobby: a tap on it opens its feature, refused while a window is open or a tutorial step
/// shows. A feature whose subsystem is not in the game yet answers with a short "coming soon" box.
/// </summary>
public class LobbyNpc : Behaviour, IPointerClickHandler
{
    /// <summary>The feature's name as the player reads it (a text key).</summary>
    public string featureName = "";

    /// <summary>Opens the feature; none while it is not built.</summary>
    public Action? open;

    /// <summary>The tutorial step during which this tap is let through (-1: none).</summary>
    public int tutorialStep = -1;

    /// <summary>The tap itself finishes <see cref="tutorialStep"/> (otherwise the window it opens does).</summary>
    public bool tapFinishesStep;

    /// <summary>The stand's light, under its holder; the window the stand opens shows it.</summary>
    public SceneObject? spotlight;

    public void OnPointerClick(PointerEventData pointer) => Tap();

    /// <summary>True when the tap was taken.</summary>
    public bool Tap()
    {
        if (WindowsBase.isOpen || T_Static.LocksOut(tutorialStep)) return false;
        if (tapFinishesStep) TutorialManager.Finish(tutorialStep);
        if (open != null) open();
        else Warning_Window.ShowWarning(L.T(featureName) + "\n" + L.T("Coming soon!"), WarningAction.None, null, L.T("Close"));
        return true;
    }
}
