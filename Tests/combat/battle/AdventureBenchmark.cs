using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Game.combat.dev;
using Tests.Database;
using Tests.Desktop;
using Xunit.Abstractions;
using static Tests.Desktop.ScreenCheck;

namespace Tests.combat.battle;

/// <summary>
/// Not timed tests: run with RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter
/// "FullyQualifiedName~AdventureBenchmark" --logger "console;verbosity=detailed". The adventure battle's frame
/// rate in the window at its busiest (the last chapter's four monsters and its boss on screen at once),
/// uncapped, against a bare program replaying the drawing calls the game makes for that frame, in the same run;
/// and a biome simulated headless against the real time it plays in.
/// </summary>
[Trait("Category", "Benchmark")]
public partial class AdventureBenchmark(ITestOutputHelper output) : ProbeFixture
{
    const int Frames = 2100;
    const int ReplayFrames = 1500;
    const int Runs = 3;

    static string App => typeof(App.Program).Assembly.Location;

    /// <summary>One run of the busiest battle, uncapped: its frame rate and the main thread's bytes a frame over
    /// the spans the scene logs once warm, and its last frame's drawing calls written down, with the share of the
    /// screen that frame paints.</summary>
    static (double Fps, long Bytes, string Recording, string Paints) Battle(XvfbServer x)
    {
        var folder = Directory.CreateTempSubdirectory("bench-").FullName;
        var (shot, recording) = (Path.Combine(folder, "shot.png"), Path.Combine(folder, "frame.draws"));
        var env = Display(x);
        env["RPG_ENGINE_TARGET_FPS"] = "0";
        using var game = ProbeProcess.StartProgram(App, folder, env, "--scene", AdventureBenchScene.SceneName,
            "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--record-draws", recording);
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(3)) == 0, "The game failed. Output:\n" + game.Output);
        var spans = RateLine().Matches(game.Output);
        Assert.True(spans.Count > 0, "The battle logged no frame rate. Output:\n" + game.Output);
        var paints = game.Output.Split('\n').Last(l => l.Contains("The frame paints", StringComparison.Ordinal));
        return (Median(spans.Select(m => double.Parse(m.Groups["fps"].Value, CultureInfo.InvariantCulture))),
            spans.Max(m => long.Parse(m.Groups["bytes"].Value, CultureInfo.InvariantCulture)), recording, paints[paints.IndexOf("The frame", StringComparison.Ordinal)..].Trim());
    }

    /// <summary>A bare raylib program replaying the recorded calls as fast as it can.</summary>
    static double Replay(XvfbServer x, string recording)
    {
        using var probe = ProbeProcess.Start(Path.GetDirectoryName(recording)!, Display(x), "bare-replay", recording, ReplayFrames.ToString(CultureInfo.InvariantCulture));
        Assert.True(probe.WaitForExit(TimeSpan.FromMinutes(3)) == 0, "The replay failed. Output:\n" + probe.Output);
        var fps = FpsLine().Match(probe.Output);
        Assert.True(fps.Success, "The replay printed no frame rate. Output:\n" + probe.Output);
        return double.Parse(fps.Groups["fps"].Value, CultureInfo.InvariantCulture);
    }

    static double Median(IEnumerable<double> values) => values.Order().ElementAt(values.Count() / 2);

    static string All(IEnumerable<double> values) => string.Join(", ", values.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)));

    [GeneratedRegex(AdventureBenchScene.RateLine + @"(?<fps>[0-9.]+) frames a second over frames [0-9-]+, (?<bytes>[0-9]+) bytes allocated a frame")]
    private static partial Regex RateLine();

    [GeneratedRegex(@"fps (?<fps>[0-9.]+)")]
    private static partial Regex FpsLine();

    [BenchmarkFact]
    public void Frames_per_second_of_the_busiest_battle_against_a_bare_replay_of_its_drawing_calls()
    {
        using var x = XvfbServer.Start();
        var (battle, replay, bytes) = (new List<double>(), new List<double>(), new List<long>());
        var paints = "";
        for (var run = 0; run < Runs; run++)
        {
            var (fps, made, recording, painted) = Battle(x);
            battle.Add(fps);
            bytes.Add(made);
            paints = painted;
            replay.Add(Replay(x, recording));
        }
        var (b, r) = (Median(battle), Median(replay));
        // The machine's load moves between runs more than the two differ; a game run and the replay right after
        // it meet the same load, so the ratio of each pair says more than the ratio of the medians.
        var pairs = battle.Zip(replay, (g, p) => g / p).ToList();
        output.WriteLine($"Busiest adventure battle, uncapped: {b:F1} frames a second (the median of the game's own {AdventureBenchScene.Span}-frame spans after its warm-up, "
            + $"{Frames} frames a run); a bare raylib program replaying the drawing calls the game made for its last frame (the same textures, vertices, "
            + $"scissors and blending through rlgl, {ReplayFrames} frames as fast as it can) {r:F1}; ratio {b / r:F2}x. Median of {Runs} runs, "
            + $"each game run followed by its replay; all runs: {All(battle)} / {All(replay)}. Each run against its own replay: "
            + $"{string.Join(", ", pairs.Select(v => v.ToString("F2", CultureInfo.InvariantCulture)))}, median {Median(pairs):F2}x.");
        output.WriteLine($"Main thread's bytes allocated a frame, the most of any span: {string.Join(", ", bytes)}. {paints}");
        output.WriteLine($"Machine load (1, 5, 15 minutes): {File.ReadAllText("/proc/loadavg").Split(' ')[..3].Aggregate((p, q) => p + ", " + q)} on {Environment.ProcessorCount} cores.");
        Assert.True(b > 0 && r > 0);
    }

    [GeneratedRegex(@"Turns with the replay: game (?<game>[0-9.]+) frames a second, replay (?<replay>[0-9.]+)")]
    private static partial Regex TurnsLine();

    [BenchmarkFact]
    public void Frames_per_second_of_the_busiest_battle_in_turns_with_a_replay_of_its_drawing_calls_in_one_window()
    {
        // The same comparison with the load of the shared machine taken out: in one window, blocks of ten of the
        // game's frames and ten replayed frames of its recorded calls take turns, so both meet the same load.
        using var x = XvfbServer.Start();
        var ratios = new List<double>();
        var lines = new List<string>();
        for (var run = 0; run < Runs; run++)
        {
            var folder = Directory.CreateTempSubdirectory("bench-").FullName;
            var env = Display(x);
            env["RPG_ENGINE_TARGET_FPS"] = "0";
            using var game = ProbeProcess.StartProgram(App, folder, env, "--scene", AdventureBenchScene.SceneName,
                "--frames", "4100", "--replay-turns", Path.Combine(folder, "frame.draws"));
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(3)) == 0, "The game failed. Output:\n" + game.Output);
            var turns = TurnsLine().Match(game.Output);
            Assert.True(turns.Success, "The window logged no turns. Output:\n" + game.Output);
            var (g, r) = (double.Parse(turns.Groups["game"].Value, CultureInfo.InvariantCulture), double.Parse(turns.Groups["replay"].Value, CultureInfo.InvariantCulture));
            ratios.Add(g / r);
            lines.Add($"{g:F0} / {r:F0}");
        }
        output.WriteLine($"Busiest adventure battle in turns of ten frames with a plain replay of its own frame 600's drawing calls, in one window, uncapped: "
            + $"game / replay {Median(ratios):F2}x, median of {Runs} runs (frames a second, game / replay: {string.Join("; ", lines)}).");
        output.WriteLine($"Machine load (1, 5, 15 minutes): {File.ReadAllText("/proc/loadavg").Split(' ')[..3].Aggregate((p, q) => p + ", " + q)} on {Environment.ProcessorCount} cores.");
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
