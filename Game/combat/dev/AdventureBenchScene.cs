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

    /// <summary>The line the benchmark logs its frame rate with, every <see cref="Span"/> frames once warm.</summary>
    public const string RateLine = "Adventure benchmark: ";

    /// <summary>The frames each logged frame rate is measured over.</summary>
    public const int Span = 600;

    /// <summary>Keeps the frame rate uncapped and the hero on its feet, so the fight goes on at its busiest,
    /// and logs the frame rate and the main thread's allocations over each span of frames once the first ones
    /// (the battle's art made, the waves come in) are behind.</summary>
    sealed class AdventureBench : Behaviour
    {
        const int WarmUp = 300;

        long spanStart = -1;
        double spanStartTime;
        long spanStartBytes;

        /// <summary>Spare HP bars: the last chapter's blows fell a hero of the developer's level within a frame,
        /// faster than a refill once a frame keeps up with, and the battle would end in its result panel.</summary>
        const int SpareBars = 1000;

        protected override void OnUpdate()
        {
            Clock.TargetFrameRate = 0;
            LogRate();
            if (PlayerStatus.instance is not { } player) return;
            player._hp_p = player.GetMaxHp();
            player.__current_HP_Multiple = SpareBars;
        }

        void LogRate()
        {
            var (frame, now, bytes) = (Clock.FrameCount, Clock.RealtimeSinceStartup, GC.GetAllocatedBytesForCurrentThread());
            if (spanStart < 0 && frame >= WarmUp) (spanStart, spanStartTime, spanStartBytes) = (frame, now, bytes);
            if (spanStart < 0 || frame - spanStart < Span) return;
            Platform.Core.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{RateLine}{(frame - spanStart) / (now - spanStartTime):F1} frames a second over frames {spanStart}-{frame}, {(bytes - spanStartBytes) / (frame - spanStart)} bytes allocated a frame on the main thread."));
            (spanStart, spanStartTime, spanStartBytes) = (frame, now, bytes);
        }
    }
}
