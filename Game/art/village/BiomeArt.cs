/*
 * Gives each battle biome a description of its four layers and a sprite library holding them.
 * Layers says where a layer sits and how wide it is; Generate paints pictures of the same widths
 * with BackdropPainter and packs them under the same keys. Library is the way in: it looks the
 * biome up and lets its lazy entry call Generate once. The indices 0 to 3 in Generate follow the
 * order in Layers, so reordering that list means reordering the painting too.
 */
using Game.art.painting;
using Platform.World2D;
using SkiaSharp;

namespace Game.art.village;

/// <summary>
/// Battle backdrops of the biomes "meadow", "desert" (with ruins) and "snow": four parallax layers each,
/// "Biome/{biome}/sky", "/far", "/near" and "/ground", laid out like the village's (figures on y = 0).
/// Each biome is drawn the first time it is asked for.
/// </summary>
public static class BiomeArt
{
    /// <summary>
    /// Has to stay above the dictionary: static initialisers run in the order they are written, and
    /// the next one reads this list.
    /// </summary>
    public static IReadOnlyList<string> Biomes { get; } = ["meadow", "desert", "snow"];

    static readonly Dictionary<string, Lazy<SpriteLibrary>> libraries =
        Biomes.ToDictionary(b => b, b => new Lazy<SpriteLibrary>(() => Generate(b)));

    /// <summary>The layers of a biome, back to front.</summary>
    public static IReadOnlyList<BackdropLayer> Layers(string biome) =>
    [
        new($"Biome/{biome}/sky", 1f, -1f, 24f),
        new($"Biome/{biome}/far", 0.75f, 0.3f, 32f),
        new($"Biome/{biome}/near", 0.45f, 0.1f, 32f),
        new($"Biome/{biome}/ground", 0f, -BackdropPainter.FeetAbove, 16f),
    ];

    /// <summary>The sprites of a biome; null (with nothing drawn) for a biome that does not exist.</summary>
    public static SpriteLibrary? Library(string biome) => libraries.TryGetValue(biome, out var lazy) ? lazy.Value : null;

