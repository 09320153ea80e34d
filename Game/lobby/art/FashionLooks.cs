/*
 * Registers the drawn looks of fashion items in a LookBook, each under a "Look/..." key. AddTo is
 * the entry point: it walks the name tables and hands the book bounds and a painting callback for
 * single pieces, while suits go through OutfitPainter and weapon skins through EquipmentLooks. The
 * set name ties a costume together, since the same string forms the keys and selects the hat,
 * mask, wings, Suit and Armament. Suit and Armament only describe shapes and colours, whereas
 * FaceDecoration paints straight onto the canvas it is given.
 */
using SkiaSharp;

namespace Game.lobby.art;

/// <summary>
/// The looks of the catalogue's fashion: six costume sets (hat, mask, wings, suit, and weapon and off-hand
/// skins with one look per class), four wigs, three face pieces and three auras.
/// </summary>
internal static class FashionLooks
{
    /// <summary>
    /// Each name becomes part of a key and is also the value Armament and Suit switch on. Both have
    /// a case for the first five names and let WINTER fall to the default, so a name added here
    /// without its own cases gets the winter suit and weapons.
    /// </summary>
    public static readonly string[] Sets = ["ANGEL", "BEACH", "DEMON", "PIRATE", "SAMURAI", "WINTER"];

    /// <summary>The classes in the order of a skin's looks.</summary>
    public static readonly string[] Classes = ["Archer", "Knight", "Mage", "Sword"];

    /// <summary>
    /// Keyed by the names in Classes. AddTo reads it with the indexer, so a class listed there but
    /// absent here throws KeyNotFoundException while the book is being filled.
    /// </summary>
    static readonly Dictionary<string, (WeaponPainter.Kind Main, WeaponPainter.Kind Sub)> kinds = new()
    {
        ["Archer"] = (WeaponPainter.Kind.Bow, WeaponPainter.Kind.Quiver),
        ["Knight"] = (WeaponPainter.Kind.Lance, WeaponPainter.Kind.Shield),
        ["Mage"] = (WeaponPainter.Kind.Staff, WeaponPainter.Kind.Orb),
        ["Sword"] = (WeaponPainter.Kind.Sword, WeaponPainter.Kind.Dagger),
    };

    /// <summary>
    /// Each name ends a key, as in "Look/AURA_FLAME", and is passed to FashionPainter.Aura to
    /// choose the drawing.
    /// </summary>
    public static readonly string[] Auras = ["FLAME", "FROST", "STAR"];

    /// <summary>
    /// The position gives the wig its number: index 0 is WIG_01 and index 3 is WIG_04. Reordering
    /// the rows changes what existing keys show.
    /// </summary>
    static readonly (HairPainter.Style Style, string Color)[] wigs =
    [
        (new(HairPainter.Fringe.Straight, HairPainter.Back.Braid, false), "#9A5530"),
        (new(HairPainter.Fringe.Spiky, HairPainter.Back.Spiky, true), "#E0524F"),
        (new(HairPainter.Fringe.Straight, HairPainter.Back.Twin, false), "#FF8FC8"),
        (new(HairPainter.Fringe.Swept, HairPainter.Back.Mane, false), "#DCE3EC"),
    ];

    /// <summary>
    /// Taken from the table, so the count follows when a row is added.
    /// </summary>
    public static int Wigs => wigs.Length;

    /// <summary>The shape and colour of wig 1..4.</summary>
    public static (HairPainter.Style Style, string Color) WigStyle(int n) => wigs[Math.Clamp(n - 1, 0, wigs.Length - 1)];

    /// <summary>
    /// Must agree with the cases of FaceDecoration: its default draws number 3, so raising this to
    /// 4 alone would register FACE_04 with the same drawing as FACE_03.
    /// </summary>
    public const int Faces = 3;

