using System.Diagnostics;
using Game.lobby.art;
using Xunit.Abstractions;

namespace Tests.lobby.art;

/// <summary>Not a timed test: run with --filter Category=Benchmark (in Release) to print how long each group
/// of art takes to draw the first time (each is drawn on first use and kept).</summary>
[Trait("Category", "Benchmark")]
public class ArtBenchmark(ITestOutputHelper output)
{
    [Fact]
    public void Generation_times()
    {
        var total = Stopwatch.StartNew();
        Time("character (rig parts, 16 faces x 4, 18 hair styles, 323 looks)", () => CharacterArt.Generate());
        Time("monsters (12 bodies, crown, auras)", () => MonsterArt.Generate());
        Time("village (4 layers, 10 stands, 6 props)", () => VillageArt.Generate());
        foreach (var biome in BiomeArt.Biomes) Time($"biome {biome} (4 layers)", () => BiomeArt.Generate(biome));
        var icons = ArtTests.CatalogueIcons();
        Time($"{icons.Count} item icons of the catalogue, prepared together", () => ItemIcons.Prepare(icons));
        output.WriteLine($"all: {total.Elapsed.TotalMilliseconds:F0} ms");
    }

    void Time(string what, Action draw)
    {
        var watch = Stopwatch.StartNew();
        draw();
        output.WriteLine($"{what}: {watch.Elapsed.TotalMilliseconds:F0} ms");
    }
}
