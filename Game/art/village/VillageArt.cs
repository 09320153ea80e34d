using System.Numerics;
using Game.art.painting;
using Platform.Rendering;
using Platform.World2D;
using SkiaSharp;

namespace Game.art.village;

/// <summary>
/// The lobby village: a backdrop of four parallax layers and the sprites of the NPC stands and props, all
/// with their pivot at the middle of their base. Figures walk on the path at y = 0; stands and props stand
/// just behind it, at y ≈ 0.3. Keys: "Village/" + one of <see cref="Stands"/> or <see cref="Props"/>, and
/// the layers of <see cref="Layers"/>.
/// </summary>
public static class VillageArt
{
    /// <summary>The stands, by the feature they open (the lobby places them and names their NPCs).</summary>
    public static IReadOnlyList<string> Stands { get; } = StandPainter.Names;

    /// <summary>The gold ring under the player's own character in the online village.</summary>
    public const string OwnRing = "own_ring";

    public static IReadOnlyList<string> Props { get; } = ["tree", "pine", "lamp", "fountain", "bush", "fence"];

    /// <summary>Back to front: sky, mountains, hills, the ground strip with the path.</summary>
    public static IReadOnlyList<BackdropLayer> Layers { get; } =
    [
        new("Village/sky", 1f, -1f, 24f),
        new("Village/mountains", 0.8f, 0.4f, 32f),
        new("Village/hills", 0.5f, 0.2f, 32f),
        new("Village/ground", 0f, -BackdropPainter.FeetAbove, 16f),
    ];

    const float PixelsPerUnit = 64f;

    static readonly Lazy<SpriteLibrary> library = new(Generate);

    public static SpriteLibrary Library => library.Value;

    public static string Key(string name) => "Village/" + name;

    public const string DungeonStone = "dungeon_stone";
    public const string StonePiece = "stone_piece";
    public const string DiamondPiece = "diamond_piece";

    internal static SpriteLibrary Generate()
    {
        var atlas = new AtlasBuilder("Village", PixelsPerUnit);
        AddLayer(atlas, Layers[0], 12f, 16f, c => BackdropPainter.Sky(c, 24f, 12f, "#5DA9F0", "#CFEFFF", 11));
        AddLayer(atlas, Layers[1], 5f, 40f, c =>
        {
            using var far = BackdropPainter.Ridge(32f, 1.2f, 4.8f, 21, 6, sharp: true);
            BackdropPainter.Layer(c, far, "#8FA8D8", "#B8C8E8", "#EEF3FF");
        });
        AddLayer(atlas, Layers[2], 4f, 48f, c =>
        {
            using var hills = BackdropPainter.Ridge(32f, 1.4f, 3.0f, 33, 5, sharp: false);
            BackdropPainter.Layer(c, hills, "#7CC46A", "#4E9A4E");
            foreach (var x in new[] { 3f, 9.5f, 17f, 24f, 29.5f })
                Ink.With(c, x, 1.5f + Noise.Fractal(x / 32f * 5, 33, 4, 5) * 1.4f, 0, 0.55f, () => BackdropPainter.Tree(c, pine: false, "#3F8A3F"));
        });
        AddLayer(atlas, Layers[3], BackdropPainter.GroundHeight, PixelsPerUnit, c => BackdropPainter.Ground(c, 16f, "#6CC25A", "#8A5A3B", "#E2C796", 41));
        foreach (var stand in Stands) atlas.Add(Key(stand), StandPainter.Bounds, c => StandPainter.Draw(c, stand));
        atlas.Add(Key("tree"), new RectF(-1.1f, -0.05f, 2.2f, 2.6f), c => BackdropPainter.Tree(c, pine: false));
        atlas.Add(Key("pine"), new RectF(-1.0f, -0.05f, 2.0f, 2.7f), c => BackdropPainter.Tree(c, pine: true, "#3F8A5A"));
        atlas.Add(Key("lamp"), new RectF(-0.9f, -0.05f, 1.8f, 3.0f), BackdropPainter.Lamp);
        atlas.Add(Key("fountain"), new RectF(-1.5f, -0.05f, 3.0f, 2.2f), BackdropPainter.Fountain);
        atlas.Add(Key("bush"), new RectF(-0.85f, -0.05f, 1.7f, 0.85f), c => BackdropPainter.Bush(c));
        atlas.Add(Key("fence"), new RectF(-1.6f, -0.05f, 3.2f, 1.05f), BackdropPainter.Fence);
        // The key dungeons' stone and the pieces its breaks throw.
        atlas.Add(Key(DungeonStone), new RectF(-1.7f, -0.05f, 3.4f, 3.0f), c =>
        {
            using var rock = Ink.Poly(-1.5f, 0, -1.6f, 1.2f, -0.9f, 2.5f, 0.2f, 2.8f, 1.2f, 2.2f, 1.6f, 1.0f, 1.4f, 0);
            Ink.Shape(c, rock, Tone.Of("#9AA0AE"), 0.06f, 0.3f);
            using var crack = Ink.Lines(-0.4f, 2.3f, -0.1f, 1.5f, 0.3f, 1.2f);
            Ink.Outline(c, crack, SKColor.Parse("#4A4458"), 0.06f);
        });
        atlas.Add(Key(StonePiece), new RectF(-0.3f, -0.3f, 0.6f, 0.6f), c =>
        {
            using var chip = Ink.Poly(-0.22f, -0.15f, -0.1f, 0.22f, 0.2f, 0.15f, 0.22f, -0.2f);
            Ink.Shape(c, chip, Tone.Of("#E8C25A"), 0.04f, 0.1f);
        });
        atlas.Add(Key(DiamondPiece), new RectF(-0.3f, -0.3f, 0.6f, 0.6f), c =>
        {
            using var gem = Ink.Poly(0, -0.26f, -0.24f, 0.05f, -0.12f, 0.22f, 0.12f, 0.22f, 0.24f, 0.05f);
            Ink.Shape(c, gem, Tone.Of("#6FD3F5"), 0.04f, 0.1f);
        });
        atlas.Add(Key(OwnRing), new RectF(-0.62f, -0.16f, 1.24f, 0.32f), c =>
        {
            using var glow = Ink.Ellipse(0, 0, 0.54f, 0.12f);
            Ink.Flat(c, glow, Palette.Gold.WithAlpha(70));
            using var ring = Ink.Ellipse(0, 0, 0.54f, 0.12f);
            Ink.Outline(c, ring, Palette.Gold, 0.045f);
        });
        var result = new SpriteLibrary();
        atlas.Build(result);
        return result;
    }

    /// <summary>A layer drawn at its own resolution with its pivot at the bottom left.</summary>
    internal static void AddLayer(AtlasBuilder atlas, BackdropLayer layer, float height, float ppu, Action<SkiaSharp.SKCanvas> draw)
    {
        var width = (int)MathF.Round(layer.Width * ppu);
        var pixels = (int)MathF.Round(height * ppu);
        atlas.AddPixels(layer.Key, width, pixels, Vector2.Zero, ppu, c =>
        {
            c.Translate(0, pixels);
            c.Scale(ppu, -ppu);
            draw(c);
        }, extrude: true);
    }
}