    /// <summary>
    /// Makes 82 registrations: twelve for each of the six sets (hat, mask, wings, suit and two
    /// weapon skins for each of four classes), then four wigs, three faces and three auras.
    /// </summary>
    public static void AddTo(LookBook book)
    {
        foreach (var set in Sets)
        {
            // The callback captures the loop's set, which foreach makes anew on each pass, so it
            // keeps its own name even if it is run after the loop has moved on.
            book.Piece(LookKind.Hat, $"Look/HAT_{set}", "Hat", FashionPainter.HatBounds, c => FashionPainter.Hat(c, set));
            book.Piece(LookKind.Mask, $"Look/MASK_{set}", "Mask", FashionPainter.MaskBounds, c => FashionPainter.Mask(c, set));
            book.Piece(LookKind.Wing, $"Look/WING_{set}", "BackFashion", FashionPainter.WingBounds, c => FashionPainter.Wings(c, set));
            OutfitPainter.AddLook(book, LookKind.FashionSuit, $"Look/FSUIT_{set}", Suit(set));
            // Built once per set and shared by its eight weapon looks, so metal, trim, gem and
            // charm match across the classes; only the weapon kind differs.
            var armament = Armament(set);
            foreach (var cls in Classes)
            {
                // The class name ends the key, as in "Look/FWEAPON_ANGEL/Archer". WornLook picks a
                // skin's look by position, 0 Archer to 3 Sword, so an item's list must hold these
                // looks in the order of Classes.
                EquipmentLooks.AddWeapon(book, LookKind.FashionWeapon, $"Look/FWEAPON_{set}/{cls}", kinds[cls].Main, armament);
                EquipmentLooks.AddWeapon(book, LookKind.FashionSubWeapon, $"Look/FSUB_{set}/{cls}", kinds[cls].Sub, armament);
            }
        }
        for (var i = 0; i < wigs.Length; i++)
        {
            // Copied into locals of this pass because the callback must not read wigs[i] itself: i
            // is shared by the whole loop and ends at 4, past the table.
            var (style, color) = wigs[i];
            book.Piece(LookKind.Wig, $"Look/WIG_{i + 1:00}", "Hat", HairPainter.Bounds, c => Ink.With(c, 0, 0, 0, 1, () => HairPainter.DrawWig(c, style, Tone.Of(color))));
        }
        for (var i = 1; i <= Faces; i++)
        {
            // A for loop has one variable for all its passes, so a callback holding i and run
            // after the loop would see 4 and draw the default face for every key. The copy fixes
            // the number.
            var n = i;
            book.Piece(LookKind.Face, $"Look/FACE_{i:00}", "Mask", FacePainter.FaceBounds, c => FaceDecoration(c, n));
        }
        foreach (var aura in Auras) book.Piece(LookKind.Aura, $"Look/AURA_{aura}", "BackItem", FashionPainter.AuraBounds, c => FashionPainter.Aura(c, aura));
    }

