using System.Diagnostics;
using Game.guild.minigames;
using Game.guild.quests;
using Game.guild.room;
using Game.lobby;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Tests.Database;
using Xunit.Abstractions;

namespace Tests.guild.room;

/// <summary>
/// A guild mini-game's frame rate against the lobby's, in the same run, headless: each frame is what the window's
/// main thread does for it (the frame's logic, the building of its draw list and its comparison with the frame on
/// screen), stepped as fast as it goes on the manual clock. The lobby stands idle with the player in it, its camera at rest; the
/// mini-game is "Eliminate_Monsters" in the guild room, started and left to its monsters (the busiest stage it has:
/// monsters coming, walking and striking), its room reporting and reading behind it. The two take turns, three runs
/// each, and each figure is the median. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~GuildRoomFrameBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class GuildRoomFrameBenchmark(ITestOutputHelper output)
{
    const int Frames = 600;
    /// <summary>Frames before the measure: the lobby's camera comes to rest on its zoom, and several monsters reach the hunt's stage.</summary>
    const int Settle = 480;
    const int Runs = 3;

    /// <summary>The mini-game measured: the monster hunt.</summary>
    const int Hunt = 1;

    [BenchmarkFact]
    public void A_mini_game_runs_at_least_nine_tenths_of_the_lobby_frame_rate()
    {
        var (g, _) = GuildRoomTests.InTheRoom();
        using var __ = g;
        var runtime = g.W.Runtime;
        var lobby = new List<(double Frame, int Quads)>();
        var game = new List<(double Frame, int Quads)>();
        var monsters = new List<int>();
        // The first round warms both up and is not counted.
        for (var run = -1; run < Runs; run++)
        {
            if (run == 0) (lobby, game, monsters) = ([], [], []);
            runtime.LoadSceneNow(runtime.FindScene(LobbyScene.SceneName)!);
            g.W.StepUntil(() => g.W.Scene == LobbyScene.SceneName && SceneObject.FindByPath("Character") != null, "the lobby");
            runtime.RunFrames(Settle);
            lobby.Add(Measure(runtime));

            runtime.LoadSceneNow(runtime.FindScene(GuildRoomScene.SceneName)!);
            g.W.StepUntil(() => g.W.Scene == GuildRoomScene.SceneName && SceneObject.FindBehaviour<GuildInfo>() is { startRunning: true }, "the guild room");
            var hunt = SceneObject.FindBehaviour<Guild_Quest_Public>(includeInactive: true)!.minigameParent[Hunt];
            hunt.random = new Random(7);
            hunt.Owner.SetActive(true);
            g.W.StepUntil(() => hunt.parts!.TapToStart.ActiveInHierarchy, "the tap-to-start screen");
            hunt.parts!.Start.OnClick.Invoke();
            runtime.RunFrames(Settle);
            game.Add(Measure(runtime));
            // Measured while it played: the run had not ended, and monsters were on the stage.
            Assert.Null(hunt.ended);
            monsters.Add(((MonsterWaveGame)hunt).monsterForClear.Count);
        }
        var (l, lq) = lobby.OrderBy(r => r.Frame).ElementAt(Runs / 2);
        var (m, mq) = game.OrderBy(r => r.Frame).ElementAt(Runs / 2);
        var ratio = l / m;
        Report($"Frames stepped headless as fast as they go ({Frames} a run after {Settle} to settle, median of {Runs} runs taking turns): "
            + "logic (GameRuntime.Step), the draw list (FrameRenderer.Build) and its comparison with the frame on screen (PresentedFrame).");
        Report($"lobby, idle: {l * 1000:F3} ms a frame = {1 / l:F0} frames a second, {lq} quads drawn (runs: {string.Join(", ", lobby.Select(s => (s.Frame * 1000).ToString("F3")))} ms)");
        Report($"mini-game \"Eliminate_Monsters\" in the guild room, {monsters.Max()} monsters on the stage at most: {m * 1000:F3} ms a frame = {1 / m:F0} frames a second, {mq} quads drawn "
            + $"(runs: {string.Join(", ", game.Select(s => (s.Frame * 1000).ToString("F3")))} ms)");
        Report($"mini-game frame rate / lobby's = {ratio:F2}x (goal at least 0.9x)");
        Assert.All(monsters, n => Assert.True(n > 0));
        Assert.True(ratio >= 0.9, $"The mini-game ran at {ratio:F2}x the lobby's frame rate.");
    }

    /// <summary>Seconds a frame over <see cref="Frames"/> frames, and the quads the last frame drew.</summary>
    static (double Frame, int Quads) Measure(GameRuntime runtime)
    {
        var quads = 0;
        var onScreen = new PresentedFrame();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
        {
            runtime.Step();
            var list = FrameRenderer.Build();
            quads = list.Quads.Count;
            if (onScreen.ChangedArea(list, Screen.Width, Screen.Height) != null) onScreen.Remember(list, Screen.Width, Screen.Height);
        }
        return (sw.Elapsed.TotalSeconds / Frames, quads);
    }

    void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}
