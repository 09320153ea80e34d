using Game.combat.units;

namespace Game.combat.battle;

/// <summary>The two sides of a running battle, as its controller keeps them: the adventure controller, and
/// the arena managers of the battle modes.</summary>
public interface IBattleSides
{
    List<CharacterCombat> team1_alife { get; }
    List<CharacterCombat> team2_alife { get; }
    bool IsAlive { get; }
}
