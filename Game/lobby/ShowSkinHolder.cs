using Game.items;
using Game.shell.data;
using Platform.Engine;

namespace Game.lobby;

/// <summary>
/// The nine show switches of a character whose worn items dress a figure: the signed-in player's item store
/// and the duel opponent's copy hold them alike. A fashion piece of a kind shows only while its switch is on;
/// each switch is keyed in the "item" record by its own name (<see cref="ShowSkinFlags.Keys"/>).
/// </summary>
public abstract class ShowSkinHolder : Behaviour
{
    public bool showSkin_hair = true;
    public bool showSkin_face = true;
    public bool showSkin_weapon = true;
    public bool showSkin_suit = true;
    public bool showSkin_subweapon = true;
    public bool showSkin_wing = true;
    public bool showSkin_hair_item = true;
    public bool showSkin_face_item = true;
    public bool showSkin_rune_item = true;

    /// <summary>The nine switches as one value; setting it sets all nine.</summary>
    public ShowSkinFlags ShowSkins
    {
        get => new(showSkin_hair, showSkin_face, showSkin_weapon, showSkin_suit, showSkin_subweapon, showSkin_wing,
            showSkin_hair_item, showSkin_face_item, showSkin_rune_item);
        set => (showSkin_hair, showSkin_face, showSkin_weapon, showSkin_suit, showSkin_subweapon, showSkin_wing,
            showSkin_hair_item, showSkin_face_item, showSkin_rune_item) =
            (value.hair, value.face, value.weapon, value.suit, value.subweapon, value.wing, value.hair_item, value.face_item, value.rune_item);
    }

    /// <summary>The switch stored under a key of <see cref="ShowSkinFlags.Keys"/>; any other key is a fault of the caller.</summary>
    public ref bool ShowSkin(string key)
    {
        switch (key)
        {
            case ItemKeys.ShowSkinHair: return ref showSkin_hair;
            case ItemKeys.ShowSkinFace: return ref showSkin_face;
            case ItemKeys.ShowSkinWeapon: return ref showSkin_weapon;
            case ItemKeys.ShowSkinSuit: return ref showSkin_suit;
            case ItemKeys.ShowSkinSubweapon: return ref showSkin_subweapon;
            case ItemKeys.ShowSkinWing: return ref showSkin_wing;
            case ItemKeys.ShowSkinHairItem: return ref showSkin_hair_item;
            case ItemKeys.ShowSkinFaceItem: return ref showSkin_face_item;
            case ItemKeys.ShowSkinRuneItem: return ref showSkin_rune_item;
            default: throw new ArgumentException($"\"{key}\" is not a show switch.", nameof(key));
        }
    }

    /// <summary>Dresses a figure from the equipment, the worn fashion and the shown fashion, with these switches (see <see cref="WornLook"/>).</summary>
    protected void DressWithShowSkins(CostumeManater costumeManater, IEnumerable<Slot?> equipment, IEnumerable<Slot?> fashion, IEnumerable<Slot?> shown) =>
        WornLook.Dress(costumeManater, WornLook.Of(CharacterInventory.Items(equipment), CharacterInventory.Items(fashion), CharacterInventory.Items(shown), ShowSkins));
}
