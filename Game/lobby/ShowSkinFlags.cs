using Game.items;
using Game.shell.data;

namespace Game.lobby;

/// <summary>
/// The nine show switches of worn fashion, in the order the item record keys them and the village's
/// appearance line sends them: a fashion piece of a kind shows only while its switch is on.
/// </summary>
public sealed record ShowSkinFlags(bool hair = true, bool face = true, bool weapon = true, bool suit = true, bool subweapon = true, bool wing = true,
    bool hair_item = true, bool face_item = true, bool rune_item = true)
{
    /// <summary>The keys of the switches in the "item" record, in order.</summary>
    public static readonly string[] Keys =
    [
        ItemKeys.ShowSkinHair, ItemKeys.ShowSkinFace, ItemKeys.ShowSkinWeapon, ItemKeys.ShowSkinSuit, ItemKeys.ShowSkinSubweapon,
        ItemKeys.ShowSkinWing, ItemKeys.ShowSkinHairItem, ItemKeys.ShowSkinFaceItem, ItemKeys.ShowSkinRuneItem,
    ];

    public static ShowSkinFlags AllShown { get; } = new();

    public bool[] ToArray() => [hair, face, weapon, suit, subweapon, wing, hair_item, face_item, rune_item];

    /// <summary>The switches from nine values in <see cref="Keys"/> order (a shorter list keeps the rest on).</summary>
    public static ShowSkinFlags From(IReadOnlyList<bool> v)
    {
        bool At(int i) => i >= v.Count || v[i];
        return new(At(0), At(1), At(2), At(3), At(4), At(5), At(6), At(7), At(8));
    }

    /// <summary>Whether a fashion piece of this kind shows; anything that is not fashion never does.</summary>
    public bool Shows(WearableType type) => type switch
    {
        WearableType.Fashion_Hat => hair,
        WearableType.Fashion_Mask => face,
        WearableType.Fashion_Weapon => weapon,
        WearableType.Fashion_Suit => suit,
        WearableType.Fashion_Sub_Weapon => subweapon,
        WearableType.Fashion_Wing => wing,
        WearableType.Fashion_Hair => hair_item,
        WearableType.Fashion_Face => face_item,
        WearableType.Fashion_Rune => rune_item,
        _ => false,
    };
}
