using System.Diagnostics;
using Platform.Engine;
using Xunit.Abstractions;

namespace Tests.Engine;

/// <summary>Not a timed test: run with --filter Category=Benchmark (in Release) to print the figures. 10,000
/// objects with a per-frame update on the engine's frame loop, against the plain form of the same work: a list
/// of 10,000 objects whose virtual update a loop calls with the frame time.</summary>
[Trait("Category", "Benchmark")]
public class EngineBenchmark(ITestOutputHelper output) : EngineFixture
{
    const int Objects = 10_000;
    const int Frames = 5_000;
    const int Runs = 3;

    public sealed class Mover : Behaviour
    {
        float phase;
        protected override void OnUpdate() => phase += Clock.DeltaTime;
    }

    abstract class PlainUpdatable
    {
        public abstract void Update(float deltaTime);
    }

    sealed class PlainMover : PlainUpdatable
    {
        float phase;
        public override void Update(float deltaTime) => phase += deltaTime;
    }

    [Fact]
    public void Ten_thousand_updating_objects()
    {
        for (var i = 0; i < Objects; i++) new SceneObject("Mover").AddBehaviour<Mover>();
        Runtime.RunFrames(100);
        var plain = new List<PlainUpdatable>();
        for (var i = 0; i < Objects; i++) plain.Add(new PlainMover());
        var engine = new List<double>();
        var bare = new List<double>();
        for (var run = 0; run < Runs; run++)
        {
            var watch = Stopwatch.StartNew();
            Runtime.RunFrames(Frames);
            engine.Add(Frames / watch.Elapsed.TotalSeconds);
            watch.Restart();
            for (var f = 0; f < Frames; f++)
                for (var i = 0; i < plain.Count; i++) plain[i].Update(1 / 60f);
            bare.Add(Frames / watch.Elapsed.TotalSeconds);
        }
        var (e, p) = (engine.Order().ElementAt(Runs / 2), bare.Order().ElementAt(Runs / 2));
        output.WriteLine($"{Objects:N0} objects updated every frame, {Frames:N0} frames, median of {Runs}: engine {e:N0} frames/s, "
            + $"a plain loop over a list calling a virtual update {p:N0} frames/s = {e / p:F2}x");
        Assert.True(e > 0);
    }
}
