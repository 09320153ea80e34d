using System.Globalization;
using Game.items;
using Game.lobby;
using Game.lobby.art;
using Game.player;
using Game.shell.data;
using Game.shell.signin;
using Platform.Cloud.Database;
using Platform.Rendering;

namespace Game.battle_modes.pvp;

/// <summary>
/// Another player as a duel fights them: the public keys of their "status" (name, level, class, face and
/// hair, attributes, soul bonuses and slotted skills: the only ones the rules let another player read) and
/// what they wear from their "item" record (equipment, fashion, fashion shown and the nine show switches).
/// The record is the other player's to write, so every field is checked as it is read: numbers outside their
/// range, colours that do not parse and names with control characters give the defaults or are brought into
/// range, and unknown item codes wear nothing. What is read goes into the duel's copy and nowhere else.
/// </summary>
public sealed class OpponentRecord
{
    public const int Slots = 9;
    public const int SkillSlots = 4;
    public const int SkillsPerClass = 9;

    // Well beyond anything play reaches, and far inside what the stat formulas can add up without wrapping.
    const int MaxAttribute = 1_000_000;
    const int MaxWholeBonus = 100_000_000;
    const float MaxDecimalBonus = 1_000_000f;
    const int MaxSkillLevel = 100;

    public string characterName = "";
    public int level = 1;
    public WeaponClass classPlayer = WeaponClass.Sword;
    public int face_index;
    public int hair_index;
    public string hair_color = CostumeManater.DefaultHairColor;
    public int STR = 1, AGI = 1, INT = 1;
    public int s_attack, s_spellPower, s_attackSpeed, s_penetration, s_maxHp, s_defend;
    public float s_accuracy, s_dodge, s_cooldown, s_hpRegen, s_expBonus, s_goldBonus;
    public readonly int[][] UseSlot_Skill = [.. Enumerable.Range(0, 4).Select(_ => Enumerable.Repeat(-1, SkillSlots).ToArray())];
    public readonly int[][] abilitySkillLevel = [.. Enumerable.Range(0, 4).Select(_ => new int[SkillsPerClass])];

    public readonly ItemData?[] equipment = new ItemData?[Slots];
    public readonly ItemData?[] fashion = new ItemData?[Slots];
    public readonly ItemData?[] fashionShown = new ItemData?[Slots];

    /// <summary>The show switches in the item record's key order (hat, mask, weapon, suit, sub-weapon, wing,
    /// hair piece, face piece, rune).</summary>
    public readonly bool[] show = [true, true, true, true, true, true, true, true, true];

    public static readonly string[] ShowSkinKeys =
    [
        "showSkin_hair", "showSkin_face", "showSkin_weapon", "showSkin_suit", "showSkin_subweapon", "showSkin_wing",
        "showSkin_hair_item", "showSkin_face_item", "showSkin_rune_item",
    ];

    /// <summary>The record had a character (a name in its "status").</summary>
    public bool hasStatus;

    /// <summary>
    /// Reads a player on a game server, key by key. Faults with the database's error when a read fails (the
    /// rules refuse one, the server cannot be reached); a player without a record reads as one without a status.
    /// </summary>
    public static async Task<OpponentRecord> ReadAsync(DatabaseClient database, string server, string uid)
    {
        var keys = DatabasePaths.PublicStatus.Select(k => database.Reference(DatabasePaths.PublicStatusKey(server, uid, k)).GetValueAsync()).ToList();
        var item = database.Reference(DatabasePaths.UserRecord(server, uid, DatabasePaths.Item)).GetValueAsync();
        var values = await Task.WhenAll(keys).ConfigureAwait(false);
        var status = DatabasePaths.PublicStatus.Zip(values).ToDictionary(p => p.First, p => p.Second);
        return From(status, await item.ConfigureAwait(false), ItemPoolManager.instance);
    }

