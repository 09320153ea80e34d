namespace Game.combat.skills;

/// <summary>A skill's action asset as the fighting unit reads it while casting: the animation the cast plays,
/// the seconds left on its cooldown and the level it is cast at (the battle sets both when it slots the skill).
/// The skill model fills in its levels and actions.</summary>
public class AbilityActionData
{
    public string animationName = "";
    public float coolDownTimer;
    public int skillLevel;
}
