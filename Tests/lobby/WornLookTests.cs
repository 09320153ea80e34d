/*
 * Checks WornLook.Of against a table in which each row pairs a factory for an Outfit with the
 * looks and hiding it must give. The theory calls the factory, and Worn passes the three slot
 * arrays and the switches to WornLook.Of, then flattens the looks into one space-separated string
 * that is easy to compare. An Outfit starts with empty slots and all switches on, so a row sets up
 * just what differs. Wearing and Off change the outfit in place and return it, so they can be
 * chained.
 */
using Game.items;
using Game.lobby;

namespace Tests.lobby;

/// <summary>
/// What a figure of another player wears, over a fixture of the three slot sets (nine equipment, nine fashion,
/// nine fashion shown) and the nine show switches: the looks in order (shown fashion, fashion, equipment) and
/// whether the figure's own hair and face give way.
/// </summary>
public class WornLookTests
{
    /// <summary>
    /// With one look the look's name is the code itself; with more, each gets its index, so looks:
    /// 2 and code "W" give "W/0" and "W/1". The expected strings rely on this to tell which look
    /// was picked.
    /// </summary>
    static ItemData Item(string code, WearableType type, WeaponClass weaponClass = WeaponClass.Sword, int looks = 1) => new()
    {
        itemCode = code,
        wearableType = type,
        weaponClass = weaponClass,
        suitDataList = [.. Enumerable.Range(0, looks).Select(i => new SuitData { name = looks == 1 ? code : code + "/" + i })],
    };

    // A fashion weapon and sub-weapon carry one look per class of the worn weapon: Archer, Knight, Mage, Sword.
    static ItemData FashionWeapon(string code = "FW", int looks = 4) => Item(code, WearableType.Fashion_Weapon, looks: looks);

    /// <summary>The fixture: each case puts its items in the 27 slots and sets its switches.</summary>
    public sealed class Outfit
    {
        /// <summary>
        /// The position in an array matters: the cases keep the weapon in Equipment[3], the suit in
        /// Equipment[4] and fashion weapons in position 2 of Fashion or Shown.
        /// </summary>
        public readonly ItemData?[] Equipment = new ItemData?[9], Fashion = new ItemData?[9], Shown = new ItemData?[9];
        /// <summary>
        /// An array of its own for each outfit, so switching a flag off in one case can't affect
        /// another.
        /// </summary>
        public bool[] Flags = [.. Enumerable.Repeat(true, 9)];

        /// <summary>
        /// Null leaves slot 3 empty, while WeaponClass.None puts in a weapon that has no class; the
        /// cases cover both. The suit "S" goes into slot 4 either way, which is why it turns up in
        /// results without a weapon.
        /// </summary>
        public Outfit Wearing(WeaponClass? weapon)
        {
            Equipment[3] = weapon is { } c ? Item("W", WearableType.Weapon, c, looks: 2) : null;
            Equipment[4] = Item("S", WearableType.Suit);
            return this;
        }

        /// <summary>
        /// Takes one of the flag positions declared below and can be chained to switch off several.
        /// </summary>
        public Outfit Off(int flag)
        {
            Flags[flag] = false;
            return this;
        }

        /// <summary>
        /// Names are joined in the order WornLook.Of returns them, so the comparison covers order
        /// as well as content. An outfit that draws nothing gives an empty string.
        /// </summary>
        public (string Looks, bool HideHair, bool HideFace) Worn()
        {
            var o = WornLook.Of(Equipment, Fashion, Shown, ShowSkinFlags.From(Flags));
            return (string.Join(" ", o.Looks.Select(l => l.name)), o.HideHair, o.HideFace);
        }
    }

    // Flag positions, in the order of the item record's keys.
    const int Hat = 0, Mask = 1, Weapon = 2, SuitFlag = 3, Wing = 5, HairItem = 6, FaceItem = 7;