    /// <summary>A set's weapon skins: its own metal, trim and gem, a shape of its own and a charm.</summary>
    public static Armament Armament(string set) => set switch
    {
        "ANGEL" => new(Skin("#F4F6FF", "#F2C14E", "#7DF9FF", "#FFF6C8"), SKColor.Parse("#F6D365"), 7, c => FashionPainter.Feather(c, 0, -0.05f, -20, 0.35f)),
        "BEACH" => new(Skin("#5EC8E5", "#FFB35C", "#FF6F91", null), SKColor.Parse("#FF8A3D"), 9, c => FashionPainter.Flower(c, 0, 0, 0.05f, SKColor.Parse("#FF7AA8"))),
        "DEMON" => new(Skin("#3A2440", "#E0524F", "#FF3B3B", "#FF4A4A"), SKColor.Parse("#7A2340"), 8, c =>
        {
            // The path holds native Skia memory, so it is made inside the callback and released as
            // soon as that drawing is done.
            using var star = Ink.Star(0, 0, 0.05f, 0.02f, 4);
            Ink.Shape(c, star, Tone.Of("#E0524F"), Ink.Line * 0.6f, 0.01f);
        }),
        "PIRATE" => new(Skin("#C9CED6", "#F2C14E", "#E0524F", null), SKColor.Parse("#2B2438"), 6, c => FashionPainter.Skull(c, 0, 0, 0.045f)),
        "SAMURAI" => new(Skin("#E8ECF2", "#2A2A34", "#E0524F", null), SKColor.Parse("#A8282A"), 5, c =>
        {
            // A four-cornered shape that widens from 0.04 at y 0.02 to 0.07 at y -0.09.
            using var tassel = Ink.Poly(-0.02f, 0.02f, 0.02f, 0.02f, 0.035f, -0.09f, -0.035f, -0.09f);
            Ink.Shape(c, tassel, Tone.Of("#E0524F"), Ink.Line * 0.6f, 0.01f);
        }),
        _ => new(Skin("#BFEFFF", "#FFFFFF", "#7FDBFF", "#DFF8FF"), SKColor.Parse("#4A7BD9"), 10, c => FashionPainter.Snowflake(c, 0, 0, 0.05f)),
    };

    /// <summary>
    /// The metal colour fills two of the material's colour places, so a skin has a single metal
    /// tone. A null glow stays null instead of being parsed, and a malformed colour string makes
    /// SKColor.Parse throw.
    /// </summary>
    static Material Skin(string metal, string trim, string gem, string? glow) =>
        new("Fashion", SKColor.Parse(metal), SKColor.Parse(metal), SKColor.Parse(trim), SKColor.Parse(gem), glow == null ? null : SKColor.Parse(glow), 4);

    /// <summary>
    /// Returns a new Outfit on each call. Properties a set leaves out keep the defaults of Outfit,
    /// as with BEACH, which names no gloves, skirt or belt.
    /// </summary>
    public static Outfit Suit(string set) => set switch
    {
        "ANGEL" => new Outfit
        {
            Torso = Outfit.TorsoCut.Robe,
            Sleeve = Outfit.SleeveCut.Bell,
            Leg = Outfit.LegCut.Robe,
            Top = Tone.Of("#F7F5FF"),
            Under = Tone.Of("#FFFFFF"),
            Trim = Tone.Of("#F2C14E"),
            Legs = Tone.Of("#E6E2F2"),
            Boots = Tone.Of("#F2C14E"),
            Skirt = 0.28f,
            Belt = true,
            Mantle = Tone.Of("#FFFFFF"),
            Gem = SKColor.Parse("#7DF9FF"),
            Glow = SKColor.Parse("#FFF3B0"),
            Ornament = 4,
        },
        "BEACH" => new Outfit
        {
            Torso = Outfit.TorsoCut.Shirt,
            Sleeve = Outfit.SleeveCut.Short,
            Leg = Outfit.LegCut.Shorts,
            Top = Tone.Of("#FF8A3D"),
            Under = Tone.Of("#FFF1D6"),
            Trim = Tone.Of("#4FD1C5"),
            Legs = Tone.Of("#2E86C1"),
            Boots = Tone.Of("#C98A4A"),
            Ornament = 1,
            Emblem = c => FashionPainter.Flower(c, 0.02f, 0.0f, 0.06f, SKColor.Parse("#FFF1D6")),
        },
        "DEMON" => new Outfit
        {
            Torso = Outfit.TorsoCut.Plate,
            Sleeve = Outfit.SleeveCut.Plate,
            Leg = Outfit.LegCut.Greaves,
            Top = Tone.Of("#3A2A44"),
            Under = Tone.Of("#5A1E32"),
            Trim = Tone.Of("#E0524F"),
            Legs = Tone.Of("#2A1A2E"),
            Boots = Tone.Of("#2A1A2E"),
            Gloves = Tone.Of("#3A2A44"),
            Skirt = 0.12f,
            Pads = 0.1f,
            Belt = true,
            Gem = SKColor.Parse("#FF3B3B"),
            Glow = SKColor.Parse("#FF4A4A"),
            Ornament = 4,
        },
        "PIRATE" => new Outfit
        {
            Torso = Outfit.TorsoCut.Coat,
            Sleeve = Outfit.SleeveCut.Long,
            Leg = Outfit.LegCut.Pants,
            Top = Tone.Of("#A8282A"),
            Under = Tone.Of("#F4F0E6"),
            Trim = Tone.Of("#F2C14E"),
            Legs = Tone.Of("#3A3448"),
            Boots = Tone.Of("#2A2030"),
            Gloves = null,
            Skirt = 0.2f,
            Belt = true,
            Ornament = 2,
        },
        "SAMURAI" => new Outfit
        {
            Torso = Outfit.TorsoCut.Plate,
            Sleeve = Outfit.SleeveCut.Plate,
            Leg = Outfit.LegCut.Pants,
            Top = Tone.Of("#A8282A"),
            Under = Tone.Of("#2A2A34"),
            Trim = Tone.Of("#F2C14E"),
            Legs = Tone.Of("#3A3A48"),
            Boots = Tone.Of("#2A2A34"),
            Gloves = Tone.Of("#2A2A34"),
            Skirt = 0.16f,
            Pads = 0.09f,
            Belt = true,
            Ornament = 1,
            Emblem = c =>
            {
                using var mon = Ink.Circle(0.03f, 0.02f, 0.05f);
                Ink.Shape(c, mon, Tone.Of("#F2C14E"), Ink.Line * 0.7f, 0.01f);
            },
        },
        _ => new Outfit
        {
            Torso = Outfit.TorsoCut.Coat,
            Sleeve = Outfit.SleeveCut.Long,
            Leg = Outfit.LegCut.Pants,
            Top = Tone.Of("#4A7BD9"),
            Under = Tone.Of("#FFFFFF"),
            Trim = Tone.Of("#FFFFFF"),
            Legs = Tone.Of("#2E4A7A"),
            Boots = Tone.Of("#8A5A3B"),
            Gloves = Tone.Of("#E0524F"),
            Skirt = 0.16f,
            Belt = false,
            Mantle = Tone.Of("#F4F6FA"),
            Ornament = 1,
        },
    };

