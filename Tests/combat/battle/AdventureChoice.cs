using Game.combat.battle;
using Game.combat.world;
using Game.lobby;

namespace Tests.combat.battle;

/// <summary>
/// What a game run keeps between scenes about the way into a battle: the biome and chapter chosen on the
/// world map, the auto restart and the scene the player came back from. A test that opens the world map or
/// leaves a battle forgets them, or the next test's battle would fight that biome as an adventure and its
/// lobby would put the character at the battle's spawn point.
/// </summary>
internal static class AdventureChoice
{
    public static void Forget()
    {
        WorldMap.saveSelectedBiome = null;
        WorldMap.saveSelectedChapter = 0;
        CombatManager.autoCombat = false;
        CharacterSpawnPosition.lastScene = "";
    }
}
