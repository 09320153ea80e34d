using Platform.Engine;

namespace Game.combat.battle;

/// <summary>The adventure battle controller of "5_Combat".</summary>
public class CombatManager : Behaviour
{
    public static CombatManager? instance;

    /// <summary>Skills fire by themselves in battle while set; every sign-in starts with it off.</summary>
    public static bool isAutoSkill;

    /// <summary>The battle's energy-saver display: the currency bar stops refreshing and effects are silent.</summary>
    public bool isSaverMode;

    protected override void OnCreate() => Singleton.FirstWins(ref instance, this);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
