namespace Game.combat.buffs;

/// <summary>How a stat change's amount is found: the constant value, or a percentage of a stat of the buff's
/// creator, its owner or the target itself.</summary>
public enum BuffActionParamatorType
{
    Constant = 0,
    PercentOfCreatorStatus = 1,
    PercentOfOwnerStatus = 2,
    PercentOfTargetStatus = 3,
}
