using Platform.Engine;

namespace Game.combat.world;

/// <summary>What the boss-dungeon stand needs of the daily boss's window (the battle modes build it): the stand
/// it shows beside it, and its opening.</summary>
public interface IBossDungeonWindow
{
    SceneObject? NPC_STAND { get; set; }

    void OpenWindow();
}
