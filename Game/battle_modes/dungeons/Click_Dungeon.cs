using Game.player;
using Game.progression.tutorial;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Events;

namespace Game.battle_modes.dungeons;

/// <summary>
/// The lobby's dungeon gate: a tap released on it opens the key-dungeon window from level 15 on, unless a
/// tutorial step shows, a window is open or the pointer is over the interface. Its name (from level 15) or its
/// lock (below) shows while the character stands at the gate, as every stand's does.
/// </summary>
public class Click_Dungeon : Behaviour
{
    public void OnTap()
    {
        if (T_Static.isShowing || WindowsBase.isOpen || (EventSystem.Current?.IsPointerOverUi() ?? false)) return;
        if ((PlayerStatus.instance?.GetLevel() ?? 0) > KeyDungeon_window.UnlockLevel - 1) KeyDungeon_window.instance?.OpenWindow();
    }
}
