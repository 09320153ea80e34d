using System.Globalization;
using Xunit.Abstractions;

namespace Tests.Desktop;

/// <summary>Not a timed test: run with --filter Category=Benchmark (in Release) to print the figures. 2,000
/// sprites from four textures and 200 labels from one atlas, unthrottled, under Xvfb with software GL: the
/// engine's window (draw list, painter, frame loop) against a bare raylib program drawing the same quads with
/// raylib's own textured-rectangle call, in the same run; median of three of each.</summary>
[Trait("Category", "Benchmark")]
public class DesktopBenchmark(ITestOutputHelper output) : ProbeFixture
{
    [Theory]
    [InlineData("grouped")]
    [InlineData("mixed")]
    public void Frames_per_second_with_2000_sprites_and_200_labels(string order)
    {
        using var x = XvfbServer.Start();
        double Fps(string mode)
        {
            using var probe = ProbeProcess.Start(Folder, new Dictionary<string, string?> { ["DISPLAY"] = x.Display }, mode, order, "600");
            Assert.True(probe.WaitForExit(TimeSpan.FromMinutes(2)) == 0, "The benchmark failed. Output:\n" + probe.Output);
            return double.Parse(probe.Output.Split('\n').Single(l => l.StartsWith("fps ", StringComparison.Ordinal))[4..], CultureInfo.InvariantCulture);
        }
        var engine = new List<double>();
        var bare = new List<double>();
        for (var run = 0; run < 3; run++)
        {
            engine.Add(Fps("bench"));
            bare.Add(Fps("bare-bench"));
        }
        var (e, b) = (engine.Order().ElementAt(1), bare.Order().ElementAt(1));
        output.WriteLine($"{order} sprites: engine {e:F1} frames per second, bare raylib {b:F1} = {e / b:F2}x");
        Assert.True(e > 0);
    }
}
