using Game.combat.units;
using Platform.Engine;

namespace Game.combat.battle;

/// <summary>
/// Which battle's side lists the active scene fights with: the adventure controller in its own scene, the
/// arena manager in the arena scenes. Attack objects take their enemies from here, and buffs their friends,
/// enemies and clock, so that every battle mode works alike.
/// </summary>
public static class BattleSides
{
    /// <summary>The scenes of the arena managers of the battle modes (duels, daily boss, soul tower, world boss).</summary>
    public static readonly string[] ArenaScenes = ["6_PVP", "7_BossDay", "8_Soul_Tower", "10_WorldBoss"];

    /// <summary>The running arena manager; a battle mode's manager sets it when it starts and clears it when it ends.</summary>
    public static IBattleSides? arena;

    /// <summary>The battle of the active scene, or null where no battle runs.</summary>
    public static IBattleSides? Current
    {
        get
        {
            if (CombatManager.InCombatScene) return CombatManager.instance is { IsAlive: true } m ? m : null;
            if (arena is { IsAlive: true } a && Array.IndexOf(ArenaScenes, Scenes.ActiveSceneName) >= 0) return a;
            return null;
        }
    }

    /// <summary>The side a unit of <paramref name="team"/> fights against in the current battle.</summary>
    public static List<CharacterCombat>? Enemies(Team team) => Current is { } b ? (team == Team.Team1 ? b.team2_alife : b.team1_alife) : null;

    /// <summary>The side of <paramref name="team"/> in the current battle.</summary>
    public static List<CharacterCombat>? Friends(Team team) => Current is { } b ? (team == Team.Team1 ? b.team1_alife : b.team2_alife) : null;
}
