namespace Game.battle_modes.dungeons;

/// <summary>What a reward piece of the gold and stone stages pays.</summary>
public enum DungeonReward
{
    coin = 0,
    diamond = 1,
    item = 2,
}
