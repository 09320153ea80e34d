using Game.progression.tutorial;
using Platform.Engine;

namespace Game.combat.battle;

/// <summary>The battle's pause switch. While it is set the adventure freezes its units and map, and the other
/// battle scenes stop game time (see the speed switch). A tutorial step on screen keeps it off.</summary>
public class PauseCombat : Behaviour
{
    public static PauseCombat? instance;

    public bool pause;
    public SceneObject? overlayChat;

    protected override void OnStart()
    {
        if (instance is not { IsAlive: true }) instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Pause()
    {
        if (T_Static.LocksOut(T_Static.TUTORIAL_CRAFT_ITEM_1)) return;
        pause = true;
        overlayChat?.SetActive(false);
    }

    public void Resume()
    {
        pause = false;
        overlayChat?.SetActive(true);
    }
}
