using System.Diagnostics;
using Game.art.figures;
using Game.art.items;
using Game.art.monsters;
using Game.art.village;
using Platform.Data;
using Platform.Rendering;
using Platform.World2D;
using Xunit.Abstractions;

namespace Tests.art;

/// <summary>Not a timed test: run with --filter Category=Benchmark (in Release) to print how long each group
/// of art takes to draw the first time (each is drawn on first use and kept), against the plain form of having
/// the same pictures: decoding them from PNG files held in memory (what shipping them as files would cost).</summary>
[Trait("Category", "Benchmark")]
public class ArtBenchmark(ITestOutputHelper output)
{
    [Fact]
    public void Generation_times()
    {
        var total = Stopwatch.StartNew();
        var generated = 0.0;
        var decoded = 0.0;
        void Group(string what, Func<IEnumerable<Sprite>> draw)
        {
            var watch = Stopwatch.StartNew();
            var sprites = draw().ToList();
            var drawn = watch.Elapsed.TotalMilliseconds;
            var textures = sprites.Select(s => s.Texture).Distinct().ToList();
            var files = textures.Select(t => PictureCodec.EncodePng(new RgbaTexture(t.Width, t.Height, t.Pixels))).ToList();
            watch.Restart();
            foreach (var file in files) Assert.NotNull(PictureCodec.Decode(file));
            var loaded = watch.Elapsed.TotalMilliseconds;
            generated += drawn;
            decoded += loaded;
            output.WriteLine($"{what}: drawn in {drawn:F0} ms; the same {textures.Count} pictures ({textures.Sum(t => t.Width * t.Height) / 1e6:F1} Mpixel) "
                + $"decoded from PNG in {loaded:F0} ms = {drawn / loaded:F1}x");
        }
        Group("character (rig parts, 16 faces x 4, 18 hair styles, 323 looks)", () => CharacterArt.Generate().Library.Sprites);
        Group("monsters (12 bodies, crown, auras)", () => MonsterArt.Generate().Sprites);
        Group("village (4 layers, 10 stands, 6 props)", () => VillageArt.Generate().Sprites);
        foreach (var biome in BiomeArt.Biomes) Group($"biome {biome} (4 layers)", () => BiomeArt.Generate(biome).Sprites);
        Group($"{Game.art.icons.SkillArt.Themes.Count * Game.art.icons.SkillArt.Symbols.Count} skill icons", () => Game.art.icons.SkillArt.Generate().Sprites);
        var icons = ArtTests.CatalogueIcons();
        Group($"{icons.Count} item icons of the catalogue, prepared together", () =>
        {
            ItemIcons.Prepare(icons);
            return icons.Select(ItemIcons.Find).OfType<Sprite>();
        });
        output.WriteLine($"all: {total.Elapsed.TotalMilliseconds:F0} ms; drawing {generated:F0} ms against decoding the same pictures {decoded:F0} ms = {generated / decoded:F1}x");
    }
}
