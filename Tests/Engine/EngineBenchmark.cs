using System.Diagnostics;
using Platform.Engine;
using Xunit.Abstractions;

namespace Tests.Engine;

/// <summary>Not a timed test: run with --filter Category=Benchmark to print the figure.</summary>
[Trait("Category", "Benchmark")]
public class EngineBenchmark(ITestOutputHelper output) : EngineFixture
{
    public sealed class Mover : Behaviour
    {
        float phase;
        protected override void OnUpdate() => phase += Clock.DeltaTime;
    }

    [Fact]
    public void Ten_thousand_updating_objects()
    {
        for (var i = 0; i < 10_000; i++) new SceneObject("Mover").AddBehaviour<Mover>();
        Runtime.RunFrames(100);
        var watch = Stopwatch.StartNew();
        const int frames = 5_000;
        Runtime.RunFrames(frames);
        var fps = frames / watch.Elapsed.TotalSeconds;
        output.WriteLine($"10,000 objects: {fps:N0} frames per second");
        Assert.True(fps > 0);
    }
}
