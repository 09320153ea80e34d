/*
 * Fills a LookBook with the fashion pieces, pairing look paths with drawing callbacks and their
 * bounds. AddTo is the entry point: it walks the fixed set, class and aura names and the wigs of a
 * JSON table, and leaves the shapes to the painters. The table is loaded once, when Suit,
 * Armament, Wigs or WigStyle first asks for it, and a missing record gets a plain fallback. A
 * set's name serves as part of the path, as key into the table and as the painter's argument.
 */
using Game.art.painting;
using Game.shell.data;
using Platform.Core;
using Platform.Data;
using SkiaSharp;

namespace Game.art.figures;

/// <summary>
/// The looks of the catalogue's fashion: six costume sets (hat, mask, wings, suit, and weapon and off-hand
/// skins with one look per class), four wigs, three face pieces and three auras.
/// </summary>
internal static class FashionLooks
{
    /// <summary>
    /// The names go into look paths and into FashionPainter's switches, so spelling and case must
    /// agree with both. A name without a case of its own there gets the default drawing, which is
    /// WINTER's for hats and masks and SAMURAI's for wings.
    /// </summary>
    public static readonly string[] Sets = ["ANGEL", "BEACH", "DEMON", "PIRATE", "SAMURAI", "WINTER"];

    /// <summary>The classes in the order of a skin's looks.</summary>
    public static readonly string[] Classes = ["Archer", "Knight", "Mage", "Sword"];

    /// <summary>
    /// AddTo indexes this with each entry of Classes, so a class added there needs a pair here or
    /// the lookup throws KeyNotFoundException.
    /// </summary>
    static readonly Dictionary<string, (WeaponPainter.Kind Main, WeaponPainter.Kind Sub)> kinds = new()
    {
        ["Archer"] = (WeaponPainter.Kind.Bow, WeaponPainter.Kind.Quiver),
        ["Knight"] = (WeaponPainter.Kind.Lance, WeaponPainter.Kind.Shield),
        ["Mage"] = (WeaponPainter.Kind.Staff, WeaponPainter.Kind.Orb),
        ["Sword"] = (WeaponPainter.Kind.Sword, WeaponPainter.Kind.Dagger),
    };

    public static readonly string[] Auras = ["FLAME", "FROST", "STAR"];

    /// <summary>The sets and wigs of Content/looks/fashion.json, read on first use.</summary>
    static readonly Lazy<(Dictionary<string, FashionSetRecord> Sets, (HairPainter.Style Style, string Color)[] Wigs)> table = new(Load);

    public static int Wigs => table.Value.Wigs.Length;

    /// <summary>The shape and colour of wig 1..<see cref="Wigs"/> (a plain brown bob when the table has none).</summary>
    public static (HairPainter.Style Style, string Color) WigStyle(int n)
    {
        var wigs = table.Value.Wigs;
        // The empty test comes first because Math.Clamp throws when its upper limit, here -1, is
        // below 0. Otherwise n is held to the table: with four wigs, 0 gives the first and 9 the
        // fourth.
        return wigs.Length == 0 ? (new(HairPainter.Fringe.Straight, HairPainter.Back.Bob, false), "#7A4A2A") : wigs[Math.Clamp(n - 1, 0, wigs.Length - 1)];
    }

    const string TableFile = "looks/fashion.json";

    static (Dictionary<string, FashionSetRecord>, (HairPainter.Style, string)[]) Load()
    {
        var json = BuiltInContent.Read(TableFile) ?? "{}";
        var sets = new Dictionary<string, FashionSetRecord>(StringComparer.Ordinal);
        // TryAdd keeps the earlier record, and the ordinal comparer makes angel and ANGEL
        // different sets.
        foreach (var record in RecordTable.Read<FashionSetRecord>(json, "sets", TableFile, r => r.Problem()))
            if (!sets.TryAdd(record.set, record)) Log.Warning($"{TableFile}: the set {record.set} is given twice; the first one is used.");
        foreach (var set in Sets.Where(s => !sets.ContainsKey(s)))
            Log.Warning($"{TableFile} has no set {set}; its suit and weapon skins are drawn plain.");
        // The position in this array becomes the number in the look path, so reordering the wigs
        // changes which one WIG_01 is.
        var wigs = RecordTable.Read<WigRecord>(json, "wigs", TableFile, r => r.Problem()).Select(r => r.ToWig()).ToArray();
        return (sets, wigs);
    }

    /// <summary>
    /// Has to keep step with the switch in FaceDecoration: the third face is its default case, so a
    /// fourth number would repeat that picture.
    /// </summary>
    public const int Faces = 3;

