namespace Game.combat.buffs;

/// <summary>When an object a buff spawned, or a tint it gave, ends.</summary>
public enum BuffSpawnRemoveType
{
    RemoveWithBuff = 0,
    Timeout = 1,
    None = 2,
}