    /// <summary>
    /// Paints anew on each call; the caching is in Library's lazy entries. Here an unknown name
    /// isn't refused but gets the meadow's colours and shapes.
    /// </summary>
    internal static SpriteLibrary Generate(string biome)
    {
        var layers = Layers(biome);
        var atlas = new AtlasBuilder("Biome " + biome, 64f);
        // Derived from the length of the name: 102 for "meadow" and for "desert", 68 for "snow".
        // Each later layer adds 1, 2 or 3 to get a pattern of its own.
        var seed = biome.Length * 17;
        var (skyTop, skyBottom) = biome switch { "desert" => ("#F2A65A", "#FFE3B0"), "snow" => ("#8FB8E8", "#EAF4FF"), _ => ("#4FA3F0", "#D6F1FF") };
        // The 24 repeats the layer's Width, as do the 32 and 16 below. If the two differ, the
        // copies no longer join.
        VillageArt.AddLayer(atlas, layers[0], 12f, 16f, c => BackdropPainter.Sky(c, 24f, 12f, skyTop, skyBottom, seed, snow: biome == "snow"));
        VillageArt.AddLayer(atlas, layers[1], 5f, 40f, c =>
        {
            using var far = BackdropPainter.Ridge(32f, 1.0f, biome == "desert" ? 3.0f : 4.8f, seed + 1, biome == "desert" ? 4 : 7, sharp: biome != "desert");
            switch (biome)
            {
                case "desert": BackdropPainter.Layer(c, far, "#E8B878", "#D9955A"); break;
                case "snow": BackdropPainter.Layer(c, far, "#C8D8F0", "#9AB0D8", "#FFFFFF"); break;
                default: BackdropPainter.Layer(c, far, "#7FA0D8", "#A8C0E8", "#E8F0FF"); break;
            }
        });
        VillageArt.AddLayer(atlas, layers[2], 4.4f, 48f, c =>
        {
            // The noise calls that place ruins and trees repeat this seed, 5 features and width,
            // so that they stand on this very ridge. Change them together.
            using var near = BackdropPainter.Ridge(32f, 1.2f, 2.6f, seed + 2, 5, sharp: false);
            switch (biome)
            {
                case "desert":
                    BackdropPainter.Layer(c, near, "#E0A868", "#C98A50");
                    // With noise 0.5 the ridge is at 1.9 and the ruin at 1.8, and its foot goes
                    // 0.3 deeper. Truncating x gives seeds 4, 12, 21 and 28: the odd one becomes
                    // columns, the others arches.
                    foreach (var x in new[] { 4f, 12f, 21f, 28f }) Ruin(c, x, 1.3f + Noise.Fractal(x / 32f * 5, seed + 2, 4, 5) * 1.0f, (int)x);
                    break;
                case "snow":
                    BackdropPainter.Layer(c, near, "#F4F8FF", "#C8D8EE");
                    // Scaled to 0.6 a pine is 0.51 wide to each side, so with x from 2 to 29 none
                    // crosses an edge and no wrapped copy is needed.
                    foreach (var x in new[] { 2f, 6f, 11f, 15f, 19.5f, 25f, 29f })
                        Ink.With(c, x, 1.3f + Noise.Fractal(x / 32f * 5, seed + 2, 4, 5) * 1.2f, 0, 0.6f, () => BackdropPainter.Tree(c, pine: true, "#2F6A5A", snow: true));
                    break;
                default:
                    BackdropPainter.Layer(c, near, "#6CC25A", "#3F8A3F");
                    // The trees at 26.5 and 30 are pines, the other four have round crowns.
                    foreach (var x in new[] { 3f, 8f, 14.5f, 20f, 26.5f, 30f })
                        Ink.With(c, x, 1.3f + Noise.Fractal(x / 32f * 5, seed + 2, 4, 5) * 1.2f, 0, 0.6f, () => BackdropPainter.Tree(c, pine: x > 25, "#3F8A3F"));
                    break;
            }
        });
        VillageArt.AddLayer(atlas, layers[3], BackdropPainter.GroundHeight, 64f, c =>
        {
            switch (biome)
            {
                case "desert": BackdropPainter.Ground(c, 16f, "#F0C987", "#B07A48", "#E8D2A8", seed + 3); break;
                case "snow": BackdropPainter.Ground(c, 16f, "#FFFFFF", "#7A8AA8", "#DDE8F5", seed + 3); break;
                default: BackdropPainter.Ground(c, 16f, "#7CCB5A", "#7A5A3B", "#D9C08A", seed + 3); break;
            }
        });
        var result = new SpriteLibrary();
        atlas.Build(result);
        return result;
    }

    /// <summary>Broken columns and an arch of sandstone, half sunk in the dunes.</summary>
    static void Ruin(SKCanvas c, float x, float y, int seed)
    {
        var stone = Tone.Of("#D9B98A");
        // An even seed gives one arch, an odd one three columns.
        if (seed % 2 == 0)
        {
            using var arch = Ink.Path(b =>
            {
                b.MoveTo(x - 1.1f, y - 0.3f);
                b.LineTo(x - 1.1f, y + 1.4f);
                b.QuadTo(x, y + 2.3f, x + 1.1f, y + 1.4f);
                // The right side breaks off in a slanted edge between y + 0.6 and y + 0.8, while
                // the left leg goes down to y - 0.3 into the sand.
                b.LineTo(x + 1.1f, y + 0.6f);
                b.LineTo(x + 0.7f, y + 0.8f);
                b.LineTo(x + 0.7f, y + 1.3f);
                b.QuadTo(x, y + 1.85f, x - 0.7f, y + 1.3f);
                b.LineTo(x - 0.7f, y - 0.3f);
                b.Close();
            });
            Ink.Shape(c, arch, stone, 0.03f, 0.1f);
            return;
        }
        for (var i = 0; i < 3; i++)
        {
            // For hashes from 0 to 1 the heights run from 0.8 to 2.2, each with a jagged top.
            var h = 0.8f + Noise.Hash(i, seed) * 1.4f;
            var cx = x - 0.8f + i * 0.8f;
            using var column = Ink.Poly(cx - 0.2f, y - 0.3f, cx - 0.2f, y + h, cx - 0.05f, y + h - 0.12f, cx + 0.08f, y + h + 0.05f, cx + 0.2f, y + h - 0.08f, cx + 0.2f, y - 0.3f);
            Ink.Shape(c, column, stone, 0.03f, 0.06f);
            using var flutes = Ink.Lines(cx - 0.05f, y - 0.2f, cx - 0.05f, y + h - 0.2f);
            Ink.Outline(c, flutes, stone.Dark, 0.03f);
        }
    }
}
