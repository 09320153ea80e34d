using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Game.shell.dev;
using Tests.Database;
using Tests.Desktop;
using Tests.lobby;
using Xunit.Abstractions;
using static Tests.Desktop.ScreenCheck;

namespace Tests.Desktop;

/// <summary>
/// The game's window against bare raylib programs doing the least the same result needs, measured in the same
/// run under Xvfb with software GL; every figure is the median of three runs. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~WindowBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public partial class WindowBenchmark(ITestOutputHelper output) : ProbeFixture
{
    const int Runs = 3;
    static readonly TimeSpan settle = TimeSpan.FromSeconds(4);
    static readonly TimeSpan measure = TimeSpan.FromSeconds(8);
    static readonly TimeSpan wait = TimeSpan.FromSeconds(60);

    /// <summary>The consecutive frames of the game the bare program replays in order: as many as the game runs in its
    /// measuring span at 60 frames a second, so that a replay's measuring span takes every frame of the run once. The
    /// HUD's buttons wiggle in loops of their own that drift against one another: runs of 168 frames (two loops of
    /// one button) held 39 to 80 frames with one rectangle out of 168.</summary>
    static readonly int RunFrames = (int)Math.Round(measure.TotalSeconds * 60);

    /// <summary>The time the lobby's camera takes to come to rest on its zoom once a window has opened.</summary>
    static readonly TimeSpan zoomRest = TimeSpan.FromSeconds(8);

    static Dictionary<string, string?> GameEnvironment(XvfbServer x, string folder, int port)
    {
        var env = Display(x);
        env["RPG_CDN_FOLDER"] = Cdn(folder);
        env["RPG_CDN_PORT"] = port.ToString(CultureInfo.InvariantCulture);
        env["RPG_CDN_BASE"] = $"http://127.0.0.1:{port}/";
        return env;
    }

    static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        var port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    static string App => typeof(App.Program).Assembly.Location;

    static void WaitFor(ProbeProcess p, string text)
    {
        var deadline = Stopwatch.StartNew();
        while (!p.Output.Contains(text) && deadline.Elapsed < wait && !p.HasExited) Thread.Sleep(5);
        if (p.Output.Contains(text)) return;
        var ended = p.HasExited ? $" (it ended with exit code {p.WaitForExit(wait)})" : "";
        Assert.Fail($"Never saw \"{text}\"{ended}. Output:\n{p.Output}");
    }

    /// <summary>Processor time per second of wall time, over the measuring span after the settling span.</summary>
    static double CoreShare(ProbeProcess p, TimeSpan settleFirst)
    {
        Thread.Sleep(settleFirst);
        var before = p.ProcessorSeconds();
        var watch = Stopwatch.StartNew();
        Thread.Sleep(measure);
        return (p.ProcessorSeconds() - before) / watch.Elapsed.TotalSeconds;
    }

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    [BenchmarkFact]
    public void Idle_processor_time_of_the_login_against_a_bare_window_showing_the_same_frame()
    {
        using var x = XvfbServer.Start();
        Report($"Idle processor time, all threads of the process (the software rasterizer's included), {measure.TotalSeconds:F0} s after");
        Report($"{settle.TotalSeconds:F0} s of settling, at the default 60 frames a second, median of {Runs}; 100 % = one core busy.");
        Report("The bare programs show a screenshot of the game's frame: drawn as one picture and presented every frame,");
        Report("copied from a frame buffer and presented every frame (the cheapest way to present every frame), or drawn once");
        Report("and then only polled at the same rate (the least an unchanged window can cost).");
        foreach (var (name, loaded, args) in new[] { ("login", "Scene '2_Login' loaded.", Array.Empty<string>()) })
        {
            var folder = Directory.CreateDirectory(Path.Combine(Folder, "game-" + name[..5])).FullName;
            var shot = Path.Combine(folder, "frame.png");
            using (var game = ProbeProcess.StartProgram(App, folder, GameEnvironment(x, folder, FreePort()), [.. args, "--frames", "300", "--screenshot", shot]))
                Assert.True(game.WaitForExit(wait) == 0, "The game failed. Output:\n" + game.Output);
            var shares = new List<double>();
            for (var run = 0; run < Runs; run++)
            {
                using var game = ProbeProcess.StartProgram(App, folder, GameEnvironment(x, folder, FreePort()), args);
                WaitFor(game, loaded);
                shares.Add(CoreShare(game, settle));
            }
            var bare = new Dictionary<string, double>();
            foreach (var how in new[] { "redraw", "copy", "once" })
            {
                var bareShares = new List<double>();
                for (var run = 0; run < Runs; run++)
                {
                    using var probe = ProbeProcess.Start(folder, Display(x), "bare-picture", shot, "30", how);
                    Thread.Sleep(500);
                    bareShares.Add(CoreShare(probe, TimeSpan.FromSeconds(2.5)));
                }
                bare[how] = Median(bareShares);
            }
            var g = Median(shares);
            Report($"{name}: game {g:P0} of one core; bare window drawing it every frame {bare["redraw"]:P0} (game {g / bare["redraw"]:F2}x), "
                + $"copying it every frame {bare["copy"]:P0} ({g / bare["copy"]:F2}x), drawing it once {bare["once"]:P0} ({g / bare["once"]:F2}x)");
        }
    }

    /// <summary>Processor time of the bare window showing a picture the given way, median of the runs.</summary>
    static double Bare(XvfbServer x, string folder, params string[] how)
    {
        var shares = new List<double>();
        for (var run = 0; run < Runs; run++)
        {
            using var probe = ProbeProcess.Start(folder, Display(x), ["bare-picture", .. how[..1], "30", .. how[1..]]);
            Thread.Sleep(500);
            shares.Add(CoreShare(probe, TimeSpan.FromSeconds(2.5)));
        }
        return Median(shares);
    }

    /// <summary>Processor time of the bare window replaying a frame's drawing calls within its changed areas
    /// (with <paramref name="steady"/>: replaying the calls the game made for them), median of the runs.</summary>
    static double BareReplay(XvfbServer x, string folder, string recording, string parts, string? steady = null)
    {
        var shares = new List<double>();
        for (var run = 0; run < Runs; run++)
        {
            using var probe = ProbeProcess.Start(folder, Display(x), ["bare-replay", recording, "30", "part", parts, .. steady != null ? new[] { steady } : []]);
            Thread.Sleep(500);
            shares.Add(CoreShare(probe, TimeSpan.FromSeconds(2.5)));
        }
        return Median(shares);
    }

    /// <summary>Processor time of the bare window replaying a run of the game's frames in order (see <see cref="Run"/>),
    /// median of the runs.</summary>
    static double BareRun(XvfbServer x, string folder, string run) =>
        Median(Enumerable.Range(0, Runs).Select(_ => BareRunOnce(x, folder, run)).ToList());

    /// <summary>Processor time of one bare window replaying a run of the game's frames in order.</summary>
    static double BareRunOnce(XvfbServer x, string folder, string run)
    {
        using var probe = ProbeProcess.Start(folder, Display(x), "bare-replay-run", run, "30");
        Thread.Sleep(500);
        return CoreShare(probe, TimeSpan.FromSeconds(2.5));
    }

    /// <summary>A fresh game in the developer lobby, as the fact starts it.</summary>
    static GameWindow Lobby(string folder) =>
        GameWindow.StartOnOwnDisplay(folder, LobbyDevScene.SceneName, new Vector2(640, 110), null, "--frames", "1000000",
            "--record-draws", Path.Combine(folder, "calls"), "--record-frames", RunFrames.ToString(CultureInfo.InvariantCulture));

    /// <summary>Opens the inventory over the lobby by a click on its HUD button.</summary>
    static void OpenInventory(GameWindow game, Vector2 at)
    {
        game.Click(at);
        game.WaitFor(LobbyDevScene.ClickLine + InventoryButton);
    }

    const string InventoryButton = "Canvas GUI Lobby/Panel/pn right/Inventory Button";

    /// <summary>
    /// The game and the bare replay of its run taking turns: a fresh game measured as the fact measures it, then a
    /// fresh bare window replaying the run, over again, so that each pair meets the machine's load of its own minute.
    /// Each game for the inventory idles through the lobby's settling and measuring spans, unmeasured, before its
    /// click, so that it is measured as long after its start as the games measured first. Returns the games' and the
    /// replays' figures of each turn, the lobby's and the inventory's.
    /// </summary>
    static (double Game, double Replay)[][] Turns(XvfbServer x, string folder, string lobbyRun, string inventoryRun, Vector2 inventoryButton)
    {
        var (lobby, inventory) = (new List<(double, double)>(), new List<(double, double)>());
        for (var turn = 0; turn < Runs; turn++)
        {
            var own = Directory.CreateDirectory(Path.Combine(folder, "turn-" + turn)).FullName;
            double share;
            using (var game = Lobby(own)) share = CoreShare(game.Game, settle);
            lobby.Add((share, BareRunOnce(x, folder, lobbyRun)));
            using (var game = Lobby(own))
            {
                Thread.Sleep(settle + measure);
                OpenInventory(game, inventoryButton);
                share = CoreShare(game.Game, settle + zoomRest);
            }
            inventory.Add((share, BareRunOnce(x, folder, inventoryRun)));
        }
        return [[.. lobby], [.. inventory]];
    }

    /// <summary>The run of frames the game recorded after the frame it saved last (<c>--record-frames</c>), copied to
    /// <paramref name="file"/> with the pictures of some of its frames beside it: how the game's log describes it and
    /// the frames pictured.</summary>
    static (string File, string Kinds, int[] Pictured) Run(GameWindow game, string folder, string file)
    {
        var written = game.Game.Lines.Count(l => RunLine().IsMatch(l));
        var line = game.Game.WaitFor(l => RunLine().IsMatch(l), written + 1, wait);
        Assert.True(line != null, "The run of frames was not written. Output:\n" + game.Game.Output);
        var match = RunLine().Match(line);
        var recorded = match.Groups["file"].Value;
        var pictured = match.Groups["pictured"].Value.Split(", ").Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        File.Copy(recorded, file, overwrite: true);
        foreach (var frame in pictured)
            File.Copy(Platform.Desktop.PaintRecording.PicturePath(recorded, frame), Platform.Desktop.PaintRecording.PicturePath(file, frame), overwrite: true);
        return (file, match.Groups["kinds"].Value, pictured);
    }

    /// <summary>The bare window replaying the run once through, saving the frames the game pictured: how it describes
    /// what it replayed, and the pixels of each pictured frame that differ from the game's.</summary>
    static (string Kinds, int[] Differing) CheckRun(XvfbServer x, string folder, (string File, string Kinds, int[] Pictured) run)
    {
        var pictures = Path.Combine(folder, "replayed");
        var seconds = ((RunFrames + 1) / 60.0 + 0.5).ToString(CultureInfo.InvariantCulture);
        using var probe = ProbeProcess.Start(folder, Display(x), "bare-replay-run", run.File, seconds, pictures);
        Assert.True(probe.WaitForExit(wait) == 0, "The bare replay of the run failed. Output:\n" + probe.Output);
        var replayed = probe.Output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("replayed ", StringComparison.Ordinal));
        Assert.True(replayed != null, "The bare replay did not say what it replayed. Output:\n" + probe.Output);
        var differing = run.Pictured.Select(frame =>
        {
            using var game = ReadScreenshot(Platform.Desktop.PaintRecording.PicturePath(run.File, frame), probe);
            using var bare = ReadScreenshot(Platform.Desktop.PaintRecording.PicturePath(pictures, frame), probe);
            return Differences(game, bare);
        }).ToArray();
        return (replayed["replayed ".Length..], differing);
    }

    [GeneratedRegex(@"[0-9]+ frames' drawing calls were written to (?<file>.+) \((?<kinds>frames by rectangles presented [^)]*)\); pictures of frames (?<pictured>[0-9, ]+) beside it\.")]
    private static partial Regex RunLine();

    /// <summary>A frame the game saves itself (F12), with the areas of it that changed since the frame before
    /// written as the bare window takes them ("X,Y,W,H;…"), its drawing calls copied to
    /// <paramref name="recording"/> and those that painted just its changed areas beside them (".parts"); a
    /// frame where nothing changed, or where a kept backdrop was painted afresh (not a steady frame), is taken again.</summary>
    static (string Shot, string Parts, string Recording) Frame(GameWindow game, string folder, string recording)
    {
        var calls = Path.Combine(folder, "calls");
        bool Written(string line) => line.EndsWith("The frame's drawing calls were written to " + calls + ".", StringComparison.Ordinal);
        for (var tries = 0; ; tries++)
        {
            var written = game.Game.Lines.Count(Written);
            game.Shot().Dispose();
            // The calls are written just after the picture.
            Assert.True(game.Game.WaitFor(Written, written + 1, wait) != null, "The frame's drawing calls were not written. Output:\n" + game.Game.Output);
            var shot = Directory.GetFiles(Path.Combine(folder, "screenshots"), "*.png").Order().Last();
            var areas = PaintsLine().Matches(game.Game.Output)[^1].Groups["areas"].Value;
            var steady = game.Game.Lines.LastOrDefault(l => l.Contains("Of its areas", StringComparison.Ordinal))?.EndsWith(" 0 of them painted afresh.", StringComparison.Ordinal) == true;
            if (areas != "no changed area" && steady && File.Exists(calls + ".parts"))
            {
                File.Copy(calls, recording, overwrite: true);
                File.Copy(calls + ".parts", recording + ".parts", overwrite: true);
                return (shot, string.Join(';', areas.Split(", ").Select(a => a.Replace(' ', ',').Replace('x', ','))), recording);
            }
            Assert.True(tries < 10, "The idle frame never changed in steady parts. Output:\n" + game.Game.Output);
        }
    }

    [GeneratedRegex(@"The frame paints [0-9.]+ screens of pixels \([0-9.]+ with every quad whole\) in (?<areas>[^\r\n]*)\.")]
    private static partial Regex PaintsLine();

    [BenchmarkFact]
    public void Idle_processor_time_of_the_lobby_and_the_inventory_over_it_against_bare_windows_redrawing_it_whole_or_in_part()
    {
        Vector2 inventoryButton;
        using (var headless = new HeadlessLobby()) inventoryButton = headless.Note(InventoryButton);
        using var x = XvfbServer.Start();
        Report($"Idle processor time, all threads of the process (the software rasterizer's included), over {measure.TotalSeconds:F0} s after");
        Report($"{settle.TotalSeconds:F0} s of settling, at the default 60 frames a second, median of {Runs}; 100 % = one core busy. The developer");
        Report("lobby (its figure breathing, so every frame changes a little), then the inventory opened over it by a click on the HUD's");
        Report($"button, in the same process, measured {(settle + zoomRest).TotalSeconds:F0} s after the click (the window's opening and the camera's zoom over). The bare programs show the game's own frame (saved by it): drawn whole and presented");
        Report("every frame, or drawn once and then only the rectangles the game found changed drawn again and presented, every frame,");
        Report("from the picture (one rectangle of one texture each: a still picture) or from the frame's own drawing calls (every quad");
        Report("that reaches into a rectangle painted within it, as a window keeping nothing painted would: the same picture from its parts),");
        Report("or replaying the very calls the game made to paint those rectangles in that frame (the same drawing with no engine around it).");
        Report($"Beside the last, as the goal's yardstick: a run of {RunFrames} consecutive frames the game ran ({RunFrames / 60.0:F1} s, as long as the measuring),");
        Report("recorded after the measuring, replayed in order and over again at 60 frames a second: each frame's calls as the game made");
        Report("them (texts and all; its kept backdrops taken and painted back where the game did), handed to the GL, and its rectangles presented");
        Report("as the game presented them (the same frames with no engine around them). Its first pass is checked: the frames by rectangles presented");
        Report("and the backdrop copies counted as the game's log counts them, and the first frame of each kind and the last, pixel for pixel.");
        Report($"The goal is judged on the game and that replay taking turns, {Runs} of each: a fresh game measured as above (the inventory's");
        Report($"clicked open once the lobby's {(settle + measure).TotalSeconds:F0} s are over), then a fresh bare window replaying the run, and again;");
        Report("each game against the replay of its own turn, the median of those ratios, so that each pair meets the load of its own minute.");
        var (lobby, inventory) = (new List<double>(), new List<double>());
        (string Shot, string Parts, string Recording) lobbyFrame = default, inventoryFrame = default;
        (string File, string Kinds, int[] Pictured) lobbyRun = default, inventoryRun = default;
        for (var run = 0; run < Runs; run++)
        {
            var folder = Directory.CreateDirectory(Path.Combine(Folder, "lobby-" + run)).FullName;
            using var game = Lobby(folder);
            lobby.Add(CoreShare(game.Game, settle));
            if (run == 0)
            {
                lobbyFrame = Frame(game, folder, Path.Combine(folder, "lobby.calls"));
                lobbyRun = Run(game, folder, Path.Combine(folder, "lobby.frames"));
            }
            OpenInventory(game, inventoryButton);
            inventory.Add(CoreShare(game.Game, settle + zoomRest));
            if (run == 0)
            {
                inventoryFrame = Frame(game, folder, Path.Combine(folder, "inventory.calls"));
                inventoryRun = Run(game, folder, Path.Combine(folder, "inventory.frames"));
            }
        }
        var turns = Turns(x, Folder, lobbyRun.File!, inventoryRun.File!, inventoryButton);
        var (l, i) = (Median(lobby), Median(inventory));
        var checks = new List<(string Name, string Game, string Replayed, int[] Pictured, int[] Differing)>();
        foreach (var (name, share, (shot, parts, recording), frames, paired) in new[] { ("lobby", l, lobbyFrame, lobbyRun, turns[0]), ("inventory over the lobby", i, inventoryFrame, inventoryRun, turns[1]) })
        {
            var folder = Path.GetDirectoryName(shot)!;
            var (whole, part, replay) = (Bare(x, folder, shot, "redraw"), Bare(x, folder, shot, "part", parts), BareReplay(x, folder, recording, parts));
            var steady = BareReplay(x, folder, recording, parts, recording + ".parts");
            var sequence = BareRun(x, folder, frames.File);
            Report($"{name}: game {share:P0} of one core (runs {string.Join(", ", (name == "lobby" ? lobby : inventory).Select(v => v.ToString("P0", CultureInfo.InvariantCulture)))}); "
                + $"bare window redrawing it whole {whole:P0} (game {share / whole:F2}x); bare window redrawing and presenting only {parts} {part:P0} (game {share / part:F2}x); "
                + $"the same from the frame's drawing calls {replay:P0} (game {share / replay:F2}x); "
                + $"replaying the calls the game made for those rectangles in that one frame (kept backdrops copied back, what moves painted over them) {steady:P0} (game {share / steady:F2}x); "
                + $"replaying the run of {RunFrames} frames the game made ({frames.Kinds}) {sequence:P0} (game {share / sequence:F2}x; "
                + $"the run's replay against the one frame's: {sequence / steady:F2}x)");
            Report($"{name}, the game and the run's replay taking turns (the goal is judged on this one): "
                + $"{string.Join("; ", paired.Select(p => $"{p.Game:P0} against {p.Replay:P0} = {p.Game / p.Replay:F2}x"))}; "
                + $"median of the turns' ratios {Median(paired.Select(p => p.Game / p.Replay)):F2}x");
            var (replayed, differing) = CheckRun(x, folder, frames);
            checks.Add((name, frames.Kinds, replayed, frames.Pictured, differing));
            Report($"{name}, the run's replay checked: it replayed {replayed} (the game's log: {frames.Kinds}); "
                + $"pixels differing from the game's frame in frames {string.Join(", ", frames.Pictured.Zip(differing, (f, d) => $"{f}: {d}"))}");
        }
        Report($"inventory over the lobby / the lobby alone: {i / l:F2}x");
        Report($"Machine load (1, 5, 15 minutes): {string.Join(", ", File.ReadAllText("/proc/loadavg").Split(' ')[..3])} on {Environment.ProcessorCount} cores.");
        foreach (var c in checks)
        {
            Assert.True(c.Game == c.Replayed, $"The {c.Name}'s run was replayed as {c.Replayed}, where the game made {c.Game}.");
            Assert.True(c.Differing.All(d => d == 0), $"The {c.Name}'s replayed frames differ from the game's: {string.Join(", ", c.Differing)} pixels.");
        }
    }

    [BenchmarkFact]
    public void Second_start_to_the_login_scene_against_a_bare_window_opening_and_drawing_30_frames()
    {
        using var x = XvfbServer.Start();
        // What ./run.sh runs: the game compiled ahead of time.
        var published = Path.Combine(Folder, "app");
        var project = TestDatabase.FindInRepository("App/App.csproj");
        using (var publish = Process.Start(new ProcessStartInfo("dotnet", ["publish", project, "-c", "Release", "--no-build", "-o", published])
        { RedirectStandardOutput = true, RedirectStandardError = true })!)
        {
            var log = publish.StandardOutput.ReadToEnd();
            publish.WaitForExit();
            Assert.True(publish.ExitCode == 0, "The game could not be published:\n" + log);
        }
        Report($"From the process's start to the line \"Scene '2_Login' loaded.\" (the login scene built; it is drawn in that frame),");
        Report($"the data already patched by a first start; against a bare raylib program opening its window and drawing 30 frames");
        Report($"as fast as it can, from its start to its end; median of {Runs}.");
        var folder = Directory.CreateDirectory(Path.Combine(Folder, "start")).FullName;
        using (var first = ProbeProcess.StartProgram(App, folder, GameEnvironment(x, folder, FreePort())))
            WaitFor(first, "Scene '2_Login' loaded.");
        // The bare window and the two builds take turns, so that the three meet the machine's load alike. Another
        // build published ahead of time (RPG_BENCHMARK_BASELINE: its App.dll, say main's) takes its turn too, for a
        // before and after in the same run.
        var builds = new[] { ("compiled ahead of time (./run.sh)", Path.Combine(published, "App.dll")), ("as built, compiled as it runs", App) }.ToList();
        if (Environment.GetEnvironmentVariable("RPG_BENCHMARK_BASELINE") is { Length: > 0 } baseline)
            builds.Add(("baseline " + baseline, Path.GetFullPath(baseline)));
        var (bare, times) = (new List<double>(), builds.Select(_ => new List<double>()).ToArray());
        // The other builds start once unmeasured too, so that no measured start is the first of its files.
        foreach (var (_, dll) in builds.Where(b => b.Item2 != App))
        {
            using var warm = ProbeProcess.StartProgram(dll, folder, GameEnvironment(x, folder, FreePort()));
            WaitFor(warm, "Scene '2_Login' loaded.");
        }
        for (var run = 0; run < Runs; run++)
        {
            var watch = Stopwatch.StartNew();
            using (var probe = ProbeProcess.Start(folder, Display(x), "bare-start", "30"))
                Assert.True(probe.WaitForExit(wait) == 0, "The bare window failed. Output:\n" + probe.Output);
            bare.Add(watch.Elapsed.TotalMilliseconds);
            for (var k = 0; k < builds.Count; k++)
            {
                watch.Restart();
                using var game = ProbeProcess.StartProgram(builds[k].Item2, folder, GameEnvironment(x, folder, FreePort()));
                WaitFor(game, "Scene '2_Login' loaded.");
                times[k].Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        var b = Median(bare);
        for (var k = 0; k < builds.Count; k++)
        {
            var t = Median(times[k]);
            var pairs = times[k].Zip(bare, (g, p) => g / p).ToList();
            Report($"game {builds[k].Item1}: {t:F0} ms (runs {string.Join(", ", times[k].Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))}); "
                + $"bare window {b:F0} ms (runs {string.Join(", ", bare.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))}) = {t / b:F2}x; "
                + $"each run against the bare window of its turn: median {Median(pairs):F2}x");
        }
        if (builds.Count > 2)
            Report($"compiled ahead of time against the baseline: {Median(times[0]) / Median(times[2]):F2}x");
        Report($"Machine load (1, 5, 15 minutes): {string.Join(", ", File.ReadAllText("/proc/loadavg").Split(' ')[..3])} on {Environment.ProcessorCount} cores.");
    }

    void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}
