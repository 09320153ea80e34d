/*
 * Fills the LookBook that CharacterArt.Generate passes in with the suits and weapons of tiers 1 to
 * 20. For a tier, AddTo takes one Material and gives it to both routes: Suit turns it into an
 * Outfit that OutfitPainter registers, and AddWeapon registers a drawing callback around
 * WeaponPainter. The class holds no changing state, so its results depend on the prefix and the
 * tier's material alone. Generate calls AddTo before it builds the atlas and resolves the book,
 * and that order must stay, because the looks come from what the book holds by then.
 */
using Game.art.painting;
using SkiaSharp;

namespace Game.art.figures;

/// <summary>
/// The looks of the catalogue's equipment, twenty tiers of each: the four suit kinds (Armor "AD", Vest
/// "AE", Robe "AH", Cloak "AR"; heavy plate suits the Knight, the vest the Sword, the robe the Mage and the
/// cloak the Archer) and the eight weapons (sword "SM" and dagger "SS", lance "KM" and shield "KS", bow
/// "BM" and quiver "BS", staff "MM" and orb "MS"). A tier's material sets the colours, its grade how ornate
/// the piece is; weapons carry their class colour.
/// </summary>
internal static class EquipmentLooks
{
    /// <summary>
    /// Tiers count from 1 up to and including this number. With four suits and eight weapons per
    /// tier, 20 tiers add 240 looks.
    /// </summary>
    public const int Tiers = 20;

    /// <summary>
    /// The second letter of a prefix matters: AddTo reads 'M' as the main weapon and anything else
    /// as the off-hand piece, so a new row must follow that pattern. Class is the name given to
    /// Palette.OfClass for the weapon's colour.
    /// </summary>
    public static readonly (string Prefix, WeaponPainter.Kind Kind, string Class)[] Weapons =
    [
        ("SM", WeaponPainter.Kind.Sword, "Sword"), ("SS", WeaponPainter.Kind.Dagger, "Sword"),
        ("KM", WeaponPainter.Kind.Lance, "Knight"), ("KS", WeaponPainter.Kind.Shield, "Knight"),
        ("BM", WeaponPainter.Kind.Bow, "Archer"), ("BS", WeaponPainter.Kind.Quiver, "Archer"),
        ("MM", WeaponPainter.Kind.Staff, "Mage"), ("MS", WeaponPainter.Kind.Orb, "Mage"),
    ];

    /// <summary>
    /// "AR" has no case of its own in Suit and is drawn by the default one; a prefix added here
    /// without a case there would get the same coat.
    /// </summary>
    public static readonly string[] Suits = ["AD", "AE", "AH", "AR"];

    /// <summary>
    /// The tier is padded to four digits, so "KM" and 3 give "Look/KM0003".
    /// </summary>
    public static string Key(string prefix, int tier) => $"Look/{prefix}{tier:0000}";

    public static void AddTo(LookBook book)
    {
        for (var tier = 1; tier <= Tiers; tier++)
        {
            var m = Material.OfTier(tier);
            foreach (var prefix in Suits) OutfitPainter.AddLook(book, LookKind.Suit, Key(prefix, tier), Suit(prefix, m));
            foreach (var (prefix, kind, cls) in Weapons)
            {
                var look = Key(prefix, tier);
                var armament = new Armament(m, Palette.OfClass(cls), m.Grade);
                // "KM" is filed as a Weapon and "KS" as a SubWeapon, by the second letter.
                AddWeapon(book, prefix[1] == 'M' ? LookKind.Weapon : LookKind.SubWeapon, look, kind, armament);
            }
        }
    }

    /// <summary>
    /// Adds a look of a single piece, on the body part the weapon kind belongs to. The same tilt
    /// turns the bounds and the drawing, so change both together or the picture no longer fits its
    /// rectangle.
    /// </summary>
    public static void AddWeapon(LookBook book, string lookKind, string look, WeaponPainter.Kind kind, Armament armament)
    {
        var tilt = WeaponPainter.Tilt(kind);
        book.Piece(lookKind, look, WeaponPainter.Part(kind), WeaponPainter.Turned(WeaponPainter.Bounds(kind), tilt),
            c => Ink.With(c, 0, 0, tilt, 1, () => WeaponPainter.Draw(c, kind, armament)));
    }

