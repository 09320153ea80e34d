using System.Numerics;
using Platform.Rendering;

namespace DesktopProbe;

/// <summary>
/// A busy frame: 2,000 moving sprites from four textures, then 200 label quads cut from one shared atlas, as
/// the UI's text draws. Mixed sprites change texture at every quad (the worst case for batching); grouped
/// sprites come in runs of one texture, as sorting layers usually give.
/// </summary>
public sealed class BenchPicture
{
    public const int SpriteCount = 2000;
    public const int LabelCount = 200;
    const float SpriteSize = 32;

    readonly Texture[] spriteTextures;
    readonly Texture atlas;
    readonly Vector2[] origins = new Vector2[SpriteCount];
    readonly bool mixed;
    float time;

    public BenchPicture(bool mixed)
    {
        this.mixed = mixed;
        spriteTextures = [Disc(Color.Hex("#F2C14E")), Disc(Color.Hex("#4CC38A")), Disc(Color.Hex("#E0524F")), Disc(Color.Hex("#8C8C99"))];
        atlas = Stripes(1024, 512);
        var random = new Random(7);
        for (var i = 0; i < SpriteCount; i++) origins[i] = new Vector2(random.Next(0, 1240), random.Next(0, 680));
    }

    /// <summary>Every texture the picture draws with.</summary>
    public IEnumerable<Texture> Textures => [.. spriteTextures, atlas];

    public void Draw(DrawList list, float deltaTime) =>
        Quads(deltaTime, (texture, rect, uv0, uv1) => list.AddRect(texture, rect, uv0, uv1, Color.White));

    /// <summary>The frame's quads in drawing order: texture, screen rectangle and the texture's corners.</summary>
    public void Quads(float deltaTime, Action<Texture, RectF, Vector2, Vector2> quad)
    {
        time += deltaTime;
        for (var i = 0; i < SpriteCount; i++)
        {
            var texture = mixed ? spriteTextures[i % spriteTextures.Length] : spriteTextures[i * spriteTextures.Length / SpriteCount];
            var wobble = new Vector2(MathF.Sin(time * 2 + i), MathF.Cos(time * 3 + i)) * 8;
            var p = origins[i] + wobble;
            quad(texture, new RectF(p.X, p.Y, SpriteSize, SpriteSize), Vector2.Zero, Vector2.One);
        }
        for (var i = 0; i < LabelCount; i++)
        {
            // Each label is a 128x24 cell of the atlas.
            var cell = new Vector2(i % 8 * 128, i / 8 % 21 * 24);
            var uv0 = cell / new Vector2(atlas.Width, atlas.Height);
            var uv1 = (cell + new Vector2(128, 24)) / new Vector2(atlas.Width, atlas.Height);
            quad(atlas, new RectF(20 + i % 8 * 150, 20 + i / 8 * 27, 128, 24), uv0, uv1);
        }
    }

    static Texture Disc(Color color)
    {
        const int size = 64;
        var t = new Texture(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                t.SetPixel(x, y, color.WithAlpha(Math.Clamp(size / 2f - d, 0, 1)));
            }
        return t;
    }

    static Texture Stripes(int width, int height)
    {
        var t = new Texture(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                t.SetPixel(x, y, (x / 6 + y / 8) % 3 == 0 ? Color.White : Color.Clear);
        return t;
    }
}
