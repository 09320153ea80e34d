/*
 * Turns item codes into small pictures and keeps every finished one, so that a code costs a
 * drawing once and a dictionary lookup afterwards. Find reads a name through Describe, which
 * reduces the code to a kind, variant and rarity, and Make looks that triple up or has Paint draw
 * it and Place copy it onto a page. Prepare takes the same path for many names, but paints in
 * parallel outside the lock and places the results afterwards. The dictionary, the page list and
 * the slot counter are shared state and change together under one lock.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Game.art.figures;
using Game.art.painting;
using Platform.Core;
using Platform.Rendering;
using SkiaSharp;

namespace Game.art.items;

/// <summary>
/// Item icons, 64×64, drawn on demand onto shared textures (pages of 16×16 icons) and kept. The catalogue
/// names them "Icon/" + item code ("Icon/SM0003", "Icon/HAT_PIRATE", "Icon/RUNE_POW2"); the code tells
/// the kind, the tier or set, and the rarity (equipment tiers 1-4 common, 5-8 uncommon, 9-12 rare, 13-16
/// epic, 17-20 legendary). <see cref="Make"/> draws any kind directly.
/// </summary>
public static partial class ItemIcons
{
    public const int Size = 64;
    const int PerRow = 16;
    /// <summary>
    /// 1024 pixels a side, so a page holds 16 × 16 = 256 icons.
    /// </summary>
    const int PageSide = Size * PerRow;

    /// <summary>
    /// Guards made, pages and used. Paint touches none of them, which is why Prepare may run it
    /// without the lock.
    /// </summary>
    static readonly object gate = new();
    /// <summary>
    /// Keyed by what is shown rather than by item code, so codes that Describe reduces to the same
    /// triple share one sprite.
    /// </summary>
    static readonly Dictionary<(IconKind, int, Rarity), Sprite> made = [];
    static readonly List<Texture> pages = [];
    /// <summary>
    /// Slots handed out so far over all pages. It only grows: its remainder by 256 is the slot on
    /// the last page, and a remainder of zero means that a new page is due.
    /// </summary>
    static int used;

    /// <summary>The icon the catalogue names by "Icon/CODE"; a code of no known kind gets a plain bag icon
    /// and a warning; text that does not start with "Icon/" gives null.</summary>
    public static Sprite? Find(string key)
    {
        if (!key.StartsWith("Icon/", StringComparison.Ordinal))
        {
            Log.Warning($"'{key}' is not an item icon name (\"Icon/\" + item code).");
            return null;
        }
        var (kind, variant, rarity) = Describe(key[5..]);
        // The warning comes before the lookup in Make, so an unknown code warns on each call even
        // when its plain icon is already kept.
        if (kind == IconKind.Unknown) Log.Warning($"Item icon '{key}': no picture is known for this code; a plain one is used.");
        return Make(kind, variant, rarity);
    }

    /// <summary>The icon of a kind, variant (see <see cref="IconKind"/>) and rarity, drawn once.</summary>
    public static Sprite Make(IconKind kind, int variant, Rarity rarity)
    {
        // Painting happens inside the lock, so two threads asking for the same new icon cannot
        // both draw and place it; the price is that other callers wait meanwhile.
        lock (gate)
        {
            if (made.TryGetValue((kind, variant, rarity), out var sprite)) return sprite;
            return Place((kind, variant, rarity), Paint(kind, variant, rarity));
        }
    }

    /// <summary>Draws the icons of many "Icon/CODE" names at once, on all cores (a catalogue's worth takes
    /// a fraction of drawing them one by one); <see cref="Find"/> then returns them at no cost.</summary>
    public static void Prepare(IEnumerable<string> keys)
    {
        // Names without the prefix are dropped without a warning here, unlike in Find. Distinct
        // works on the described triples, so two codes with the same picture are painted once.
        var wanted = keys.Where(k => k.StartsWith("Icon/", StringComparison.Ordinal)).Select(k => Describe(k[5..])).Distinct().ToArray();
        // The lock is held just long enough to read the dictionary, and is released before the
        // slow painting starts.
        lock (gate) wanted = wanted.Where(w => !made.ContainsKey(w)).ToArray();
        var drawn = new byte[wanted.Length][];
        // Each index writes its own array element, so the parallel loop needs no lock.
        Parallel.For(0, wanted.Length, i => drawn[i] = Paint(wanted[i].Kind, wanted[i].Variant, wanted[i].Rarity));
        // The lock was free during painting, so another thread may have placed the same icon by
        // now. Without the second check it would take another slot and replace the sprite already
        // handed out.
        lock (gate)
            for (var i = 0; i < wanted.Length; i++)
                if (!made.ContainsKey(wanted[i])) Place(wanted[i], drawn[i]);
    }

    /// <summary>The frame and name colour of a rarity as "#RRGGBB".</summary>
    public static string RarityColor(Rarity rarity)
    {
        var c = IconPainter.RarityColor(rarity);
        // Two upper-case hex digits per channel; the alpha is left out.
        return $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}";
    }

    /// <summary>
    /// Integer division makes bands of four: tier 4 gives 3 / 4 = 0 (Common), tier 5 gives 1
    /// (Uncommon), tier 17 gives 4 (Legendary). The clamp keeps tiers above 20 at Legendary and
    /// those below 1 at Common.
    /// </summary>
    public static Rarity RarityOfTier(int tier) => (Rarity)Math.Clamp((tier - 1) / 4, 0, 4);

    static byte[] Paint(IconKind kind, int variant, Rarity rarity)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
        {
            // Moves the origin to the centre and flips the y axis, so the painter works from -1 to
            // 1 with y pointing up: its point (-1, 1) lands on pixel (32 - 32, 32 - 32) = (0, 0).
            canvas.Translate(Size / 2f, Size / 2f);
            canvas.Scale(Size / 2f, -Size / 2f);
            IconPainter.Draw(canvas, kind, variant, rarity);
        }
        return AtlasBuilder.Unpremultiplied(bitmap);
    }

    /// <summary>
    /// Must be called with gate held, and for an icon not yet in made. The pixels have to be 64
    /// rows of 64 four-byte pixels without padding, since the copy below steps through them that
    /// way.
    /// </summary>
    static Sprite Place((IconKind Kind, int Variant, Rarity Rarity) icon, byte[] pixels)
    {
        // True for the very first icon and again after every 256, so it has to run before used is
        // raised; the last page then always has a free slot.
        if (used % (PerRow * PerRow) == 0) pages.Add(new Texture(PageSide, PageSide, name: $"Icons {pages.Count}"));
        var page = pages[^1];
        // For example, with used at 273 the slot is 17 on the second page, which gives column 1,
        // row 1 and so x = 64, y = 64.
        var slot = used++ % (PerRow * PerRow);
        var (x, y) = (slot % PerRow * Size, slot / PerRow * Size);
        // Icon rows lie together in the source but a whole page width apart in the page, so they
        // are copied one at a time; the factor 4 is the bytes per pixel.
        for (var row = 0; row < Size; row++)
            Array.Copy(pixels, row * Size * 4, page.Pixels, ((y + row) * PageSide + x) * 4, Size * 4);
        // The changed area is given by its far edges, whereas the sprite's rectangle below takes a
        // width and height.
        page.MarkChanged(new PixelRect(x, y, x + Size, y + Size));
        var sprite = new Sprite(page, new RectF(x, y, Size, Size), new Vector2(0.5f, 0.5f), 100f, default, $"{icon.Kind} {icon.Variant} {icon.Rarity}");
        made[icon] = sprite;
        return sprite;
    }

    /// <summary>
    /// The order fixes the box variants: the position plus one, with 0 for a name not listed. Add
    /// new names at the end to keep the existing pictures.
    /// </summary>
    static readonly string[] boxes = ["STARTER", "FORGE", "UPGRADE", "RUNE", "FISH"];

    [GeneratedRegex(@"^([A-Z]+?)(\d+)$")]
    private static partial Regex CodeAndNumber();

    /// <summary>What the catalogue's item codes show.</summary>
    static (IconKind Kind, int Variant, Rarity Rarity) Describe(string code)
    {
        // Tested before everything else, so any code ending in an underscore and a set name is
        // taken as fashion. That ending also guarantees the underscore that the cut below looks
        // for.
        var set = Array.FindIndex(FashionLooks.Sets, s => code.EndsWith("_" + s, StringComparison.Ordinal));
        if (set >= 0)
        {
            // The kind is the text before the first underscore, so "HAT_PIRATE" is read as "HAT".
            // The set's position, counted from 0, becomes the variant.
            var kind = code[..code.IndexOf('_')] switch
            {
                "HAT" => IconKind.Hat,
                "MASK" => IconKind.Mask,
                "WING" => IconKind.Wing,
                "FSUIT" => IconKind.Suit,
                "FWEAPON" => IconKind.WeaponSkin,
                "FSUB" => IconKind.SubWeaponSkin,
                _ => IconKind.Unknown,
            };
            return (kind, set, Rarity.Epic);
        }
        // Auras count from 1, unlike the sets above; a name not in the list gives variant 0.
        if (code.StartsWith("AURA_", StringComparison.Ordinal))
            return (IconKind.Aura, Array.IndexOf(FashionLooks.Auras, code[5..]) + 1, Rarity.Legendary);
        // Nine characters are the prefix, three letters and one digit. The letters' position
        // divided by three is the variant: "RUNE_GRD1" finds GRD at 6, giving variant 2, and grade
        // 1 gives 1 + 1 = 2, Rare.
        if (code.StartsWith("RUNE_", StringComparison.Ordinal) && code.Length == 9 && int.TryParse(code[8..], out var grade))
            return (IconKind.Rune, "POWWISGRDLIFFURHST".IndexOf(code[5..8], StringComparison.Ordinal) / 3, (Rarity)Math.Clamp(grade + 1, 2, 4));
        // "RedSoul2" gives variant 0 and 2 + 1 = 3, Epic. Without a number after the name the code
        // falls through to Unknown, as the pattern at the end accepts capitals alone before the
        // digits.
        foreach (var (name, variant) in new[] { ("RedSoul", 0), ("YellowSoul", 1), ("WhiteSoul", 2) })
            if (code.StartsWith(name, StringComparison.Ordinal) && int.TryParse(code[name.Length..], out var t))
                return (IconKind.Soul, variant, (Rarity)Math.Clamp(t + 1, 1, 4));
        // Whole codes must be matched before the general pattern: "KEYDUN001" would fit it as
        // "KEYDUN" and 1, which the last table does not know.
        switch (code)
        {
            case "LEGENDSPINCOIN": return (IconKind.SpinCoin, 1, Rarity.Legendary);
            case "KEYDUN001": return (IconKind.Key, 1, Rarity.Rare);
            case "FORTUNETICKET01": return (IconKind.Ticket, 1, Rarity.Epic);
            case "RUNETICKET01": return (IconKind.Ticket, 2, Rarity.Rare);
            case "IRON": return (IconKind.Ore, 1, Rarity.Common);
            case "IRON2": return (IconKind.Ore, 2, Rarity.Uncommon);
            case "WOOD01": return (IconKind.Wood, 1, Rarity.Common);
            case "BAIT01": return (IconKind.Bait, 1, Rarity.Common);
            case "SKILLBOOK01": return (IconKind.Book, 1, Rarity.Epic);
            case "RESETSKILL01": return (IconKind.Scroll, 1, Rarity.Epic);
            case "RESETSTATUS01": return (IconKind.Scroll, 2, Rarity.Epic);
            case "RESETSOUL01": return (IconKind.Scroll, 3, Rarity.Epic);
        }
        if (code.StartsWith("BOX_", StringComparison.Ordinal))
            return (IconKind.Box, Array.IndexOf(boxes, code[4..]) + 1, Rarity.Rare);
        // Underscores are removed first, so "CARD_10" and "CARD10" read alike. Anything but
        // capitals followed by digits is Unknown.
        if (CodeAndNumber().Match(code.Replace("_", "", StringComparison.Ordinal)) is not { Success: true } m) return (IconKind.Unknown, 0, Rarity.Common);
        var number = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Leading zeros vanish in parsing, so "SM0003" is sword 3, Common. Families without tiers
        // have their own steps: card 10 gives 10 / 5 - 1 = 1, Uncommon, and fish 4 gives 3 / 3 + 1
        // = 2, Rare. Hair styles are shifted to count from 0.
        return m.Groups[1].Value switch
        {
            "SM" => (IconKind.Sword, number, RarityOfTier(number)),
            "SS" => (IconKind.Dagger, number, RarityOfTier(number)),
            "KM" => (IconKind.Lance, number, RarityOfTier(number)),
            "KS" => (IconKind.Shield, number, RarityOfTier(number)),
            "BM" => (IconKind.Bow, number, RarityOfTier(number)),
            "BS" => (IconKind.Quiver, number, RarityOfTier(number)),
            "MM" => (IconKind.Staff, number, RarityOfTier(number)),
            "MS" => (IconKind.Orb, number, RarityOfTier(number)),
            "AD" => (IconKind.Armor, number, RarityOfTier(number)),
            "AE" => (IconKind.Vest, number, RarityOfTier(number)),
            "AH" => (IconKind.Robe, number, RarityOfTier(number)),
            "AR" => (IconKind.Cloak, number, RarityOfTier(number)),
            "ER" => (IconKind.Earring, number, RarityOfTier(number)),
            "NK" => (IconKind.Necklace, number, RarityOfTier(number)),
            "RG" => (IconKind.Ring, number, RarityOfTier(number)),
            "UPSTONE" => (IconKind.Stone, number, RarityOfTier(number)),
            "CYSTAL" => (IconKind.Crystal, number, (Rarity)Math.Clamp(number - 1, 0, 4)),
            "CARD" => (IconKind.Card, number, (Rarity)Math.Clamp(number / 5 - 1, 0, 4)),
            "FISH" => (IconKind.Fish, number, (Rarity)Math.Clamp((number - 1) / 3 + 1, 0, 4)),
            "ENERGY" => (IconKind.Energy, number, (Rarity)Math.Clamp(number, 0, 4)),
            "EXP" => (IconKind.Potion, number, (Rarity)Math.Clamp(number, 0, 4)),
            "COIN" => (IconKind.Coin, number, (Rarity)Math.Clamp(number - 1, 0, 4)),
            "DIAMOND" => (IconKind.Diamond, number, (Rarity)Math.Clamp(number + 1, 0, 4)),
            "HAIRSTYLE" => (IconKind.Hair, number - 1, Rarity.Rare),
            "HAIRCOLOR" => (IconKind.HairDye, number, Rarity.Uncommon),
            "WIG" => (IconKind.Wig, number, Rarity.Epic),
            "FACE" => (IconKind.FaceDecoration, number, Rarity.Epic),
            _ => (IconKind.Unknown, 0, Rarity.Common),
        };
    }
}
