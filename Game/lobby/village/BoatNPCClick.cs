using Game.progression.tutorial;
using Game.shell.ui;
using Platform.Engine;
using Platform.Input;
using Platform.UI.Events;
using Platform.World2D;

namespace Game.lobby.village;

/// <summary>
/// The lobby's boat to the online village: a quick tap on it (released within a second of the press, on the
/// boat and not on the interface over it) opens the room list, unless a tutorial step shows or a window is open.
/// </summary>
public class BoatNPCClick : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Lobby_Window? lobbyWindow;
    public bool isCanClick = true;
    public float saveTime;

    public void OnPointerDown(PointerEventData pointer)
    {
        if (!T_Static.isShowing) saveTime = (float)Clock.RealtimeSinceStartup;
    }

    public void OnPointerUp(PointerEventData pointer) => Release();

    /// <summary>True when the release opened the room list.</summary>
    public bool Release()
    {
        if (T_Static.isShowing || WindowsBase.isOpen || !isCanClick) return false;
        if (Clock.RealtimeSinceStartup - saveTime >= 1f) return false;
        if (EventSystem.Current?.IsPointerOverUi() ?? false) return false;
        var hit = Physics2D.ColliderAtScreenPoint(InputState.PointerPosition);
        if (hit == null || !(hit.Owner == Owner || hit.Owner.IsChildOf(Owner))) return false;
        lobbyWindow?.OpenWindow();
        return true;
    }
}
