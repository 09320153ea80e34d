using Game.combat.battle;
using Game.combat.world;
using Game.shell.dev;
using Game.shell.startup;
using Platform.Engine;

namespace Game.combat.dev;

/// <summary>
/// The adventure for developers: the real "5_Combat" with the developer player in the first biome (or the biome
/// already chosen), and the battle's developer panel over its HUD, whose "clear all" starts the biome over.
/// Every click the interface takes is logged, here and in the lobby the battle leads back to (see
/// <see cref="LobbyDevScene"/>).
/// </summary>
public static class AdventureDevScene
{
    public const string SceneName = "Dev_Adventure";

    public static void Register() => Scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        BuildBattle(scene, WorldMap.saveSelectedBiome ?? WorldContent.Continents.SelectMany(c => c.BiomeDatas).FirstOrDefault());
        AddDevelopmentPanel();
        LobbyDevScene.ClickTrace.Follow();
    }

    /// <summary>The battle's developer panel over the HUD of the adventure just built.</summary>
    public static void AddDevelopmentPanel()
    {
        if (SceneObject.FindByPath(CombatScene.HudName) is { } hud && CombatManager.instance is { } battle)
            CombatDevScene.DevelopmentPanel(hud, battle.ResetToFirstChapter);
    }

    /// <summary>"5_Combat" under a developer scene's name, for the developer player in <paramref name="biome"/> from
    /// its first chapter, without the start road (the lobby's bundles and the player's records stand in memory).</summary>
    public static void BuildBattle(Scene scene, BiomeData? biome)
    {
        DeveloperPlayer.Prepare();
        PatchScene.EnsureHolder();
        if (biome != null) (WorldMap.saveSelectedBiome, WorldMap.saveSelectedChapter) = (biome, 0);
        CombatScene.Build(scene);
    }
}
