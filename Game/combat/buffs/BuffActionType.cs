namespace Game.combat.buffs;

/// <summary>What a buff action does.</summary>
public enum BuffActionType
{
    CallBuff = 0,
    CallSpawn = 1,
    PropertyModifier = 2,
    ChangeColor = 3,
    Remove_Buff = 4,
    Remove_All_DeBuff = 5,
}
