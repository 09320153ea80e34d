using System.Diagnostics;
using Game.items;
using Game.shell.data;
using Game.shell.language;
using Game.shell.signin;
using Platform.Cloud.Database;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI.Drawing;
using Tests.Database;
using Tests.Engine;
using Xunit.Abstractions;

namespace Tests.items;

/// <summary>
/// The main thread's share of an idle frame of the open inventory (the developer inventory scene: the real
/// catalogue, the dressed figure, the tooltip of one item, shaped text): the frame's logic, the building of its
/// draw list and its comparison with the frame on screen, as the window runs them, measured headless. "Before" adds what every frame did until canvases
/// laid out only when marked: a full layout of every canvas and a walk over all its texts. Run with
/// RPG_BENCHMARK=1 dotnet test Tests/Tests.csproj -c Release --filter "FullyQualifiedName~InventoryFrameBenchmark" --logger "console;verbosity=detailed"
/// </summary>
[Trait("Category", "Benchmark")]
public class InventoryFrameBenchmark(ITestOutputHelper output) : EngineFixture
{
    const int Frames = 600;
    const int Runs = 3;

    [BenchmarkFact]
    public void Main_thread_time_of_an_idle_inventory_frame_before_and_after_laying_out_only_what_changed()
    {
        UiSetup.UseShapedText();
        var saved = DatabaseClient.Default;
        try
        {
            Runtime.LoadSceneNow(Runtime.Register(InventoryDevScene.SceneName, InventoryDevScene.Build));
            Runtime.RunFrames(120);
            var before = new List<(double Frame, double Layout)>();
            var after = new List<(double Frame, double Layout)>();
            for (var run = 0; run < Runs; run++)
            {
                before.Add(Measure(fullLayoutEveryFrame: true));
                after.Add(Measure(fullLayoutEveryFrame: false));
            }
            var (bf, bl) = before.OrderBy(m => m.Frame).ElementAt(Runs / 2);
            var (af, al) = after.OrderBy(m => m.Frame).ElementAt(Runs / 2);
            Report($"Idle frame of the open inventory, {Frames} frames, median of {Runs} runs: logic (GameRuntime.Step), the draw list "
                + "(FrameRenderer.Build) and its comparison with the frame on screen (PresentedFrame).");
            Report($"before (every canvas laid out every frame): {bf * 1000:F3} ms a frame, layout {bl * 1000:F3} ms = {bl / bf:P0} of the frame");
            Report($"after (laid out only when something changed): {af * 1000:F3} ms a frame, no layout pass in {Frames * Runs} frames "
                + $"({al / af:P0} of the frame); after / before = {af / bf:F2}x");
        }
        finally
        {
            DatabaseClient.Default = saved;
            Online_LoadData.ClearReferences();
        }
    }

    /// <summary>Seconds a frame for the whole frame and for its layout.</summary>
    (double Frame, double Layout) Measure(bool fullLayoutEveryFrame)
    {
        var layout = new Stopwatch();
        var passes = Canvas.LayoutPasses;
        var onScreen = new PresentedFrame();
        var frame = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
        {
            Runtime.Step();
            if (fullLayoutEveryFrame)
            {
                layout.Start();
                Canvas.ForceUpdateCanvases();
                layout.Stop();
            }
            var list = FrameRenderer.Build();
            if (onScreen.ChangedArea(list, Screen.Width, Screen.Height) != null) onScreen.Remember(list, Screen.Width, Screen.Height);
        }
        frame.Stop();
        // Laid out only when marked, an idle frame lays out nothing at all.
        if (!fullLayoutEveryFrame) Assert.Equal(passes, Canvas.LayoutPasses);
        return (frame.Elapsed.TotalSeconds / Frames, layout.Elapsed.TotalSeconds / Frames);
    }

    void Report(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }
}
