using System.Diagnostics;
using System.Globalization;
using Game.combat.dev;
using Tests.Database;
using Tests.Desktop;
using Xunit.Abstractions;
using static Tests.Desktop.ScreenCheck;

namespace Tests.combat.battle;

/// <summary>
/// Not timed tests: run with RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter
/// "FullyQualifiedName~AdventureBenchmark" --logger "console;verbosity=detailed". The adventure battle's frame
/// rate in the window at its busiest (the last chapter's four monsters and its boss on screen at once) beside
/// the widget showcase in the same run, both uncapped; and a biome simulated headless against the real time
/// it plays in.
/// </summary>
[Trait("Category", "Benchmark")]
public class AdventureBenchmark(ITestOutputHelper output) : ProbeFixture
{
    const int Frames = 1800;
    const int Runs = 3;

    static string App => typeof(App.Program).Assembly.Location;

    /// <summary>Frames a second from the scene's load to the window's close, by the game's own time stamps.</summary>
    double Fps(XvfbServer x, string[] args, string loaded)
    {
        var folder = Directory.CreateTempSubdirectory("bench-").FullName;
        var env = Display(x);
        env["RPG_ENGINE_TARGET_FPS"] = "0";
        using var game = ProbeProcess.StartProgram(App, folder, env, [.. args, "--frames", Frames.ToString(CultureInfo.InvariantCulture)]);
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(3)) == 0, "The game failed. Output:\n" + game.Output);
        var lines = game.Output.Split('\n');
        static DateTime At(string line) => DateTime.ParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var start = At(lines.First(l => l.Contains(loaded, StringComparison.Ordinal)));
        var end = At(lines.First(l => l.Contains("Window closed after", StringComparison.Ordinal)));
        return Frames / (end - start).TotalSeconds;
    }

    [BenchmarkFact]
    public void Frames_per_second_of_the_busiest_battle_beside_the_showcase()
    {
        using var x = XvfbServer.Start();
        var battle = new List<double>();
        var showcase = new List<double>();
        for (var run = 0; run < Runs; run++)
        {
            battle.Add(Fps(x, ["--scene", AdventureBenchScene.SceneName], $"Scene '{AdventureBenchScene.SceneName}' loaded."));
            showcase.Add(Fps(x, ["--showcase"], "Scene 'Showcase' loaded."));
        }
        var (b, s) = (battle.Order().ElementAt(1), showcase.Order().ElementAt(1));
        output.WriteLine($"Busiest adventure battle: {b:F1} frames per second; the showcase in the same run {s:F1}; ratio {b / s:F2}x "
            + $"(uncapped, {Frames} frames from the scene's load to the window's close, median of {Runs}; all runs: {string.Join(", ", battle.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))} / {string.Join(", ", showcase.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))}).");
        Assert.True(b > 0 && s > 0);
    }

    [BenchmarkFact]
    public void A_biome_simulated_headless_against_the_time_it_plays_in()
    {
        // At the window's frame of 1/60 s, and at the energy saver's 1/30 s (the rate the game itself runs long
        // auto battles at); the best of three of each.
        foreach (var frame in new[] { 1f / 60f, 1f / 30f })
        {
            var best = 0.0;
            var (played, frames) = (0.0, 0L);
            for (var run = 0; run < Runs; run++)
            {
                using var w = new AdventureWorld();
                w.TapGate();
                w.Enter(0);
                var runtime = w.W.Runtime;
                runtime.ManualFrameTime = frame;
                var (gameStart, frameStart) = (runtime.Time, runtime.FrameCount);
                var battle = w.Battle!;
                var watch = Stopwatch.StartNew();
                while (battle.ResultOnEndCombat_GUI is not { ActiveSelf: true }) runtime.Step();
                watch.Stop();
                (played, frames) = (runtime.Time - gameStart, runtime.FrameCount - frameStart);
                best = Math.Max(best, played / watch.Elapsed.TotalSeconds);
            }
            output.WriteLine($"The first biome (3 chapters, 9 monsters and its boss) at frames of 1/{1 / frame:F0} s: {played:F1} s of play in {frames} frames, "
                + $"{best:F0}x real time (best of {Runs}; the whole game running headless on the embedded services).");
            Assert.True(best > 0);
        }
    }
}