    public static void AddTo(LookBook book)
    {
        foreach (var set in Sets)
        {
            book.Piece(LookKind.Hat, $"Look/HAT_{set}", "Hat", FashionPainter.HatBounds, c => FashionPainter.Hat(c, set));
            book.Piece(LookKind.Mask, $"Look/MASK_{set}", "Mask", FashionPainter.MaskBounds, c => FashionPainter.Mask(c, set));
            book.Piece(LookKind.Wing, $"Look/WING_{set}", "BackFashion", FashionPainter.WingBounds, c => FashionPainter.Wings(c, set));
            OutfitPainter.AddLook(book, LookKind.FashionSuit, $"Look/FSUIT_{set}", Suit(set));
            // Fetched once per set and shared by its eight skins, two for each of four classes.
            // For ANGEL and Archer these are the Bow at Look/FWEAPON_ANGEL/Archer and the Quiver
            // at Look/FSUB_ANGEL/Archer.
            var armament = Armament(set);
            foreach (var cls in Classes)
            {
                EquipmentLooks.AddWeapon(book, LookKind.FashionWeapon, $"Look/FWEAPON_{set}/{cls}", kinds[cls].Main, armament);
                EquipmentLooks.AddWeapon(book, LookKind.FashionSubWeapon, $"Look/FSUB_{set}/{cls}", kinds[cls].Sub, armament);
            }
        }
        for (var i = 0; i < Wigs; i++)
        {
            var (style, color) = WigStyle(i + 1);
            book.Piece(LookKind.Wig, $"Look/WIG_{i + 1:00}", "Hat", HairPainter.Bounds, c => Ink.With(c, 0, 0, 0, 1, () => HairPainter.DrawWig(c, style, Tone.Of(color))));
        }
        for (var i = 1; i <= Faces; i++)
        {
            // A for loop has a single i for all its rounds, so a callback run later would see the
            // final value; the copy gives each callback its own number.
            var n = i;
            book.Piece(LookKind.Face, $"Look/FACE_{i:00}", "Mask", FacePainter.FaceBounds, c => FaceDecoration(c, n));
        }
        foreach (var aura in Auras) book.Piece(LookKind.Aura, $"Look/AURA_{aura}", "BackItem", FashionPainter.AuraBounds, c => FashionPainter.Aura(c, aura));
    }

    /// <summary>A set's weapon skins: its own metal, trim and gem, a shape of its own and a charm.</summary>
    public static Armament Armament(string set) =>
        table.Value.Sets.TryGetValue(set, out var record) ? record.weapons.ToArmament() : new Armament(Material.OfTier(1), SKColors.Gray, 0);

    /// <summary>A set's fashion suit (the bare body when the table lacks the set).</summary>
    public static Outfit Suit(string set) =>
        table.Value.Sets.TryGetValue(set, out var record) ? record.suit.ToOutfit() : OutfitPainter.Nude;

    public static void FaceDecoration(SKCanvas c, int n)
    {
        switch (n)
        {
            case 1:
                FacePainter.Face(c, 4, 1);
                using (var whiskers = Ink.Path(b =>
                {
                    // Three whiskers a side fan out: their starts are 0.025 apart and their ends
                    // 0.045, and dir sends them left from -0.2 to -0.3 or right from 0.16 to 0.26.
                    foreach (var (x, dir) in new[] { (-0.2f, -1f), (0.16f, 1f) })
                        for (var i = -1; i <= 1; i++)
                        {
                            b.MoveTo(x, -0.09f + i * 0.025f);
                            b.LineTo(x + dir * 0.1f, -0.08f + i * 0.045f);
                        }
                }))
                    Ink.Outline(c, whiskers, SKColor.Parse("#5A3426"), 0.011f);
                using (var nose = Ink.Poly(-0.055f, -0.09f, -0.015f, -0.09f, -0.035f, -0.115f)) Ink.Flat(c, nose, SKColor.Parse("#FF7A8A"));
                break;
            case 2:
                FacePainter.Face(c, 6, 1);
                foreach (var x in new[] { -0.2f, 0.13f })
                    using (var stripes = Ink.Path(b =>
                    {
                        for (var i = 0; i < 2; i++)
                        {
                            b.MoveTo(x - 0.04f, -0.07f - i * 0.04f);
                            b.LineTo(x + 0.06f, -0.06f - i * 0.04f);
                        }
                    }))
                        Ink.Outline(c, stripes, SKColor.Parse("#E0524F"), 0.018f);
                break;
            default:
                FacePainter.Face(c, 2, 1);
                using (var star = Ink.Star(0.18f, -0.09f, 0.045f, 0.02f, 5)) Ink.Shape(c, star, Tone.Of("#FFD23F"), Ink.Line * 0.6f, 0.008f);
                break;
        }
    }
}
