using Game.combat.dev;
using Game.combat.world;
using Game.items;
using Platform.Core;
using Platform.Engine;
using Tests.Engine;
using Xunit.Abstractions;

namespace Tests.combat.dev;

/// <summary>The balance scene's check of the first two biomes against the newcomers who reach them.</summary>
public class NewcomerBalanceTests(ITestOutputHelper output) : EngineFixture
{
    /// <summary>
    /// The balance scene plays, for each class, the tutorial's first battle through the first biome and then
    /// each chapter of the second at the level the chapters before it brought, in the tutorial's kit: every
    /// chapter is won with HP left. The fights run in frames of 1/30 s, as the energy saver plays them.
    /// </summary>
    [Fact]
    public void A_newcomer_of_each_class_wins_each_chapter_of_the_first_two_biomes_with_HP_left()
    {
        var verdicts = new List<string>();
        void Keep(LogLevel level, string line)
        {
            if (line.StartsWith(NewcomerBalanceTest.LinePrefix, StringComparison.Ordinal)) lock (verdicts) verdicts.Add(line);
        }
        Log.LineWritten += Keep;
        try
        {
            CombatDevScene.Register();
            Runtime.ManualFrameTime = 1f / 30f;
            Runtime.LoadSceneNow(Runtime.FindScene(CombatDevScene.BalanceSceneName)!);
            var check = SceneObject.FindBehaviour<NewcomerBalanceTest>()!;
            // Some ten minutes of play, with room to spare.
            for (var i = 0; i < 60_000 && !check.done; i++) Runtime.Step();
            foreach (var r in check.results) output.WriteLine(r.ToString());

            Assert.True(check.done, "The check did not finish.");
            var chapters = WorldContent.Continents.SelectMany(c => c.BiomeDatas).Take(check.biomes).Sum(b => b.Chapters.Count);
            Assert.Equal(
                check.classes.SelectMany(c => Enumerable.Range(0, chapters).Select(_ => c)),
                check.results.Select(r => r.Class));
            Assert.True(check.AllWon, "Lost: " + string.Join("; ", check.results.Where(r => !r.Won)));
            // The newcomer reaches the second biome in the gear the tutorial left: the crafted weapon and the starting sub-weapon.
            Assert.All(check.results.Where(r => r.Biome == 1), r => Assert.Equal(2, r.Worn.Split(", ").Length));
            Assert.Contains(verdicts, v => v.Contains("every class wins each of the " + chapters + " chapters", StringComparison.Ordinal));
            Assert.Equal(NewcomerBalanceTest.FightScene, Scenes.ActiveSceneName);
            Assert.Null(Game.player.PlayerStatus.instance);
        }
        finally
        {
            Log.LineWritten -= Keep;
            WorldContent.Use(null);
        }
    }
}
