using Game.player;

namespace Game.combat.buffs;

/// <summary>What one buff action has added to one unit's stat since it last gave it back.</summary>
[Serializable]
public struct ActionTarget
{
    public CharacterStatusBase? targetStatus;
    public double storeValue;
}
