namespace Game.shell.data;

/// <summary>
/// The keys of a player's "item" record (<see cref="DatabasePaths.Item"/>) that the game reads or writes by
/// name in more than one place, with their stored spellings: the worn lists other players' figures are
/// dressed from, the show switches and the storage pages' levels.
/// </summary>
public static class ItemKeys
{
    /// <summary>The bag: one item string per bag slot, keyed by the slot number.</summary>
    public const string InventorySlot = "inventorySlot";

    // ---- the worn lists, one item string per slot ----

    public const string ItemSlot = "itemSlot";
    public const string FashionSlot = "fashionSlot";
    public const string FashionShowSlot = "fashionShowSlot";

    // ---- the show switches of worn fashion ----

    public const string ShowSkinHair = "showSkin_hair";
    public const string ShowSkinFace = "showSkin_face";
    public const string ShowSkinWeapon = "showSkin_weapon";
    public const string ShowSkinSuit = "showSkin_suit";
    public const string ShowSkinSubweapon = "showSkin_subweapon";
    public const string ShowSkinWing = "showSkin_wing";
    public const string ShowSkinHairItem = "showSkin_hair_item";
    public const string ShowSkinFaceItem = "showSkin_face_item";
    public const string ShowSkinRuneItem = "showSkin_rune_item";

    /// <summary>The first three storage pages, as the GM tool's character viewer shows them.</summary>
    public const string StorageSlot = "storageSlot";
    public const string StorageSlot2 = "storageSlot2";
    public const string StorageSlot3 = "storageSlot3";

    /// <summary>One switch for all worn fashion, which only the GM tool's viewer reads (true when absent).</summary>
    public const string ShowSkin = "showSkin";

    /// <summary>The purchase levels of the five storage pages, in page order.</summary>
    public static readonly IReadOnlyList<string> StorageLevels = ["storageLevel", "storage2Level", "storage3Level", "storage4Level", "storage5Level"];
}