    /// <summary>The outfit of a suit kind at a tier.</summary>
    public static Outfit Suit(string prefix, Material m)
    {
        // The grade switches details on in steps: the plate belt at 1, the vest's long sleeves at
        // 2, its pads and the robe's mantle at 3, the glow at 4. Plate pads grow steadily instead,
        // so grade 3 gives 0.075 + 0.03 = 0.105.
        var g = m.Grade;
        // Brown has a weight of 0.55 below grade 2 and 0.3 from there on, so the metal's own
        // colour shows more in the better leather.
        var leather = Tone.Of(Tone.Mix(m.Metal, SKColor.Parse("#6B4226"), g < 2 ? 0.55f : 0.3f));
        var shirt = Tone.Of(Tone.Mix(m.Cloth, SKColors.White, 0.55f));
        return prefix switch
        {
            "AD" => new Outfit
            {
                Torso = Outfit.TorsoCut.Plate,
                Sleeve = Outfit.SleeveCut.Plate,
                Leg = Outfit.LegCut.Greaves,
                Top = Tone.Of(m.Metal),
                Under = Tone.Of(m.Cloth),
                Trim = Tone.Of(m.Trim),
                Legs = Tone.Of(Tone.Mix(m.Cloth, SKColors.Black, 0.25f)),
                Boots = Tone.Of(Tone.Mix(m.Metal, SKColors.Black, 0.25f)),
                Gloves = Tone.Of(m.Metal),
                Skirt = 0.11f,
                Pads = 0.075f + g * 0.01f,
                Belt = g >= 1,
                Gem = m.Gem,
                Glow = g >= 4 ? m.Glow : null,
                Ornament = g,
            },
            "AE" => new Outfit
            {
                Torso = Outfit.TorsoCut.Vest,
                Sleeve = g >= 2 ? Outfit.SleeveCut.Long : Outfit.SleeveCut.Short,
                Leg = Outfit.LegCut.Pants,
                Top = g >= 2 ? Tone.Of(m.Metal) : leather,
                Under = shirt,
                Trim = Tone.Of(m.Trim),
                Legs = Tone.Of(Tone.Mix(m.Cloth, SKColors.Black, 0.35f)),
                Boots = leather,
                Gloves = g >= 1 ? leather : null,
                Belt = true,
                Pads = g >= 3 ? 0.07f : 0,
                Gem = m.Gem,
                Glow = g >= 4 ? m.Glow : null,
                Ornament = g,
            },
            "AH" => new Outfit
            {
                Torso = Outfit.TorsoCut.Robe,
                Sleeve = Outfit.SleeveCut.Bell,
                Leg = Outfit.LegCut.Robe,
                Top = Tone.Of(m.Cloth),
                Under = shirt,
                Trim = Tone.Of(m.Trim),
                Legs = Tone.Of(Tone.Mix(m.Cloth, SKColors.Black, 0.3f)),
                Boots = Tone.Of(Tone.Mix(m.Cloth, SKColors.Black, 0.5f)),
                Skirt = 0.27f,
                Belt = true,
                Mantle = g >= 3 ? Tone.Of(m.Metal) : null,
                Gem = m.Gem,
                Glow = g >= 4 ? m.Glow : null,
                Ornament = g,
            },
            _ => new Outfit
            {
                Torso = Outfit.TorsoCut.Coat,
                Sleeve = Outfit.SleeveCut.Long,
                Leg = Outfit.LegCut.Pants,
                Top = Tone.Of(Tone.Mix(m.Cloth, SKColor.Parse("#3E6B3A"), 0.35f)),
                Under = shirt,
                Trim = Tone.Of(m.Trim),
                Legs = Tone.Of(Tone.Mix(m.Cloth, SKColors.Black, 0.4f)),
                Boots = leather,
                Gloves = leather,
                Skirt = 0.12f,
                Belt = true,
                Mantle = Tone.Of(m.Metal),
                Gem = m.Gem,
                Glow = g >= 4 ? m.Glow : null,
                Ornament = g,
            },
        };
    }
}