    /// <summary>The record from what was read: the public status keys by name and the "item" record.</summary>
    public static OpponentRecord From(IReadOnlyDictionary<string, DataSnapshot> status, DataSnapshot item, ItemPoolManager? catalogue)
    {
        var r = new OpponentRecord();
        DataSnapshot? Key(string k) => status.TryGetValue(k, out var s) && s.Exists ? s : null;
        int Whole(string k, int fallback, int min, int max) => Key(k) is { } v ? Math.Clamp(v.AsInt(fallback), min, max) : fallback;
        float Decimal(string k) => Key(k)?.AsFloat() is { } v && float.IsFinite(v) ? Math.Clamp(v, 0, MaxDecimalBonus) : 0;

        if (Key("characterName")?.AsString() is { } name)
        {
            r.characterName = PlainName(name);
            r.hasStatus = r.characterName.Length > 0;
        }
        r.level = Whole("level", 1, 1, PlayerStatus.MaxLevel);
        if (Key("classPlayer") is { } cls && Enum.IsDefined((WeaponClass)cls.AsInt(-1))) r.classPlayer = (WeaponClass)cls.AsInt();
        r.face_index = InRange(Whole("face_index", 0, -1, CharacterArt.FaceStyles), CharacterArt.FaceStyles);
        r.hair_index = InRange(Whole("hair_index", 0, -1, CharacterArt.HairStyles), CharacterArt.HairStyles);
        if (Key("hair_color")?.AsString() is { Length: 7 } color && Color.TryParseHex(color, out _)) r.hair_color = color;
        r.STR = Whole("STR", 1, 0, MaxAttribute);
        r.AGI = Whole("AGI", 1, 0, MaxAttribute);
        r.INT = Whole("INT", 1, 0, MaxAttribute);
        r.s_attack = Whole("s_attack", 0, 0, MaxWholeBonus);
        r.s_spellPower = Whole("s_spellPower", 0, 0, MaxWholeBonus);
        r.s_attackSpeed = Whole("s_attackSpeed", 0, 0, MaxWholeBonus);
        r.s_penetration = Whole("s_penetration", 0, 0, MaxWholeBonus);
        r.s_maxHp = Whole("s_maxHp", 0, 0, MaxWholeBonus);
        r.s_defend = Whole("s_defend", 0, 0, MaxWholeBonus);
        r.s_accuracy = Decimal("s_accuracy");
        r.s_dodge = Decimal("s_dodge");
        r.s_cooldown = Decimal("s_cooldown");
        r.s_hpRegen = Decimal("s_hpRegen");
        r.s_expBonus = Decimal("s_expBonus");
        r.s_goldBonus = Decimal("s_goldBonus");
        for (var k = 0; k < 4; k++)
        {
            Entries(Key("UseSlot_Skill_" + k), r.UseSlot_Skill[k], v => Math.Clamp(v, -1, SkillsPerClass - 1));
            Entries(Key("abilitySkillLevel_" + k), r.abilitySkillLevel[k], v => Math.Clamp(v, 0, MaxSkillLevel));
        }
        if (item.Exists)
        {
            for (var i = 0; i < ShowSkinKeys.Length; i++) r.show[i] = item.Child(ShowSkinKeys[i]).AsBool(true);
            Fill(r.equipment, item.Child("itemSlot"), catalogue);
            Fill(r.fashion, item.Child("fashionSlot"), catalogue);
            Fill(r.fashionShown, item.Child("fashionShowSlot"), catalogue);
        }
        return r;
    }

    /// <summary>Puts the record on the duel's copy of the player, and nothing else of it; the copy is never the
    /// signed-in player's status.</summary>
    public void CopyTo(PlayerStatus copy)
    {
        copy.isPlayer = false;
        copy.characterName = characterName;
        copy.level = copy.LEVEL = level;
        copy.classPlayer = classPlayer;
        copy.face_index = face_index;
        copy.hair_index = hair_index;
        copy.hair_color = hair_color;
        copy.STR = copy.GET_STR = STR;
        copy.AGI = copy.GET_AGI = AGI;
        copy.INT = copy.GET_INT = INT;
        copy.s_attack = s_attack;
        copy.s_spellPower = s_spellPower;
        copy.s_attackSpeed = s_attackSpeed;
        copy.s_penetration = s_penetration;
        copy.s_maxHp = s_maxHp;
        copy.s_defend = s_defend;
        copy.s_accuracy = s_accuracy;
        copy.s_dodge = s_dodge;
        copy.s_cooldown = s_cooldown;
        copy.s_hpRegen = s_hpRegen;
        copy.s_expBonus = s_expBonus;
        copy.s_goldBonus = s_goldBonus;
        copy.UseSlot_Skill_0 = [.. UseSlot_Skill[0]];
        copy.UseSlot_Skill_1 = [.. UseSlot_Skill[1]];
        copy.UseSlot_Skill_2 = [.. UseSlot_Skill[2]];
        copy.UseSlot_Skill_3 = [.. UseSlot_Skill[3]];
        copy.abilitySkillLevel_0 = [.. abilitySkillLevel[0]];
        copy.abilitySkillLevel_1 = [.. abilitySkillLevel[1]];
        copy.abilitySkillLevel_2 = [.. abilitySkillLevel[2]];
        copy.abilitySkillLevel_3 = [.. abilitySkillLevel[3]];
    }

    /// <summary>A name as another player may be shown by it: no control characters, no longer than creation allows.</summary>
    public static string PlainName(string name)
    {
        var plain = new string([.. name.Where(c => !char.IsControl(c))]).Trim();
        var cut = new StringInfo(plain);
        return cut.LengthInTextElements <= Scene_CreateCharacter.MaxNameLength ? plain : cut.SubstringByTextElements(0, Scene_CreateCharacter.MaxNameLength);
    }

    static int InRange(int value, int count) => value >= 0 && value < count ? value : 0;

    /// <summary>A stored array's entries by index; entries outside the array and values that are not whole numbers are passed over.</summary>
    static void Entries(DataSnapshot? list, int[] into, Func<int, int> check)
    {
        if (list == null) return;
        foreach (var entry in list.Children)
            if (int.TryParse(entry.Key, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < into.Length)
                into[i] = check(entry.AsInt(into[i]));
    }

    static void Fill(ItemData?[] slots, DataSnapshot list, ItemPoolManager? catalogue)
    {
        if (catalogue == null) return;
        foreach (var entry in list.Children)
            if (int.TryParse(entry.Key, NumberStyles.None, CultureInfo.InvariantCulture, out var slot)
                && slot < slots.Length && entry.AsString() is { Length: > 0 } text)
                slots[slot] = catalogue.GetItemByString(text);
    }
}