    /// <summary>
    /// Paints face piece n. WornLook hides the figure's own face while a fashion face shows, so
    /// each case paints a face first and then its marks, which would be covered in the reverse
    /// order.
    /// </summary>
    public static void FaceDecoration(SKCanvas c, int n)
    {
        switch (n)
        {
            case 1:
                FacePainter.Face(c, 4, 1);
                using (var whiskers = Ink.Path(b =>
                {
                    foreach (var (x, dir) in new[] { (-0.2f, -1f), (0.16f, 1f) })
                        for (var i = -1; i <= 1; i++)
                        {
                            // Three strokes a side fan outward: they start 0.025 apart and end
                            // 0.045 apart. On the left, dir -1 takes them from x -0.2 to -0.3; on
                            // the right they run from 0.16 to 0.26.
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
                            // Two parallel strokes per side, 0.1 long in x and 0.04 apart in y;
                            // for x = -0.2 they run from -0.24 to -0.14.
                            b.MoveTo(x - 0.04f, -0.07f - i * 0.04f);
                            b.LineTo(x + 0.06f, -0.06f - i * 0.04f);
                        }
                    }))
                        Ink.Outline(c, stripes, SKColor.Parse("#E0524F"), 0.018f);
                break;
            // Draws number 3 and also takes any number outside 1 and 2, so an unknown n still
            // yields a face.
            default:
                FacePainter.Face(c, 2, 1);
                using (var star = Ink.Star(0.18f, -0.09f, 0.045f, 0.02f, 5)) Ink.Shape(c, star, Tone.Of("#FFD23F"), Ink.Line * 0.6f, 0.008f);
                break;
        }
    }
}
