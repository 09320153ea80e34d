namespace Game.items;

/// <summary>
/// The status codes. Item strings store rolled options under these codes, and a stat row's code picks the
/// rule of its upgrade bonus.
/// </summary>
public static class StatusType
{
    public const string Attack = "ATK";
    public const string Attack_Speed = "ATS";
    public const string Attack_Range = "ATR";
    public const string Critical_Chance = "CRC";
    public const string Critical_Damage = "CRD";
    public const string Spell_Power = "SPP";
    public const string MAX_HP = "MHP";
    public const string HP_Regen = "HPR";
    public const string Defend = "DEF";
    public const string Dodge = "DOD";
    public const string Cooldown = "COO";
    public const string Move_Speed = "MSP";
    public const string Accuracy = "ACC";
    public const string Penetration = "PEN";
    public const string STR = "STR";
    public const string AGI = "AGI";
    public const string INT = "INT";
    public const string P_MHP = "P_MHP";
    public const string P_ATK = "P_ATK";
    public const string P_SPP = "P_SPP";
    public const string P_DEF = "P_DEF";
    public const string P_HPR = "P_HPR";
    public const string P_ACC = "P_ACC";
    public const string P_PEN = "P_PEN";
}
