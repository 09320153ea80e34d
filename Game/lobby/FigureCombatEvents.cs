using Game.combat.units;
using Platform.Engine;
using Platform.World2D;

namespace Game.lobby;

/// <summary>
/// The events a character figure's clips carry for the fight (the attack's "CustomTrigger" at the blow, the
/// cast's "SkillTrigger"), taken and dropped while the figure belongs to no fighting unit: the creation
/// preview, a profile's figure and the lobby's figures swing without hitting anything. A figure of a
/// fighting unit leaves them to the unit's event hub, and one that has none is still reported.
/// </summary>
public class FigureCombatEvents : Behaviour, IAnimationEventReceiver
{
    static readonly string[] combatEvents = [nameof(EventTriggerManager.CustomTrigger), nameof(EventTriggerManager.SkillTrigger)];

    bool IAnimationEventReceiver.OnAnimationEvent(AnimationEventArgs e) =>
        combatEvents.Contains(e.Name) && Owner.GetBehaviourInParent<CharacterCombat>() == null;
}
