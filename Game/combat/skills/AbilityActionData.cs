namespace Game.combat.skills;

/// <summary>A skill's action asset as the fighting unit reads it while casting: the animation the cast plays.
/// The skill model fills in its levels, cooldowns and actions.</summary>
public class AbilityActionData
{
    public string animationName = "";
}
