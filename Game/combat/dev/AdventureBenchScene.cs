using Game.combat.battle;
using Game.combat.world;
using Game.player;
using Platform.Engine;

namespace Game.combat.dev;

/// <summary>
/// The adventure's busiest battle for measuring: the real "5_Combat" with the developer player in the last
/// chapter of the last biome, its waves (four monsters and the biome's boss) spawning one right after the
/// other (one a frame), the hero kept standing, and the frame rate uncapped, so the window draws as fast as it can.
/// </summary>
public static class AdventureBenchScene
{
    public const string SceneName = "Dev_AdventureBench";

    public static void Register() => Scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        var last = WorldContent.Continents.SelectMany(c => c.BiomeDatas).LastOrDefault();
        var busiest = last?.Chapters.LastOrDefault() is { } chapter
            ? new BiomeData
            {
                biomeName = last.biomeName,
                art = last.art,
                index = last.index,
                Chapters = [new Chapter { level = chapter.level, scale = chapter.scale, drops = chapter.drops, dropRate = 0, monsterStages = [.. chapter.monsterStages.Select(w => new MonsterStage { unit = w.unit, tag = w.tag, scale = w.scale, distance = 0 })] }],
            }
            : null;
        AdventureDevScene.BuildBattle(scene, busiest);
        new SceneObject("Benchmark").AddBehaviour<AdventureBench>();
    }

    /// <summary>Keeps the frame rate uncapped and the hero on its feet, so the fight goes on at its busiest.</summary>
    sealed class AdventureBench : Behaviour
    {
        protected override void OnUpdate()
        {
            Clock.TargetFrameRate = 0;
            if (PlayerStatus.instance is { } player) player._hp_p = player.GetMaxHp();
        }
    }
}
