
namespace Game.art.items;

/// <summary>What an item icon shows. The variant given with it is the tier (1..20) for equipment and
/// stones, the costume set (0..5: Angel, Beach, Demon, Pirate, Samurai, Winter) for fashion, the style for
/// hair and faces, and a size or colour number (from 1) for the rest.</summary>
public enum IconKind
{
    Sword, Dagger, Lance, Shield, Bow, Quiver, Staff, Orb,
    Armor, Vest, Robe, Cloak, Ring, Earring, Necklace, Rune, Aura,
    Potion, Energy, Box, Key, Ticket, Ore, Wood, Crystal, Stone, Card, Fish, Bait,
    Hat, Mask, Wing, Suit, WeaponSkin, SubWeaponSkin, Hair, HairDye, Wig, FaceDecoration,
    Coin, Diamond, Scroll, Book, Soul, SpinCoin, Unknown,
}
