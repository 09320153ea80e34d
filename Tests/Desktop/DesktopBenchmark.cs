using System.Globalization;
using Xunit.Abstractions;

namespace Tests.Desktop;

/// <summary>Not a timed test: run with --filter Category=Benchmark (in Release) to print the figures. 2,000
/// sprites from four textures and 200 labels from one atlas, unthrottled, under Xvfb with software GL.</summary>
[Trait("Category", "Benchmark")]
public class DesktopBenchmark(ITestOutputHelper output) : ProbeFixture
{
    [Theory]
    [InlineData("grouped")]
    [InlineData("mixed")]
    public void Frames_per_second_with_2000_sprites_and_200_labels(string order)
    {
        using var x = XvfbServer.Start();
        using var probe = ProbeProcess.Start(Folder, new Dictionary<string, string?> { ["DISPLAY"] = x.Display }, "bench", order, "600");
        Assert.True(probe.WaitForExit(TimeSpan.FromMinutes(2)) == 0, "The benchmark failed. Output:\n" + probe.Output);
        var fps = double.Parse(probe.Output.Split('\n').Single(l => l.StartsWith("fps ", StringComparison.Ordinal))[4..], CultureInfo.InvariantCulture);
        output.WriteLine($"{order} sprites: {fps:F1} frames per second");
        Assert.True(fps > 0);
    }
}
