namespace Game.items;

/// <summary>The player property that a <see cref="ActiveItemType.Properties"/> item raises.</summary>
public enum ActivePreoperties
{
    GOLD,
    DIAMOND,
    ENEGRY,
    SKILL_POINT,
    EXP,
}
