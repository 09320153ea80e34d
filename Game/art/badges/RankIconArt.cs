/*
 * Draws small round pictures in code and serves them as sprites from one shared library. The first
 * use of Icons or LoadingPortrait runs Generate, which queues a painter for each page and medal
 * pair plus the hourglass, then builds them into the library. Lookups go by string key, so Key and
 * LoadingKey tie drawing to reading. Painters work in units with y upwards, inside a one-unit
 * square centred on the origin.
 */
using Game.art.painting;
using Platform.Rendering;
using Platform.World2D;
using SkiaSharp;

namespace Game.art.badges;

/// <summary>
/// The rankings' marks, drawn by code once on first use: for each page (power, level, chapter, guild) the medals
/// of ranks 1, 2 and 3 (gold, silver and bronze on two ribbon tails) with the page's emblem on them (a sword, a
/// star, a flag, a banner); and the picture a portrait shows while an uploaded picture downloads (an hourglass).
/// </summary>
public static class RankIconArt
{
    /// <summary>
    /// Medal has a case for pages 0 to 2 and draws page 3 by default, so a fifth page would repeat
    /// the banner until it gets its own case.
    /// </summary>
    public const int Pages = 4;
    public const int Medals = 3;

    const float PixelsPerUnit = 64f;

    static readonly RectF Bounds = new(-0.5f, -0.5f, 1f, 1f);

    /// <summary>
    /// Must stay lazy: Generate reads Metals, whose initializer stands further down and has not yet
    /// run when this field is set.
    /// </summary>
    static readonly Lazy<SpriteLibrary> library = new(Generate);

    /// <summary>The three medals of a page, rank 1 first.</summary>
    public static Sprite[] Icons(int page) => [.. Enumerable.Range(0, Medals).Select(m => library.Value.Find(Key(page, m))!)];

    /// <summary>The picture a portrait shows while its picture downloads.</summary>
    public static Sprite LoadingPortrait => library.Value.Find(LoadingKey)!;

    /// <summary>
    /// Both numbers count from 0, so rank 1 of page 2 is "Rank/2/0".
    /// </summary>
    public static string Key(int page, int medal) => "Rank/" + page + "/" + medal;

    const string LoadingKey = "Rank/Loading";

    /// <summary>
    /// Each direct call paints a new library; only the lazy field shares one.
    /// </summary>
    public static SpriteLibrary Generate()
    {
        var atlas = new AtlasBuilder("Rank Icons", PixelsPerUnit);
        for (var p = 0; p < Pages; p++)
            for (var m = 0; m < Medals; m++)
            {
                // The lambda captures variables, not values. Without these copies, a painter run
                // after the loops would see p = 4 and m = 3, past the end of Metals.
                var (page, medal) = (p, m);
                atlas.Add(Key(p, m), Bounds, c => Medal(c, page, medal));
            }
        atlas.Add(LoadingKey, Bounds, Hourglass);
        var result = new SpriteLibrary();
        atlas.Build(result);
        return result;
    }

    /// <summary>
    /// Indexed by medal, so it needs at least Medals entries, best rank first.
    /// </summary>
    static readonly string[] Metals = ["#F2C14E", "#C9CED8", "#C27A3A"];

    static void Medal(SKCanvas c, int page, int medal)
    {
        // Tails come first so that the disc, whose lower edge is at 0.08 − 0.38 = −0.3, covers
        // their tops and leaves the ends down to −0.48 showing. Multiplying x by side mirrors the
        // shape.
        foreach (var side in new[] { -1f, 1f })
            using (var tail = Ink.Poly(0.04f * side, -0.05f, 0.3f * side, -0.05f, 0.34f * side, -0.48f, 0.2f * side, -0.38f, 0.08f * side, -0.48f))
                Ink.Shape(c, tail, Tone.Of(side < 0 ? "#E0524F" : "#3E5A9A"), 0.035f, 0.04f);
        var metal = Tone.Of(Metals[medal]);
        using (var disc = Ink.Circle(0, 0.08f, 0.38f)) Ink.Shape(c, disc, metal, 0.045f, 0.07f);
        using (var rim = Ink.Circle(0, 0.08f, 0.29f)) Ink.Outline(c, rim, metal.Dark, 0.03f);
        Ink.Shine(c, -0.2f, 0.26f, -0.04f, 0.36f, 0.05f);
        // Emblems keep within the rim's radius of 0.29 around (0, 0.08).
        var mark = Tone.Mix(metal.Line, SKColors.Black, 0.25f);
        switch (page)
        {
            case 0:
                using (var blade = Ink.Poly(-0.045f, -0.1f, 0.045f, -0.1f, 0.045f, 0.22f, 0, 0.3f, -0.045f, 0.22f)) Ink.Flat(c, blade, mark);
                using (var guard = Ink.Rect(-0.13f, -0.13f, 0.13f, -0.08f, 0.02f)) Ink.Flat(c, guard, mark);
                using (var grip = Ink.Rect(-0.03f, -0.2f, 0.03f, -0.13f)) Ink.Flat(c, grip, mark);
                break;
            case 1:
                using (var star = Ink.Star(0, 0.07f, 0.2f, 0.09f, 5)) Ink.Flat(c, star, mark);
                break;
            case 2:
                using (var pole = Ink.Rect(-0.12f, -0.17f, -0.08f, 0.26f)) Ink.Flat(c, pole, mark);
                using (var flag = Ink.Poly(-0.08f, 0.26f, 0.17f, 0.17f, -0.08f, 0.06f)) Ink.Flat(c, flag, mark);
                break;
            default:
                using (var banner = Ink.Poly(-0.14f, 0.26f, 0.14f, 0.26f, 0.14f, -0.06f, 0, -0.16f, -0.14f, -0.06f)) Ink.Flat(c, banner, mark);
                // Painted in the disc's own base colour, so the star looks cut out of the banner.
                using (var inner = Ink.Star(0, 0.08f, 0.08f, 0.035f, 4)) Ink.Flat(c, inner, metal.Base);
                break;
        }
    }

    static void Hourglass(SKCanvas c)
    {
        using (var back = Ink.Circle(0, 0, 0.44f)) Ink.Shape(c, back, Tone.Of("#2B2F5C"), 0.04f, 0.05f);
        var wood = Tone.Of("#8A5A2B");
        using (var glass = Ink.Poly(-0.17f, 0.24f, 0.17f, 0.24f, 0.03f, 0, 0.17f, -0.24f, -0.17f, -0.24f, -0.03f, 0))
            Ink.Shape(c, glass, Tone.Of("#C9E4F2"), 0.03f, 0.03f);
        using (var sand = Ink.Poly(-0.11f, -0.22f, 0.11f, -0.22f, 0, -0.1f)) Ink.Flat(c, sand, SKColor.Parse("#F2C14E"));
        using (var top = Ink.Poly(-0.09f, 0.16f, 0.09f, 0.16f, 0, 0.06f)) Ink.Flat(c, top, SKColor.Parse("#F2C14E"));
        // Each y is a bar's lower edge: the bars span 0.25 to 0.3 and −0.29 to −0.24, capping the
        // glass, which ends at ±0.24.
        foreach (var y in new[] { 0.25f, -0.29f })
            using (var bar = Ink.Rect(-0.23f, y, 0.23f, y + 0.05f, 0.02f))
                Ink.Shape(c, bar, wood, 0.025f, 0.02f);
    }
}
