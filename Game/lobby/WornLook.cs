using Game.items;

namespace Game.lobby;

/// <summary>
/// What a character wears, worked out in one place for every figure that shows a player: the player's own
/// (from the inventory), another player's in the lobby (from their stored record) and in the online village
/// (from their appearance line). Fashion-show looks come first, then fashion looks, then the equipment's
/// (the dresser wears, per body part, the first look that has a piece for it). A fashion piece shows only
/// while its switch is on; a shown fashion suit, weapon, sub-weapon or rune hides the equipment of that kind,
/// and shown fashion hair or face take the place of the figure's own.
/// </summary>
public static class WornLook
{
    /// <summary>The looks to wear, in order, and whether the figure's own hair and face give way to fashion.</summary>
    public sealed record Outfit(List<SuitData> Looks, bool HideHair, bool HideFace);

    /// <param name="equipment">The nine equipment slots (slot 3 the weapon, slot 5 the sub-weapon); null for empty.</param>
    /// <param name="fashion">The nine fashion slots.</param>
    /// <param name="shown">The nine fashion-show slots (empty when the caller has none).</param>
    public static Outfit Of(IReadOnlyList<ItemData?> equipment, IReadOnlyList<ItemData?> fashion, IReadOnlyList<ItemData?> shown, ShowSkinFlags show)
    {
        var looks = new List<SuitData>();
        var inFront = new HashSet<WearableType>();
        var hidden = new HashSet<WearableType>();
        foreach (var item in Shown(shown, show))
        {
            inFront.Add(item.wearableType);
            if (HiddenEquipment(item.wearableType) is { } kind) hidden.Add(kind);
            Add(looks, FashionLook(item, equipment));
        }
        foreach (var item in Shown(fashion, show))
        {
            if (HiddenEquipment(item.wearableType) is { } kind) hidden.Add(kind);
            if (!inFront.Contains(item.wearableType)) Add(looks, FashionLook(item, equipment));
            if (item.wearableType is WearableType.Fashion_Face or WearableType.Fashion_Hair) inFront.Add(item.wearableType);
        }
        foreach (var item in equipment)
            if (item != null && !hidden.Contains(item.wearableType)) looks.AddRange(item.suitDataList);
        return new Outfit(looks, inFront.Contains(WearableType.Fashion_Hair), inFront.Contains(WearableType.Fashion_Face));
    }

    /// <summary>
    /// Dresses a figure: its looks, then its hair (<paramref name="hair"/>, the dresser's own status's hair when
    /// null) or none (<paramref name="removeHair"/>, the dresser's removal when null), its face
    /// (<paramref name="face"/> before it is shown) or none, then the redress.
    /// </summary>
    public static void Dress(CostumeManater dresser, Outfit outfit, Action? hair = null, Action? face = null, Action? removeHair = null)
    {
        dresser.suitDataList.Clear();
        dresser.suitDataList.AddRange(outfit.Looks);
        if (outfit.HideHair) (removeHair ?? dresser.RemoveHair)();
        else if (hair != null) hair();
        else dresser.UpdateHair();
        if (outfit.HideFace) dresser.face?.HideFace();
        else
        {
            face?.Invoke();
            dresser.face?.ShowFace();
        }
        dresser.UpdateCostume();
    }

    static IEnumerable<ItemData> Shown(IReadOnlyList<ItemData?> list, ShowSkinFlags show)
    {
        foreach (var item in list)
            if (item != null && show.Shows(item.wearableType)) yield return item;
    }

    static WearableType? HiddenEquipment(WearableType fashion) => fashion switch
    {
        WearableType.Fashion_Suit => WearableType.Suit,
        WearableType.Fashion_Weapon => WearableType.Weapon,
        WearableType.Fashion_Sub_Weapon => WearableType.Sub_Weapon,
        WearableType.Fashion_Rune => WearableType.Rune,
        _ => null,
    };

    /// <summary>
    /// A fashion piece's look: its first, except weapon and sub-weapon skins, which hold one look per class
    /// (Archer, Knight, Mage, Sword) and follow the worn weapon (equipment slot 3) or sub-weapon (slot 5);
    /// with nothing worn there they add nothing.
    /// </summary>
    static SuitData? FashionLook(ItemData item, IReadOnlyList<ItemData?> equipment)
    {
        var index = 0;
        if (item.wearableType is WearableType.Fashion_Weapon or WearableType.Fashion_Sub_Weapon)
        {
            var worn = equipment.ElementAtOrDefault(item.wearableType == WearableType.Fashion_Weapon ? 3 : 5);
            index = worn?.weaponClass switch
            {
                WeaponClass.Archer => 0,
                WeaponClass.Knight => 1,
                WeaponClass.Mage => 2,
                WeaponClass.Sword => 3,
                _ => -1,
            };
        }
        return index >= 0 ? item.suitDataList.ElementAtOrDefault(index) : null;
    }

    static void Add(List<SuitData> looks, SuitData? look)
    {
        if (look != null) looks.Add(look);
    }
}
