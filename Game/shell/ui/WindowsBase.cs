using Game.progression.tutorial;
using Game.shell.audio;
using Platform.Engine;

namespace Game.shell.ui;

/// <summary>
/// The base of the game's windows and the statics by which they keep one window open at a time. A window
/// registers in <see cref="openWindowObjectList"/> what it changed: its own root (and an NPC stand) as shown,
/// the lobby panels it hid as hidden; the next window to open, and its own close, turn each entry back.
/// </summary>
public class WindowsBase : Behaviour
{
    /// <summary>A window is open; lobby taps, NPC clicks and most window openers refuse meanwhile.</summary>
    public static bool isOpen;

    /// <summary>The open window the message box may close to make room for the diamond shop.</summary>
    public static WindowsBase? currentWindow;

    /// <summary>Objects the open window changed, with the visibility it gave them.</summary>
    public static readonly Dictionary<SceneObject, bool> openWindowObjectList = [];

    /// <summary>Prepares the window; windows call it on the windows they contain.</summary>
    public virtual void Init() { }

    /// <summary>Refreshes the contents; openers call it after showing the window.</summary>
    public virtual void UpdateWindow() { }

    public virtual void CloseWindow() { }

    /// <summary>The shared opening, for a window that no tutorial step asks for.</summary>
    protected bool OpenWindowObjects(SceneObject root, bool refuseWhileOpen, params SceneObject[] hide) =>
        OpenWindowObjects(root, refuseWhileOpen, -1, hide);

    /// <summary>
    /// The shared opening: refused while a tutorial step shows, unless it is <paramref name="tutorialStep"/>,
    /// the step that asks for this window (and, with <paramref name="refuseWhileOpen"/>, while another window
    /// is open); otherwise the previous window's changes are turned back, this window's
    /// root is registered as shown and <paramref name="hide"/> as hidden, the root shows, the button sound
    /// plays and the contents are refreshed.
    /// </summary>
    protected bool OpenWindowObjects(SceneObject root, bool refuseWhileOpen, int tutorialStep, params SceneObject[] hide)
    {
        if (T_Static.LocksOut(tutorialStep) || (refuseWhileOpen && isOpen)) return false;
        RegisterOpen(root, hide);
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
        UpdateWindow();
        return true;
    }

    /// <summary>
    /// The opening's bookkeeping alone, for windows whose own rules decide when they may open: the previous
    /// window's changes are turned back, this root is registered as shown and <paramref name="hide"/> as
    /// hidden, and the root shows.
    /// </summary>
    protected static void RegisterOpen(SceneObject root, params SceneObject[] hide)
    {
        isOpen = true;
        TurnBackListedObjects();
        openWindowObjectList[root] = true;
        foreach (var o in hide)
        {
            openWindowObjectList[o] = false;
            o.SetActive(false);
        }
        root.SetActive(true);
    }

    /// <summary>The shared closing: the root hides and what the window hid shows again (both are entries of
    /// the list), nothing counts as open, and the message box no longer sees this window as current.</summary>
    protected void CloseWindowObjects()
    {
        TurnBackListedObjects();
        isOpen = false;
        if (ReferenceEquals(currentWindow, this)) currentWindow = null;
    }

    /// <summary>Sets every listed object that still exists to the opposite of its stored visibility, then empties the list.</summary>
    static void TurnBackListedObjects()
    {
        foreach (var (o, shown) in openWindowObjectList)
            if (o.IsAlive) o.SetActive(!shown);
        openWindowObjectList.Clear();
    }
}
