using Game.player;
using Game.progression.tutorial;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Events;

namespace Game.battle_modes.soultower;

/// <summary>The soul tower's NPC in the lobby: a tap released on it opens the tower window from its unlock level on.</summary>
public class SoulTower_NPC_Click : Behaviour
{
    public SoulTower_Window? soulTowerWindow;
    public int UnlockLevel = 100;

    /// <summary>True when the pointer is over a UI element (a tap there is the UI's, not the NPC's).</summary>
    public static bool IsPointerOverUI() => EventSystem.Current?.IsPointerOverUi() ?? false;

    /// <summary>The tap on the NPC (the event system has already found that the pointer's ray hits it).</summary>
    public void OnTap()
    {
        if (T_Static.isShowing || (PlayerStatus.instance?.GetLevel() ?? 0) < UnlockLevel || WindowsBase.isOpen || IsPointerOverUI()) return;
        soulTowerWindow?.OpenWindow();
    }
}
