using Game.player;
using Game.shell.audio;
using Game.shell.ui;
using Platform.Engine;

namespace Game.battle_modes.dailyboss;

/// <summary>The lobby's boss NPC: a tap released on it opens the daily boss window from its unlock level on,
/// with the NPC's own figure shown beside the window.</summary>
public class NPCDungeon_boss : Behaviour
{
    public BossDungeon_window? bossDungeon_Window;
    public SceneObject? NPC_STAND;
    public int UnlockLevel = 24;

    /// <summary>The tap on the NPC (the event system has already found that the pointer's ray hits it).</summary>
    public void OnTap()
    {
        if (WindowsBase.isOpen || (PlayerStatus.instance?.GetLevel() ?? 0) < UnlockLevel || bossDungeon_Window == null) return;
        bossDungeon_Window.NPC_STAND = NPC_STAND;
        bossDungeon_Window.OpenWindow();
        AudioManager.PlaySFX(AudioManager.instance?.auditoClipUI.GeneralButton, 1);
    }
}
