using Game.art.figures;
using Game.items;
using Game.player;
using Game.shell.data;
using Game.shell.signin;
using Platform.Cloud.Database;
using Platform.Rendering;

namespace Game.lobby.figures;

/// <summary>
/// Another player as a figure or a profile shows them: the public keys of their "status" (name, level,
/// class, face and hair: the only ones the rules let another player read) and what they wear from their
/// "item" record (equipment, fashion, fashion shown, the show switches). Every field is checked as it is
/// read, since the record is the other player's to write: a name is cut to what creation allows and kept
/// plain, numbers out of range and colours that do not parse give the defaults, unknown item codes wear
/// nothing. Nothing of the record ever lands in a live status object but these looks.
/// </summary>
public sealed class PublicLook
{
    public string characterName = "";
    public int level = 1;
    public WeaponClass classPlayer = WeaponClass.Sword;
    public int face_index;
    public int hair_index;
    public string hair_color = CostumeManater.DefaultHairColor;

    /// <summary>The record had a "status" part (any of its public keys).</summary>
    public bool hasStatus;

    /// <summary>The record had an "item" part.</summary>
    public bool hasItems;

    public readonly ItemData?[] equipment = new ItemData?[9];
    public readonly ItemData?[] fashion = new ItemData?[9];
    public readonly ItemData?[] fashionShown = new ItemData?[9];
    public ShowSkinFlags show = ShowSkinFlags.AllShown;

    /// <summary>
    /// Reads a player's public look on a game server. Faults with the database's error when a read fails (the
    /// rules refuse one, the server cannot be reached); a player without a record gives the defaults.
    /// </summary>
    public static async Task<PublicLook> ReadAsync(DatabaseClient database, string server, string uid)
    {
        var keys = DatabasePaths.PublicStatus.Select(k => database.Reference(DatabasePaths.PublicStatusKey(server, uid, k)).GetValueAsync()).ToList();
        var item = database.Reference(DatabasePaths.UserRecord(server, uid, DatabasePaths.Item)).GetValueAsync();
        var values = await Task.WhenAll(keys).ConfigureAwait(false);
        var status = DatabasePaths.PublicStatus.Zip(values).ToDictionary(p => p.First, p => p.Second);
        return From(status, await item.ConfigureAwait(false), ItemPoolManager.instance);
    }

    /// <summary>The look from what was read: the public status keys by name and the "item" record.</summary>
    public static PublicLook From(IReadOnlyDictionary<string, DataSnapshot> status, DataSnapshot item, ItemPoolManager? catalogue)
    {
        var look = new PublicLook();
        DataSnapshot? Key(string k) => status.TryGetValue(k, out var s) && s.Exists ? s : null;
        look.hasStatus = DatabasePaths.PublicStatus.Any(k => Key(k) != null);
        if (Key(StatusKeys.CharacterName)?.AsString() is { } name) look.characterName = PlainName(name);
        if (Key(StatusKeys.Level) is { } level) look.level = Math.Clamp(level.AsInt(1), 1, PlayerStatus.MaxLevel);
        if (Key(StatusKeys.ClassPlayer) is { } cls && Enum.IsDefined((WeaponClass)cls.AsInt(-1))) look.classPlayer = (WeaponClass)cls.AsInt();
        if (Key(StatusKeys.FaceIndex) is { } face) look.face_index = InRange(face.AsInt(-1), CharacterArt.FaceStyles);
        if (Key(StatusKeys.HairIndex) is { } hair) look.hair_index = InRange(hair.AsInt(-1), CharacterArt.HairStyles);
        if (Key(StatusKeys.HairColor)?.AsString() is { } color && color.Length == 7 && Color.TryParseHex(color, out _)) look.hair_color = color;
        if (item.Exists)
        {
            look.hasItems = true;
            look.show = ShowSkinFlags.From([.. ShowSkinFlags.Keys.Select(k => item.Child(k).AsBool(true))]);
            Fill(look.equipment, item.Child(ItemKeys.ItemSlot), catalogue);
            Fill(look.fashion, item.Child(ItemKeys.FashionSlot), catalogue);
            Fill(look.fashionShown, item.Child(ItemKeys.FashionShowSlot), catalogue);
        }
        return look;
    }

    /// <summary>What the figure wears; a figure of the lobby leaves out the fashion-show slots, as the lobby's figures always have.</summary>
    public WornLook.Outfit Outfit(bool withShown) => WornLook.Of(equipment, fashion, withShown ? fashionShown : new ItemData?[9], show);

    /// <summary>Puts the looks (and nothing else) on a figure's status, which is never the signed-in player's.</summary>
    public void CopyLookTo(PlayerStatus status)
    {
        status.isPlayer = false;
        status.characterName = characterName;
        status.level = level;
        status.LEVEL = level;
        status.classPlayer = classPlayer;
        status.face_index = face_index;
        status.hair_index = hair_index;
        status.hair_color = hair_color;
    }

    /// <summary>A name as another player may be shown by it: no control characters, no longer than creation allows.</summary>
    public static string PlainName(string name)
    {
        var plain = new string([.. name.Where(c => !char.IsControl(c))]).Trim();
        var cut = new System.Globalization.StringInfo(plain);
        return cut.LengthInTextElements <= Scene_CreateCharacter.MaxNameLength ? plain : cut.SubstringByTextElements(0, Scene_CreateCharacter.MaxNameLength);
    }

    static int InRange(int value, int count) => value >= 0 && value < count ? value : 0;

    static void Fill(ItemData?[] slots, DataSnapshot list, ItemPoolManager? catalogue)
    {
        if (catalogue == null) return;
        foreach (var entry in list.Children)
            if (int.TryParse(entry.Key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var slot)
                && slot < slots.Length && entry.AsString() is { Length: > 0 } text)
                slots[slot] = catalogue.GetItemByString(text);
    }
}
