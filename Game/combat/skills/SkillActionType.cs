namespace Game.combat.skills;

/// <summary>What a skill action does: the names the skill data's <see cref="SkillAction.actionTypeIndex"/> points into.</summary>
public static class SkillActionType
{
    public const string CreateOFA = "CreateOFA";
    public const string CreateObject = "CreateObject";
    public const string CallBuff = "CallBuff";
    public const string PlaySFX = "PlaySFX";

    public static readonly string[] option = [CreateOFA, CreateObject, CallBuff, PlaySFX];
}
