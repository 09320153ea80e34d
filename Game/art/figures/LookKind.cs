namespace Game.art.figures;

/// <summary>The kinds of look, the keys of <see cref="CharacterArt.LookKeys"/>.</summary>
public static class LookKind
{
    /// <summary>The bare body ("Look/Nude").</summary>
    public const string Nude = "nude";

    /// <summary>Armour of the four suit kinds in twenty tiers: Armor "Look/AD0001".., Vest "Look/AE…",
    /// Robe "Look/AH…", Cloak "Look/AR…".</summary>
    public const string Suit = "suit";

    /// <summary>Main weapons: sword "Look/SM…", lance "Look/KM…", bow "Look/BM…", staff "Look/MM…".</summary>
    public const string Weapon = "weapon";

    /// <summary>Off-hand pieces: dagger "Look/SS…", shield "Look/KS…", quiver "Look/BS…", orb "Look/MS…".</summary>
    public const string SubWeapon = "sub_weapon";

    /// <summary>Fashion sets (ANGEL, BEACH, DEMON, PIRATE, SAMURAI, WINTER): "Look/HAT_PIRATE" …</summary>
    public const string Hat = "hat";
    public const string Mask = "mask";
    public const string Wing = "wing";
    public const string FashionSuit = "fashion_suit";

    /// <summary>Weapon and off-hand skins, one look per class: "Look/FWEAPON_ANGEL/Archer" …</summary>
    public const string FashionWeapon = "fashion_weapon";
    public const string FashionSubWeapon = "fashion_sub_weapon";

    /// <summary>Wigs "Look/WIG_01".. (worn with the hair removed), face pieces "Look/FACE_01".. (worn with
    /// the face hidden) and auras "Look/AURA_FLAME" ….</summary>
    public const string Wig = "wig";
    public const string Face = "face";
    public const string Aura = "aura";
}
