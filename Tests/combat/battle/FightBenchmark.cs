/*
 * Measures how fast the engine runs a fight of one hero against many buffed monsters, and compares
 * it with the same kind of fight written as bare loops. The test lets the buffs build up, then
 * calls Measure twice, first with the on-screen display and then after destroying it, and finally
 * times PlainFight. A hit counter is shared between the event handlers and Measure, which resets
 * it. The assertions check only that the load was real; no speed can fail the test.
 */
using System.Diagnostics;
using Game.combat.attacks;
using Game.combat.battle;
using Game.combat.content;
using Game.combat.dev;
using Game.combat.units;
using Platform.Engine;
using Xunit.Abstractions;

namespace Tests.combat.battle;

/// <summary>Not a timed test: run with --filter "Category=Benchmark" (in Release) to print the figures. One hero
/// against 50 monsters, 20 buffs on every unit, headless on the manual clock at 60 frames a simulated second.</summary>
[Trait("Category", "Benchmark")]
public class FightBenchmark(ITestOutputHelper output) : CombatWorld
{
    const int SimulatedSeconds = 60;

    [Fact]
    public void One_hero_against_fifty_monsters_with_twenty_buffs_each()
    {
        // The content must be in use before the benchmark behaviour creates its units from it.
        CombatContent.Use(content.CombatContentTests.Shipped());
        var bench = new SceneObject("Benchmark").AddBehaviour<CombatBenchmark>();
        Frames(2);
        var hits = 0L;
        // The lambda and the ref parameter of Measure share one captured variable, so hits landed
        // inside RunFrames are seen there.
        foreach (var unit in bench.Enemies.Append(bench.Hero!)) unit.eventTriggerManager!.onTakeHit += (_, _, _) => hits++;
        // Time for the buffs to build up; the check below then proves that the units carry their
        // full number before anything is timed.
        Seconds(50);
        Assert.Equal(CombatBenchmark.Monsters, Manager.team2_alife.Count);
        Assert.All(bench.Enemies.Append(bench.Hero!), u => Assert.True(u.characterStatus!.buffList.Count >= CombatBenchmark.BuffsPerUnit));

        var shown = Measure(ref hits);
        // The fight alone, as a balance run plays it: no HP bars, buff rows or floating numbers.
        SceneObject.DestroyNow(BattleHud.Canvas.Owner);
        SceneObject.DestroyNow(Game.combat.numbers.DamageCounterManager.instance!.Owner);
        // Lets the fight settle after the removal, so its cost stays out of the second
        // measurement.
        Seconds(5);
        var fight = Measure(ref hits);
        var plain = PlainFight(SimulatedSeconds);

        output.WriteLine($"the fight: {fight.Speed:F0} simulated seconds per real second ({fight.Micros:F0} µs a frame), {fight.Bytes:F1} bytes of garbage per frame, {fight.Hits} hits a second");
        output.WriteLine($"with HP bars, buff rows and floating numbers: {shown.Speed:F0} simulated seconds per real second ({shown.Micros:F0} µs a frame), {shown.Bytes:F1} bytes per frame");
        // Simulated seconds divided by speed give the real seconds the engine needed; divided by
        // the plain loop's time, that is the ratio.
        output.WriteLine($"plain loop of the same fight: {SimulatedSeconds / plain.TotalSeconds:F0} simulated seconds per real second; the fight takes {SimulatedSeconds / fight.Speed / plain.TotalSeconds:F1} times as long");
        // All monsters must have survived, otherwise the later measurements would have had less
        // work than the first.
        Assert.Equal(CombatBenchmark.Monsters, Manager.team2_alife.Count);
        Assert.True(fight.Hits > 0);
    }

    (double Speed, double Micros, double Bytes, long Hits) Measure(ref long hits)
    {
        const int frames = SimulatedSeconds * 60;
        hits = 0;
        // Collecting first keeps garbage from earlier work from being cleaned up inside the timed
        // part.
        GC.Collect();
        // This counter only grows, and only for this thread, so the difference is what the frames
        // allocated even if a collection happens meanwhile.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        Runtime.RunFrames(frames);
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The hits are divided as whole numbers, so fewer than 60 in the whole run come out as 0
        // and fail the test's last check.
        return (SimulatedSeconds / clock.Elapsed.TotalSeconds, clock.Elapsed.TotalMilliseconds * 1000 / frames, bytes / (double)frames, hits / SimulatedSeconds);
    }

    /// <summary>The same fight as plain arrays and loops: units that walk, pick the nearest enemy, attack on a
    /// timer with the hit roll, critical and armour, and tick twenty buff timers each, without the engine.</summary>
    static TimeSpan PlainFight(int seconds)
    {
        // Unit 0 is the hero and the rest are monsters. Buff b of unit i lies at i * buffs + b in
        // the flat arrays.
        const int units = CombatBenchmark.Monsters + 1, buffs = CombatBenchmark.BuffsPerUnit;
        var hp = new long[units];
        var attack = new long[units];
        var x = new float[units];
        var timer = new float[units];
        var stat = new float[units * buffs];
        var buffTimer = new float[units * buffs];
        var random = new Random(1);
        // The huge hit points keep everyone alive to the end, and random first timers spread the
        // attacks out. The first monster stands at 1.75, the next at 2.
        for (var i = 0; i < units; i++) (hp[i], attack[i], x[i], timer[i]) = (2_000_000_000, i == 0 ? 60 : 2, i == 0 ? 0 : 1.5f + i * 0.25f, random.NextSingle());
        var clock = Stopwatch.StartNew();
        const float dt = 1f / 60;
        for (var frame = 0; frame < seconds * 60; frame++)
            for (var i = 0; i < units; i++)
            {
                for (var b = 0; b < buffs; b++)
                    if ((buffTimer[i * buffs + b] += dt) >= 1 + b % 3)
                    {
                        buffTimer[i * buffs + b] = 0;
                        stat[i * buffs + b] += 1;
                    }
                var target = -1;
                var best = float.MaxValue;
                // Only the other side counts as a target, and on equal distance the later index
                // wins.
                for (var j = 0; j < units; j++)
                    if ((i == 0) != (j == 0) && hp[j] > 0 && MathF.Abs(x[j] - x[i]) <= best) (target, best) = (j, MathF.Abs(x[j] - x[i]));
                if (target < 0) continue;
                // A unit out of reach walks 2 units a second and leaves its attack timer alone.
                if (best > 1.5f) x[i] += (i == 0 ? 1 : -1) * 2 * dt;
                else if ((timer[i] -= dt) <= 0)
                {
                    timer[i] = 0.7f;
                    if (random.Next(100) < 5) continue;
                    double damage = attack[i] * (random.Next(100) < 10 ? 1.5 : 1);
                    // Armour of 10: a hit of 60 becomes 60 / 70 * 60, cut to 51, and a critical 90
                    // becomes 81.
                    damage = damage / (damage + 10) * damage;
                    hp[target] -= (long)damage;
                    for (var b = 0; b < buffs; b++) stat[target * buffs + b] += 0.001f;
                }
            }
        return clock.Elapsed;
    }
}