    /// <summary>
    /// Each row holds a description used in the failure message, the outfit factory, the expected
    /// look names, and whether the figure's own hair and face are hidden.
    /// </summary>
    public static TheoryData<string, Func<Outfit>, string, bool, bool> Cases => new()
    {
        {
            "all nine switches off: only equipment, every covered kind too, own hair and face",
            () =>
            {
                // The equipped items come out in slot order: 3 gives W/0 and W/1, 4 gives S, 5
                // gives SUB and 7 gives RUNE.
                var o = new Outfit().Wearing(WeaponClass.Sword);
                o.Equipment[5] = Item("SUB", WearableType.Sub_Weapon);
                o.Equipment[7] = Item("RUNE", WearableType.Rune);
                o.Shown[0] = Item("HAT1", WearableType.Fashion_Hat);
                o.Fashion[2] = FashionWeapon();
                o.Fashion[3] = Item("FS", WearableType.Fashion_Suit);
                o.Fashion[4] = Item("FSUB", WearableType.Fashion_Sub_Weapon, looks: 4);
                o.Fashion[6] = Item("FACE", WearableType.Fashion_Face);
                o.Fashion[7] = Item("HAIR", WearableType.Fashion_Hair);
                o.Fashion[8] = Item("FRUNE", WearableType.Fashion_Rune);
                // Replaces the whole array with false values, so none of the shown or fashion
                // items above may be drawn, and the hair and face pieces may not hide the figure's
                // own.
                o.Flags = new bool[9];
                return o;
            },
            "W/0 W/1 S SUB RUNE", false, false
        },
        {
            "a hat shown and a hat worn, hats on: only the shown one",
            () =>
            {
                // Both arrays hold a hat at position 0, and the shown one replaces the worn one
                // instead of being drawn with it.
                var o = new Outfit();
                (o.Shown[0], o.Fashion[0]) = (Item("HAT1", WearableType.Fashion_Hat), Item("HAT2", WearableType.Fashion_Hat));
                return o;
            },
            "HAT1", false, false
        },
        {
            "the same with hats off: neither",
            () =>
            {
                var o = new Outfit().Off(Hat);
                (o.Shown[0], o.Fashion[0]) = (Item("HAT1", WearableType.Fashion_Hat), Item("HAT2", WearableType.Fashion_Hat));
                return o;
            },
            "", false, false
        },
        {
            "a fashion weapon shown over a sword: its Sword look, not the sword's",
            () =>
            {
                var o = new Outfit().Wearing(WeaponClass.Sword);
                // The class of the weapon in slot 3 picks the look: Sword is last of the four,
                // index 3, hence "FW/3". Neither W/0 nor W/1 remains.
                o.Shown[2] = FashionWeapon();
                return o;
            },
            "FW/3 S", false, false
        },
        {
            "the same over a bow: its Archer look",
            () =>
            {
                var o = new Outfit().Wearing(WeaponClass.Archer);
                // The same fashion weapon over an Archer weapon takes index 0, so the choice
                // depends on the equipped weapon, not on the fashion item.
                o.Shown[2] = FashionWeapon();
                return o;
            },
            "FW/0 S", false, false
        },
        {
            "no weapon in slot 3: no weapon piece at all, the worn fashion weapon neither",
            () =>
            {
                // Without an equipped weapon there is no class to choose a look by, so both
                // fashion weapons are dropped and the suit alone is left.
                var o = new Outfit().Wearing(null);
                (o.Shown[2], o.Fashion[2]) = (FashionWeapon(), FashionWeapon("FW2"));
                return o;
            },
            "S", false, false
        },
        {
            "a weapon of no class in slot 3: no weapon drawn",
            () =>
            {
                // Here slot 3 is filled, but class None matches no look, and the weapon's own W/0
                // and W/1 aren't drawn either.
                var o = new Outfit().Wearing(WeaponClass.None);
                o.Shown[2] = FashionWeapon();
                return o;
            },
            "S", false, false
        },
        {
            "a fashion weapon worn only, over a knight's weapon: its Knight look, the weapon left out",
            () =>
            {
                var o = new Outfit().Wearing(WeaponClass.Knight);
                // Knight is index 1, hence "FW/1"; a fashion weapon that is worn but not shown
                // follows the same rule as a shown one.
                o.Fashion[2] = FashionWeapon();
                return o;
            },
            "FW/1 S", false, false
        },
        {
            "weapons off: the fashion weapons ignored, the equipped weapon whole",
            () =>
            {
                // With the switch off, the equipped weapon draws both of its own looks, as it
                // would with no fashion weapon at all.
                var o = new Outfit().Wearing(WeaponClass.Knight).Off(Weapon);
                (o.Shown[2], o.Fashion[2]) = (FashionWeapon(), FashionWeapon("FW2"));
                return o;
            },
            "W/0 W/1 S", false, false
        },
        {
            "a fashion weapon with too few looks for the class draws nothing, and still covers the weapon",
            () =>
            {
                var o = new Outfit().Wearing(WeaponClass.Sword);
                // Sword needs index 3 but the item has just indexes 0 and 1. The lookup must come
                // up empty without failing, and the sword stays covered.
                o.Fashion[2] = FashionWeapon(looks: 2);
                return o;
            },
            "S", false, false
        },
        {
            "a hair piece worn, hair pieces on: drawn, and the figure's own hair goes",
            () =>
            {
                var o = new Outfit();
                // A hair piece both adds its look and sets the hide-hair result; the next case
                // shows that switching it off undoes both.
                o.Fashion[7] = Item("HAIR", WearableType.Fashion_Hair);
                return o;
            },
            "HAIR", true, false
        },
        {
            "the same with hair pieces off: the figure's own hair, not the piece",
            () =>
            {
                var o = new Outfit().Off(HairItem);
                o.Fashion[7] = Item("HAIR", WearableType.Fashion_Hair);
                return o;
            },
            "", false, false
        },
        {
            "a face piece shown: the figure's face hidden",
            () =>
            {
                var o = new Outfit();
                // Tests the Shown array; the following case puts the same piece in Fashion and
                // must give the same result.
                o.Shown[6] = Item("FACE", WearableType.Fashion_Face);
                return o;
            },
            "FACE", false, true
        },
        {
            "a face piece worn: the figure's face hidden",
            () =>
            {
                var o = new Outfit();
                o.Fashion[6] = Item("FACE", WearableType.Fashion_Face);
                return o;
            },
            "FACE", false, true
        },
        {
            "two fashion suits worn, none shown: both, in slot order, over no suit",
            () =>
            {
                // Wearing(null) still equips the suit S, so its absence from the result shows that
                // the fashion suits cover it. Two pieces of one kind within Fashion are both kept,
                // by position: 1 before 3.
                var o = new Outfit().Wearing(null);
                (o.Fashion[1], o.Fashion[3]) = (Item("FS1", WearableType.Fashion_Suit), Item("FS2", WearableType.Fashion_Suit));
                return o;
            },
            "FS1 FS2", false, false
        },
        {
            "shown, then worn, then equipment; a switched-off suit shows the armour, masks and wings follow theirs",
            () =>
            {
                // With suits and masks off, FS and MASK are left out and the equipped suit S is
                // drawn again. What remains comes in array order: WING from Shown, HAT from
                // Fashion, then W/0, W/1 and S from Equipment.
                var o = new Outfit().Wearing(WeaponClass.Mage).Off(SuitFlag).Off(Mask);
                (o.Shown[5], o.Fashion[3], o.Fashion[1], o.Fashion[0]) =
                    (Item("WING", WearableType.Fashion_Wing), Item("FS", WearableType.Fashion_Suit), Item("MASK", WearableType.Fashion_Mask), Item("HAT", WearableType.Fashion_Hat));
                o.Flags[Wing] = true;
                o.Flags[FaceItem] = true;
                return o;
            },
            "WING HAT W/0 W/1 S", false, false
        },
    };

    /// <summary>
    /// The factory is called once for the comparison and again for the message, each time building
    /// a new outfit, so neither call sees changes made by the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_figure_wears_what_its_slots_and_switches_show(string what, Func<Outfit> outfit, string looks, bool hideHair, bool hideFace) =>
        Assert.True((looks, hideHair, hideFace) == outfit().Worn(), what + ": " + outfit().Worn());
}
