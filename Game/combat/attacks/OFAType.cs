namespace Game.combat.attacks;

/// <summary>What kind of blow an attack object is; set on its template, read by nothing.</summary>
public enum OFAType
{
    Normal = 0,
    Critical = 1,
    Skill = 2,
}
